using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The HUD's own controls, which labels over the board must never cover.</summary>
internal static class HudKeepOut
{
    internal static bool Covers(Rect screenRect)
    {
        var main = GameMain.Instance;
        if (main is null) return false;
        var hud = main.m_GameUI;
        if (hud.IsPresent())
        {
            if (Overlaps(hud.m_MoneyText.IsPresent() ? hud.m_MoneyText.Transform.Parent : null, screenRect)) return true;
            if (Overlaps(hud.m_Button.IsPresent() ? hud.m_Button.Transform : null, screenRect)) return true;
        }
        return Overlaps(main.TitleButton.IsPresent() ? main.TitleButton.Transform : null, screenRect);
    }

    private static bool Overlaps(Transform? element, Rect r)
    {
        if (element is not RectTransform rt || !rt.GameObject.ActiveInHierarchy) return false;
        var other = RectTransformUtility.GetScreenRect(rt);
        return r.X < other.XMax && other.X < r.XMax && r.Y < other.YMax && other.Y < r.YMax;
    }
}
