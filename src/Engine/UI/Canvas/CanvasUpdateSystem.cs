namespace MergeLanes.Engine.UI;

/// <summary>
/// Keeps every root canvas over the screen and runs the layout controllers, once before the
/// event system routes input and again after LateUpdate so that drawing sees this frame's layout.
/// </summary>
public sealed class CanvasUpdateSystem : IRuntimeSystem, IFrameStep
{
    private readonly OrderedSet<Canvas> _canvases = new();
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
        for (int i = 0; i < roots.Count; i++) RefreshRoot(roots[i], screen.Width, screen.Height);
    }

    internal void RefreshCanvas(Canvas canvas)
    {
        var runtime = _runtime ?? EngineRuntime.RequireCurrent();
        var root = canvas.RootCanvas;
        RefreshRoot(root, runtime.Services.Screen.Width, runtime.Services.Screen.Height);
    }

    private static void RefreshRoot(Canvas canvas, int width, int height)
    {
        canvas.UpdateRootPlacement(width, height);
        LayoutRebuilder.ApplyTree(canvas.Transform);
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
