using System.Globalization;
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>A "Lv." text on a unit's model that tilts towards the camera; units keep it hidden and show <see cref="LevelUI"/> instead.</summary>
public class CountUILabel : Behaviour
{
    internal Transform? m_Target;
    internal Camera? m_Camera;
    internal int m_value;
    internal Text? m_Text;

    protected override void Awake()
    {
        m_Camera = Camera.Main;
        FaceCamera();
    }

    protected override void Update() => FaceCamera();

    public void SetValue(int value)
    {
        m_value = value;
        NumUpdate();
    }

    public void NumUpdate()
    {
        if (m_Text.IsPresent()) m_Text.Value = "Lv." + m_value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Moves the text to the target's screen point.</summary>
    public void SetTargetPos()
    {
        if (!m_Text.IsPresent() || !m_Camera.IsPresent() || !m_Target.IsPresent()) return;
        m_Text.Transform.Position = m_Camera.WorldToScreenPoint(m_Target.Position);
    }

    // Turns only about the sideways axis: towards the camera's height and depth, never sideways.
    private void FaceCamera()
    {
        if (!m_Camera.IsPresent() || !m_Text.IsPresent()) return;
        var own = m_Text.Transform.Position;
        var cam = m_Camera.Transform.Position;
        var point = new Vector3(own.X, cam.Y, cam.Z);
        if (Vector3.DistanceSquared(point, own) > 0f) m_Text.Transform.LookAt(point);
    }
}
