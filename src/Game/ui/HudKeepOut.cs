using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The HUD's own controls, which labels over the board must never cover.</summary>
internal static class HudKeepOut
{
    // Every label asks in the same frame: the controls' screen rectangles are worked out once per frame
    // and world (each test world runs on its own thread).
    [ThreadStatic] private static EngineRuntime? s_runtime;
    [ThreadStatic] private static int s_frame;
    [ThreadStatic] private static Rect?[]? s_rects;

    internal static bool Covers(Rect screenRect)
    {
        var main = GameMain.Instance;
        if (!main.IsPresent()) return false;
        var rects = Rects(main);
        for (int i = 0; i < rects.Length; i++)
            if (rects[i] is { } other && Overlaps(screenRect, other)) return true;
        return false;
    }

    private static Rect?[] Rects(GameMain main)
    {
        var rects = s_rects ??= new Rect?[4];
        var runtime = EngineRuntime.Current;
        int frame = runtime?.FrameCount ?? -1;
        if (runtime is not null && ReferenceEquals(runtime, s_runtime) && frame == s_frame) return rects;
        s_runtime = runtime;
        s_frame = frame;
        var hud = main.m_GameUI;
        rects[0] = ScreenRect(hud.IsPresent() && hud.m_MoneyText.IsPresent() ? hud.m_MoneyText.Transform.Parent : null);
        rects[1] = ScreenRect(hud.IsPresent() && hud.m_Button.IsPresent() ? hud.m_Button.Transform : null);
        rects[2] = ScreenRect(main.TitleButton.IsPresent() ? main.TitleButton.Transform : null);
        rects[3] = ScreenRect(hud.IsPresent() ? hud.m_stageBadge.OrNull() : null);
        return rects;
    }

    private static Rect? ScreenRect(Transform? element) =>
        element is RectTransform rt && rt.GameObject.ActiveInHierarchy ? RectTransformUtility.GetScreenRect(rt) : null;

    private static bool Overlaps(Rect r, Rect other) => r.X < other.XMax && other.X < r.XMax && r.Y < other.YMax && other.Y < r.YMax;
}
