namespace MergeLanes.Engine.UI;

/// <summary>
/// Keeps every root canvas over the screen and runs the layout controllers, once before the
/// event system routes input and again after LateUpdate so that drawing sees this frame's layout.
/// A canvas is laid out again only when the inputs of a layout controller in it changed (or the
/// last pass moved something a controller reads, until a pass leaves everything as it was).
/// </summary>
public sealed class CanvasUpdateSystem : IRuntimeSystem, IFrameStep
{
    private readonly OrderedSet<Canvas> _canvases = new();
    private readonly OrderedSet<ITrackedLayoutController> _controllers = new();
    private readonly List<Canvas> _laidOut = new();
    private readonly List<Canvas> _sorted = new();
    private bool _orderDirty = true;
    private EngineRuntime? _runtime;

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddFrameStep(FramePhase.PostLateUpdate, this);
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Add(canvas)) _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _orderDirty = true;
    }

    /// <summary>Layout passes run over a canvas tree so far (an unchanged UI adds none).</summary>
    public long LayoutPassCount { get; private set; }

    internal static void Track(ITrackedLayoutController controller)
    {
        controller.Applied.Clear();
        controller.Unsettled = true;
        EngineRuntime.RequireCurrent().GetSystem<CanvasUpdateSystem>()._controllers.Add(controller);
    }

    internal static void Untrack(ITrackedLayoutController controller) =>
        EngineRuntime.Current?.GetSystem<CanvasUpdateSystem>()._controllers.Remove(controller);

    public void FrameStep(EngineRuntime runtime) => Refresh();

    /// <summary>
    /// The enabled root canvases, bottom first (ascending sorting order, then enabling order).
    /// The list is reused; do not keep it.
    /// </summary>
    public IReadOnlyList<Canvas> RootCanvasesInDrawOrder()
    {
        if (_orderDirty) RebuildOrder();
        else
        {
            // Sorting orders and parents may change at any time; re-check cheaply.
            for (int i = 0; i < _sorted.Count; i++)
            {
                var c = _sorted[i];
                if (!c.IsActiveAndEnabled || !c.IsRootCanvas || (i > 0 && _sorted[i - 1].SortingOrder > c.SortingOrder))
                {
                    RebuildOrder();
                    break;
                }
            }
        }
        return _sorted;
    }

    /// <summary>Places every root canvas and applies layout now (tests call it after building UI).</summary>
    public void Refresh()
    {
        var runtime = _runtime ?? EngineRuntime.RequireCurrent();
        var screen = runtime.Services.Screen;
        var roots = RootCanvasesInDrawOrder();
        for (int i = 0; i < roots.Count; i++) roots[i].UpdateRootPlacement(screen.Width, screen.Height);
        if (_controllers.LiveCount == 0) return;

        _controllers.Compact();
        _laidOut.Clear();
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            if (c is null || !((Behaviour)c).IsActiveAndEnabled) continue;
            var root = RootCanvasAbove((Behaviour)c);
            if (root is null) continue;
            // A canvas that is not drawn now keeps its mark until it is.
            if (TakeSnapshot(c) || c.Unsettled) root.LayoutDirty = true;
        }

        for (int i = 0; i < roots.Count; i++)
            if (roots[i].LayoutDirty) _laidOut.Add(roots[i]);
        if (_laidOut.Count == 0) return;
        for (int i = 0; i < _laidOut.Count; i++) ApplyLayout(_laidOut[i]);

        // What the pass changed decides whether the next refresh needs another one.
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            if (c is null || !((Behaviour)c).IsActiveAndEnabled) continue;
            var root = RootCanvasAbove((Behaviour)c);
            if (root is null || !IsIn(_laidOut, root)) continue;
            c.Unsettled = TakeSnapshot(c);
        }
    }

    /// <summary>Writes a controller's current inputs; true (keeping them as the applied ones) when they differ.</summary>
    private static bool TakeSnapshot(ITrackedLayoutController c)
    {
        var now = c.Scratch;
        now.Clear();
        c.WriteInputs(now);
        if (now.SameAs(c.Applied)) return false;
        c.Scratch = c.Applied;
        c.Applied = now;
        return true;
    }

    private static bool IsIn(List<Canvas> roots, Canvas canvas)
    {
        for (int i = 0; i < roots.Count; i++)
            if (ReferenceEquals(roots[i], canvas)) return true;
        return false;
    }

    /// <summary>The topmost canvas above a component, or null outside any canvas.</summary>
    private static Canvas? RootCanvasAbove(Behaviour b)
    {
        Canvas? root = null;
        for (var t = b.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null) root = c;
        }
        return root;
    }

    internal void RefreshCanvas(Canvas canvas)
    {
        var runtime = _runtime ?? EngineRuntime.RequireCurrent();
        var root = canvas.RootCanvas;
        RefreshRoot(root, runtime.Services.Screen.Width, runtime.Services.Screen.Height);
    }

    private void RefreshRoot(Canvas canvas, int width, int height)
    {
        canvas.UpdateRootPlacement(width, height);
        ApplyLayout(canvas);
    }

    private void ApplyLayout(Canvas root)
    {
        root.LayoutDirty = false;
        LayoutPassCount++;
        LayoutRebuilder.ApplyTree(root.Transform);
    }

    private void RebuildOrder()
    {
        _orderDirty = false;
        _canvases.Compact();
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c is null || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Stable insertion keeps enabling order among equal sorting orders.
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortingOrder > c.SortingOrder) at--;
            _sorted.Insert(at, c);
        }
    }
}
