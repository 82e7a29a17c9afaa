/*
 * Builds a canvas with one cover stretched over it, placed under a canvas group that ScreenFadeUI
 * receives, so the cover fades through the group and not through its own colour.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The full-screen cover behind the scene-start and reset fades, above every other canvas.</summary>
internal static class ScreenFadeBuilder
{
    /// <summary>
    /// Lower than PauseMenuScene's 1800, so the pause overlay sorts above this cover.
    /// </summary>
    internal const int SORTING_ORDER = 1000;
    internal static readonly Color CoverColor = new(0.08f, 0.09f, 0.14f);

    internal static ScreenFadeUI Build()
    {
        var canvas = UiFactory.CreateCanvas("FadeCanvas", sortingOrder: SORTING_ORDER);
        var group = UiFactory.CreateGroup(canvas.Transform, "ScreenFade");
        var cover = UiFactory.CreateImage(group.Transform, "Cover", new System.Numerics.Vector2(1080f, 1920f), CoverColor);
        ((RectTransform)cover.Transform).StretchToParent();
        var fade = group.GameObject.AddComponent<ScreenFadeUI>();
        fade.m_CanvasGroup = group;
        fade.m_IsBlockTouch = true;
        return fade;
    }
}
