namespace MergeLanes.Engine.UI;

/// <summary>A component that sizes its own rectangle or places its children's.</summary>
public interface ILayoutController
{
    /// <summary>Applies the layout; parents run before their children.</summary>
    void ApplyLayout();
}

/// <summary>Runs layout controllers over a UI tree, parents first.</summary>
public static class LayoutRebuilder
{
    /// <summary>Applies every active layout controller in a subtree now.</summary>
    public static void ApplyTree(Transform root)
    {
        var go = root.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController lc && comps[i] is Behaviour { IsActiveAndEnabled: true }) lc.ApplyLayout();
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) ApplyTree(children[i]);
    }

    /// <summary>Applies layout for a rectangle's whole canvas (after building UI in code, before reading positions).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        var canvas = rect.GameObject.GetComponentInParent<Canvas>();
        if (canvas is not null) EngineRuntime.RequireCurrent().GetSystem<CanvasUpdateSystem>().RefreshCanvas(canvas);
        else ApplyTree(rect);
    }
}
