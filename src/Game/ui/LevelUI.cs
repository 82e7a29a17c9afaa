using System.Globalization;
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>A screen label with a unit's level that follows the unit; pooled by the main controller, free when it has no target.</summary>
public class LevelUI : Behaviour
{
    internal Text? m_Text;
    internal Graphic? m_Graphic;
    private Character? m_TargetCharacter;
    private Camera? m_MainCamera;
    private Camera? m_UICamera;
    internal Vector2 m_CurrentRectOffset;
    private RectTransform? m_CanvasRect;
    private bool m_IsInitialized;

    public int LevelNum { get; set; }

    public Text? Text { get; private set; }

    public Character? TargetCharacter
    {
        get => m_TargetCharacter.OrNull();
        set => m_TargetCharacter = value;
    }

    public void Init(Character target, Camera? uiCamera)
    {
        m_TargetCharacter = target;
        var main = GameMain.Instance;
        m_MainCamera = main.IsPresent() ? main.MainCamera : null;
        m_UICamera = uiCamera;
        m_CanvasRect = CanvasRectOf(m_Graphic);
        Place();
        m_IsInitialized = true;
    }

    /// <summary>Follows the target; run every frame while the label is active.</summary>
    public void _Update()
    {
        if (m_IsInitialized) Place();
    }

    public void UpdateLevelText()
    {
        if (m_Text.IsPresent()) m_Text.Value = LevelNum.ToString(CultureInfo.InvariantCulture);
    }

    // After the units have moved this frame, so the label does not trail a frame behind.
    protected override void LateUpdate() => _Update();

    internal static RectTransform? CanvasRectOf(Graphic? graphic)
    {
        var canvas = graphic.IsPresent() ? graphic.Canvas : null;
        return canvas.IsPresent() ? canvas.RectTransform : null;
    }

    private void Place()
    {
        var target = m_TargetCharacter.OrNull();
        // Enemies follow at their feet by default; their head point keeps the badge on its own unit.
        if (!target.IsPresent()) return;
        var head = target.m_LevelChasePos;
        var chase = head.IsPresent() ? head : target.LevelChasePos;
        if (!chase.IsPresent()) return;
        HudPlacement.PlaceOver(Transform, m_MainCamera, m_UICamera, m_CanvasRect, chase.Position, m_CurrentRectOffset);
    }
}
