using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The debug menu's canvas, above the screen cover so that its button stays on screen, and the game's debug options.</summary>
internal static class DebugMenuScene
{
    internal const int SORTING_ORDER = 1500;
    internal static readonly Color BackgroundColor = new(0f, 0f, 0f, 0.55f);

    internal static DebugMenu Build()
    {
        var menu = BuildMenu();
        new GameObject("DebugOption").AddComponent<DebugOption>();
        return menu;
    }

    /// <summary>The empty menu, closed, on its own canvas.</summary>
    internal static DebugMenu BuildMenu()
    {
        var canvas = UiFactory.CreateCanvas("DebugCanvas", sortingOrder: SORTING_ORDER);
        var background = UiFactory.CreateGroup(canvas.Transform, "Background");
        background.Alpha = 0f;
        background.BlocksRaycasts = false;
        var shade = UiFactory.CreateImage(background.Transform, "Shade", System.Numerics.Vector2.Zero, BackgroundColor);
        ((RectTransform)shade.Transform).StretchToParent();

        var menu = canvas.GameObject.AddComponent<DebugMenu>();
        menu.m_DebugParam = DebugMenuTemplates.Create();
        menu.m_BgCanvasGroup = background;
        menu.m_TopTransform = DebugMenuTemplates.TopColumn(canvas.Transform);
        return menu;
    }
}
