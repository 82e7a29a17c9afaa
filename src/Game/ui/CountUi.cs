using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// A fixed row of digit places showing a non-negative number: blank leading places, an aligned
/// row with an optional mark before it, a short count towards a new value, and a tilt towards the camera.
/// </summary>
public class CountUi : Behaviour
{
    public enum Alignment
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    private const int BLANK_INDEX = 10;

    internal float[] m_AlignmentNum = { 0f, 0.5f, 1f };
    internal Transform? m_markUi;
    internal float m_markPos;
    internal Alignment m_align = Alignment.Left;
    internal Transform? m_Target;
    internal Camera? m_Camera;
    internal Transform? m_SlideTarget;
    internal float m_width;
    // The ones place is the last element, the highest place the first.
    internal SpriteListDisplay?[] m_spd = Array.Empty<SpriteListDisplay?>();
    internal int m_digit;
    internal int m_value;
    internal int m_animStartValue;
    internal int m_animEndValue;
    internal float m_animDuration;
    internal float m_animCount;
    internal bool m_isAnim;
    internal float m_duration = 0.3f;

    protected override void Awake()
    {
        m_Camera = Camera.Main;
        FaceCamera();
    }

    protected override void Update()
    {
        if (m_isAnim)
        {
            m_animCount += Time.DeltaTime / m_animDuration;
            if (m_animCount > 1f)
            {
                m_animCount = 1f;
                m_isAnim = false;
            }
            int v = (int)(m_animStartValue + (m_animEndValue - m_animStartValue) * m_animCount);
            if (v != m_value)
            {
                m_value = v;
                NumUpdate();
            }
        }
        FaceCamera();
    }

    public void SetValue(int value)
    {
        m_value = value;
        NumUpdate();
    }

    /// <summary>Counts from one step past <paramref name="beforeLevel"/> towards <paramref name="value"/> over <see cref="m_duration"/>.</summary>
    public void SetValueAnim(int beforeLevel, int value)
    {
        int start = m_value <= value ? beforeLevel + 1 : beforeLevel - 1;
        m_isAnim = true;
        m_value = start;
        m_animStartValue = start;
        NumUpdate();
        m_animEndValue = value;
        m_animDuration = m_duration;
        m_animCount = 0f;
    }

    /// <summary>Redraws the value, clamped to what the places can show.</summary>
    public void NumUpdate()
    {
        int n = m_spd.Length;
        long limit = 1;
        for (int i = 0; i < n && limit <= int.MaxValue; i++) limit *= 10;
        if (m_value >= limit) m_value = (int)(limit - 1);
        if (m_value < 0) m_value = 0;

        m_digit = 0;
        int v = m_value;
        for (int j = 0; j < n; j++)
        {
            var place = m_spd[n - 1 - j];
            int index;
            if (v != 0)
            {
                m_digit++;
                index = v % 10;
                v /= 10;
            }
            else if (j == 0)
            {
                m_digit++;
                index = 0;
            }
            else index = BLANK_INDEX;
            if (!place.IsPresent()) continue;
            place.Index = index;
            place.Transform.LocalPosition = new Vector3(-m_width * j, 0f, 0f);
        }

        float a = (int)m_align >= 0 && (int)m_align < m_AlignmentNum.Length ? m_AlignmentNum[(int)m_align] : 0f;
        bool hasMark = m_markUi.IsPresent();
        float slideX = (a * m_digit - (hasMark ? 0f : a)) * m_width;
        if (m_SlideTarget.IsPresent())
        {
            m_SlideTarget.LocalPosition = new Vector3(slideX, 0f, 0f);
            slideX = m_SlideTarget.LocalPosition.X;
        }
        if (m_markUi.IsPresent())
        {
            var mark = m_markUi.LocalPosition;
            m_markUi.LocalPosition = new Vector3(slideX - m_markPos - m_width * m_digit, mark.Y, mark.Z);
        }
    }

    /// <summary>Moves the row to the screen point of its target as the camera sees it.</summary>
    public void SetTargetPos()
    {
        if (!m_Camera.IsPresent() || !m_Target.IsPresent()) return;
        Transform.Position = m_Camera.WorldToScreenPoint(m_Target.Position);
    }

    // Turns only about the sideways axis: towards the camera's height and depth, never sideways.
    private void FaceCamera()
    {
        if (!m_Camera.IsPresent()) return;
        var own = Transform.Position;
        var cam = m_Camera.Transform.Position;
        var point = new Vector3(own.X, cam.Y, cam.Z);
        if (Vector3.DistanceSquared(point, own) > 0f) Transform.LookAt(point);
    }
}
