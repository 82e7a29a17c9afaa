/*
 * Turns the screen's safe area into anchors, as fractions of the screen size, for the rectangle
 * that Awake finds. Start makes the first fit; Update polls, and CheckSafeArea returns early while
 * a known orientation stays the same.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>Fits its rectangle to the screen's safe area, and fits again when the orientation changes.</summary>
public sealed class PaddingSafeArea : Behaviour
{
    private RectTransform? m_Rect;
    private DeviceOrientation m_PrevOrientation = DeviceOrientation.Unknown;

    protected override void Awake() => m_Rect = Transform as RectTransform;

    protected override void Start() => CheckSafeArea();

    protected override void Update() => CheckSafeArea();

    private void CheckSafeArea()
    {
        var orientation = Screen.Orientation;
        // Unknown is never taken as unchanged, so under it the fit is repeated on each call.
        if (orientation != DeviceOrientation.Unknown && orientation == m_PrevOrientation) return;
        m_PrevOrientation = orientation;
        if (!m_Rect.IsPresent()) return;
        var area = Screen.SafeArea;
        float width = Screen.Width, height = Screen.Height;
        if (width <= 0f || height <= 0f) return;
        m_Rect.SizeDelta = Vector2.Zero;
        // On a 1000-pixel-wide screen, a safe area from 50 to 950 gives x anchors of 0.05 and
        // 0.95.
        m_Rect.AnchorMax = new Vector2(area.XMax / width, area.YMax / height);
        m_Rect.AnchorMin = new Vector2(area.X / width, area.Y / height);
    }
}
