using System.Numerics;
using Common.Singleton;
using MergeLanes.Engine;

namespace Common.TouchManagment
{
    /// <summary>
    /// Follows the first pointer through press, hold and release and classifies the finished
    /// gesture as a tap, a flick or a swipe. A release's results stay readable until this
    /// controller's next frame, which clears them before it looks at a new press.
    /// </summary>
    public class TouchController : SingletonComponent<TouchController>
    {
        public enum TouchType
        {
            None = 0,
            Tap = 1,
            Flick = 2,
            Swipe = 3,
        }

        private const float DEGREES_PER_RADIAN = 57.29578f;
        private static readonly TouchParam s_defaultParam = new();

        internal TouchParam? m_TouchParam;
        private float m_TouchTime;
        private Vector2 m_TouchStartPosition;
        private Vector2 m_TouchSwipePosition;
        private Vector2 m_TouchEndPosition;
        private TouchType m_TouchType;
        private TouchType m_CurrTouchType;
        private Vector2 m_SwipeRange;
        private Vector2 m_SwipeDir;
        private Vector2 m_FlickRange;
        private float m_FlickAngle;
        private bool m_IsResetParam;

        // The engine's pointer is the primary mouse button on the desktop and the first touch on a phone, so one path serves both.
        public bool IsTouchDown() => Input.GetMouseButtonDown(0);

        public bool IsTouching() => Input.GetMouseButton(0);

        public bool IsTouchUp() => Input.GetMouseButtonUp(0);

        public bool IsTouch() => Input.TouchCount > 0;

        public float GetTouchTime() => m_TouchTime;

        public float GetFlickAngle() => m_FlickAngle;

        public Vector2 GetFlickRange() => m_FlickRange;

        public Vector2 GetSwipeDirection() => m_SwipeDir;

        public Vector2 GetSwipeRange() => m_SwipeRange;

        /// <summary>Re-anchors the gesture where the pointer is now.</summary>
        public void UpdateTouchStartPosition() => m_TouchStartPosition = CurrentPosition;

        // Readouts for tests: the classification has no public accessor.
        internal TouchType FinishedTouchType => m_TouchType;
        internal TouchType CurrentTouchType => m_CurrTouchType;

        private TouchParam Param => m_TouchParam ?? s_defaultParam;

        private static Vector2 CurrentPosition
        {
            get
            {
                var p = Input.MousePosition;
                return new Vector2(p.X, p.Y);
            }
        }

        protected override void Update()
        {
            if (m_IsResetParam) ResetParam();
            if (IsTouchDown())
            {
                TouchStart();
                // A press and release inside one frame (a quick click) still finishes as a gesture.
                if (IsTouchUp()) TouchUp();
            }
            else if (IsTouching()) Touching();
            else if (IsTouchUp()) TouchUp();
        }

        private void ResetParam()
        {
            m_TouchTime = 0f;
            m_TouchType = TouchType.None;
            m_CurrTouchType = TouchType.None;
            m_SwipeDir = Vector2.Zero;
            m_SwipeRange = Vector2.Zero;
            m_FlickAngle = 0f;
            m_FlickRange = Vector2.Zero;
            m_IsResetParam = false;
        }

        private void TouchStart()
        {
            ResetParam();
            var p = CurrentPosition;
            m_TouchStartPosition = p;
            m_TouchSwipePosition = p;
            m_TouchEndPosition = p;
            m_CurrTouchType = TouchType.Tap;
        }

        private void Touching()
        {
            m_TouchTime += Time.DeltaTime;
            m_TouchSwipePosition = CurrentPosition;
            m_SwipeRange = Vector2.Abs(m_TouchSwipePosition - m_TouchStartPosition);
            var min = Param.SwipeMinRange;
            m_CurrTouchType = m_SwipeRange.X < min.X && m_SwipeRange.Y < min.Y ? TouchType.Tap : TouchType.Swipe;
            m_SwipeDir = m_TouchSwipePosition - m_TouchStartPosition;
        }

        private void TouchUp()
        {
            m_TouchType = m_CurrTouchType;
            m_IsResetParam = true;
            m_TouchEndPosition = CurrentPosition;
            if (m_TouchTime > Param.FlickMaxTime) return;

            var move = m_TouchEndPosition - m_TouchStartPosition;
            m_FlickRange = Vector2.Abs(move);
            var min = Param.FlickMinRange;
            if (m_FlickRange.X < min.X && m_FlickRange.Y < min.Y)
            {
                m_FlickRange = Vector2.Zero;
                return;
            }
            m_TouchType = TouchType.Flick;
            m_FlickAngle = MathF.Atan2(move.X, move.Y) * DEGREES_PER_RADIAN;
            if (m_FlickAngle < 0f) m_FlickAngle += 360f;
            // A hair left of straight up rounds to 360 in single precision; the range ends below it.
            if (m_FlickAngle >= 360f) m_FlickAngle = 0f;
        }
    }
}
