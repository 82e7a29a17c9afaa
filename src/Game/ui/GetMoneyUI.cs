using System.Globalization;
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>A coin pop-up that flies from a world point to the coin counter and credits its coins on arrival.</summary>
public class GetMoneyUI : Behaviour
{
    internal float m_Duration = 1.0f;
    private float m_ElapsedTime;
    private int m_AddValue;
    internal Text? m_Text;
    private Vector3 m_StartPos;
    private Vector3 m_EndPos;
    private bool m_IsInitialized;

    internal int AddValue => m_AddValue;

    public void Init(Vector3 startPos, Transform? endPos, int value)
    {
        m_StartPos = startPos;
        m_EndPos = endPos.IsPresent() ? endPos.Position : startPos;
        m_ElapsedTime = 0f;
        m_AddValue = value;
        if (m_Text.IsPresent()) m_Text.Value = "+" + value.ToString(CultureInfo.InvariantCulture);
        Transform.Position = startPos;
        m_IsInitialized = true;
    }

    protected override void Update()
    {
        if (!m_IsInitialized) return;
        if (m_ElapsedTime >= m_Duration)
        {
            // Destroyed before the next frame, so the coins are credited once.
            m_IsInitialized = false;
            GameMain.Instance?.AddMoney(m_AddValue);
            Objects.Destroy(GameObject);
            return;
        }
        m_ElapsedTime += Time.DeltaTime;
        float t = m_Duration > 0f ? Mathf.Clamp01(m_ElapsedTime / m_Duration) : 1f;
        Transform.Position = m_StartPos + (m_EndPos - m_StartPos) * t;
    }
}
