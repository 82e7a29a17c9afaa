using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>Puts a HUD element over a world point: board camera to screen, screen to the canvas's rectangle.</summary>
internal static class HudPlacement
{
    internal static void PlaceOver(Transform element, Camera? mainCamera, Camera? uiCamera, RectTransform? canvasRect, Vector3 worldPoint, Vector2 offset)
    {
        if (!mainCamera.IsPresent() || !canvasRect.IsPresent()) return;
        var screen = mainCamera.WorldToScreenPoint(worldPoint);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, new Vector2(screen.X, screen.Y), uiCamera, out var local)) return;
        element.LocalPosition = new Vector3(local + offset, 0f);
    }
}
