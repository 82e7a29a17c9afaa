using System.Globalization;
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>A "Lv." number on a unit's model that tilts toward the camera.</summary>
public class CountUILabel : Behaviour
{
    internal Transform? m_Target;
    private Camera? m_Camera;
    private int m_value;
    internal Text? m_Text;

    public int Value => m_value;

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

    public void SetTargetPos()
    {
        if (!m_Text.IsPresent() || !m_Target.IsPresent() || !m_Camera.IsPresent()) return;
        m_Text.Transform.Position = m_Camera.WorldToScreenPoint(m_Target.Position);
    }

    private void FaceCamera()
    {
        if (!m_Camera.IsPresent()) return;
        var textTrans = m_Text.IsPresent() ? m_Text.Transform : Transform;
        var cameraPos = m_Camera.Transform.Position;
        textTrans.LookAt(new Vector3(textTrans.Position.X, cameraPos.Y, cameraPos.Z));
    }
}
