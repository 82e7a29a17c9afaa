/*
 * Moves a cover level toward a target over several frames. StartFade records the start, target and
 * duration and selects the Fading state; Update then runs Fading through the state machine until
 * it returns None. Start has to register Fading before the first StartFade, because the machine
 * looks the function up when the key is set.
 */
using Common.Singleton;
using Common.StateManagment;
using MergeLanes.Engine;

namespace Common.FadeManagment
{
    /// <summary>The screen-cover level (1 covered, 0 clear), moved toward a requested level at 4 per second.</summary>
    public class FadeManager : SingletonComponent<FadeManager>
    {
        public enum State
        {
            None = 0,
            Fading = 1,
        }

        private const float SECONDS_PER_UNIT = 0.25f;

        private readonly StateManager<int> m_StateManager = new();
        private float m_Progress = 1f;
        private float m_startProgress;
        private float m_targetProgress;
        private float m_Duration;
        private float m_Elapsed;

        public float Progress => m_Progress;

        public bool IsFading => m_StateManager.CurrState == (int)State.Fading;

        protected override void Start()
        {
            m_StateManager.AddState((int)State.Fading, Fading);
        }

        protected override void Update()
        {
            m_StateManager.Update();
        }

        public void StartFade(float targetProgress)
        {
            float p = m_Progress;
            m_Elapsed = 0f;
            m_startProgress = p;
            m_targetProgress = targetProgress;
            // Time follows distance, so the speed is constant: from 1 to 0.25 takes 0.75 * 0.25 =
            // 0.1875 seconds.
            m_Duration = MathF.Abs(p - targetProgress) * SECONDS_PER_UNIT;
            if (m_Duration <= 0f) m_Progress = targetProgress;
            // A call during a fade restarts from the level reached so far; asking for that very
            // level stops the fade.
            m_StateManager.CurrState = targetProgress != p ? (int)State.Fading : (int)State.None;
        }

        private int Fading()
        {
            // Tested before time is added, so the state ends one frame after the level arrives.
            // With a duration of 0.25 and frames of 0.1, the third frame clamps t to 1 and the
            // fourth returns None.
            if (m_Duration <= m_Elapsed)
            {
                m_Progress = m_targetProgress;
                return (int)State.None;
            }
            m_Elapsed += Time.DeltaTime;
            float t = Mathf.Clamp01(m_Elapsed / m_Duration);
            m_Progress = m_startProgress + (m_targetProgress - m_startProgress) * t;
            return m_StateManager.CurrState;
        }
    }
}
