namespace MergeLanes.Engine.UI;

/// <summary>
/// A component that sizes its own rectangle or places its children's. Canvases are laid out again
/// only when the inputs of the layout groups and fitters in them change; another controller runs
/// with them, or through <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>.
/// </summary>
public interface ILayoutController
{
    /// <summary>Applies the layout along one axis (0 = x, 1 = y); parents run before their children, and every width before any height.</summary>
    void ApplyLayout(int axis);
}

/// <summary>Runs layout controllers over a UI tree, parents first.</summary>
public static class LayoutRebuilder
{
    /// <summary>Applies every active layout controller in a subtree now: all widths first, since wrapped text heights depend on them.</summary>
    public static void ApplyTree(Transform root)
    {
        ApplyAxis(root, 0);
        ApplyAxis(root, 1);
    }

    private static void ApplyAxis(Transform node, int axis)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController lc && comps[i] is Behaviour { IsActiveAndEnabled: true }) lc.ApplyLayout(axis);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) ApplyAxis(children[i], axis);
    }

    /// <summary>Applies layout for a rectangle's whole canvas (after building UI in code, before reading positions).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        var canvas = rect.GameObject.GetComponentInParent<Canvas>();
        if (canvas is not null) EngineRuntime.RequireCurrent().GetSystem<CanvasUpdateSystem>().RefreshCanvas(canvas);
        else ApplyTree(rect);
    }
}
