namespace MergeLanes.Engine.UI;

/// <summary>One graphic to draw, with the alpha of the canvas groups above it.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, float GroupAlpha);

/// <summary>
/// What the UI draws this frame, bottom first: root canvases in sorting order, each in hierarchy
/// order (parents before children, earlier siblings first). Inactive objects, disabled graphics
/// and subtrees faded to alpha 0 are left out.
/// </summary>
public static class UiDrawList
{
    /// <summary>Fills <paramref name="items"/> (cleared first) for a runtime.</summary>
    public static void Collect(EngineRuntime runtime, List<UiDrawItem> items)
    {
        items.Clear();
        var roots = runtime.GetSystem<CanvasUpdateSystem>().RootCanvasesInDrawOrder();
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            float alpha = 1f;
            // Groups above the root canvas still fade it.
            for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is null || !g.Enabled) continue;
                alpha *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
            Walk(canvas.Transform, canvas, alpha, items);
        }
    }

    private static void Walk(Transform t, Canvas canvas, float alpha, List<UiDrawItem> items)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var group = CanvasGroup.On(go);
        if (group is not null && group.Enabled)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { IsActiveAndEnabled: true } g) items.Add(new UiDrawItem(g, canvas, alpha));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], canvas, alpha, items);
    }
}
