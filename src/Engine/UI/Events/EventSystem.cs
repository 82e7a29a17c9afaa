using System.Numerics;

namespace MergeLanes.Engine.UI;

/// <summary>
/// Routes the first pointer to UI objects, one per runtime, stepped early in every frame (input
/// is sampled just before). A press goes to the topmost raycast target under the pointer: root
/// canvases by sorting order, later siblings above earlier ones, only active objects, and never
/// under a canvas group that lets raycasts through. Pointer-down goes to the nearest handler up
/// the hierarchy; a release over the pressed element clicks it; leaving the pressed element (also
/// by its deactivation) and the end of the touch send exit; drags go to the nearest drag handler.
/// Every finger the runtime reports is routed the same way with its own press, hover and drag;
/// a finger that stops being reported ends its press without a click.
/// </summary>
public sealed class EventSystem : IRuntimeSystem, IFrameStep
{
    private static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> s_potentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<ISelectHandler, BaseEventData> s_select = static (h, d) => h.OnSelect(d);
    private static readonly Action<IDeselectHandler, BaseEventData> s_deselect = static (h, d) => h.OnDeselect(d);
    private static readonly Action<IUpdateSelectedHandler, BaseEventData> s_updateSelected = static (h, d) => h.OnUpdateSelected(d);

    private readonly List<RaycastResult> _hits = new();
    private readonly List<RaycastResult> _canvasHits = new();
    private readonly List<PointerState> _others = new();
    private EngineRuntime? _runtime;
    private PointerState _first = null!;
    private BaseEventData _base = null!;
    private PointerEventData _keyClick = null!;
    private bool _selecting;

    /// <summary>What the system keeps of one finger between frames.</summary>
    private sealed class PointerState
    {
        public PointerState(EventSystem system, int id) { Data = new PointerEventData(system, id); }

        public PointerEventData Data { get; }
        public List<GameObject> Hovered { get; } = new();
        public bool PressActive { get; set; }
        public Vector2 LastPosition { get; set; }
        public bool Reported { get; set; }
    }

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        _first = new PointerState(this, 0);
        _base = new BaseEventData(this);
        _keyClick = new PointerEventData(this, -1);
        runtime.AddFrameStep(FramePhase.EarlyUpdate, this);
    }

    /// <summary>The event system of the current runtime (made on first use).</summary>
    public static EventSystem? Current => EngineRuntime.Current?.GetSystem<EventSystem>();

    /// <summary>False stops all routing (presses in progress are dropped).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    public GameObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>The first pointer as last routed (press target, drag, position).</summary>
    public PointerEventData PointerData => _first.Data;

    private EngineRuntime Runtime => _runtime ?? EngineRuntime.RequireCurrent();

    public void FrameStep(EngineRuntime runtime)
    {
        runtime.GetSystem<CanvasUpdateSystem>().Refresh();
        if (!Enabled)
        {
            CancelPress(_first);
            for (int i = 0; i < _others.Count; i++) CancelPress(_others[i]);
            return;
        }
        Process(_first, runtime.Pointer);
        ProcessOthers(runtime.OtherPointers);
        if (CurrentSelectedGameObject is { } selected)
        {
            if (!selected.IsPresent() || !selected.ActiveInHierarchy) SetSelectedGameObject(null);
            else
            {
                _base.Reset();
                Execute(selected, _base, s_updateSelected, relaxed: false);
            }
        }
        // Typing nobody read this frame is dropped, so it cannot land in a field focused later.
        var typing = ScriptedTextInput.For(runtime);
        while (typing.TryRead(out _)) { }
    }

    // ---- queries ----

    /// <summary>Every UI object that takes touches at a screen point, topmost first. Fills and returns <paramref name="results"/>.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var canvases = Runtime.GetSystem<CanvasUpdateSystem>().RootCanvasesInDrawOrder();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            _canvasHits.Clear();
            int depth = 0;
            Walk(canvas.Transform, canvas, canvas.EventCamera, screenPoint, allowed: true, ref depth);
            for (int i = _canvasHits.Count - 1; i >= 0; i--) results.Add(_canvasHits[i]);
        }
        return results;
    }

    /// <summary>The topmost UI object that takes touches at a screen point; invalid (no object) when none.</summary>
    public RaycastResult RaycastTop(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    /// <summary>Whether a screen point is over UI that takes touches (board input should then stay still).</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => RaycastTop(screenPoint).IsValid;

    /// <summary>Whether the pointer is now over UI that takes touches.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverUI(Runtime.Pointer.Position);

    private void Walk(Transform t, Canvas canvas, Camera? camera, Vector2 point, bool allowed, ref int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var group = CanvasGroup.On(go);
        if (group is not null && group.Enabled)
            allowed = group.IgnoreParentGroups ? group.BlocksRaycasts : allowed && group.BlocksRaycasts;
        if (allowed)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                if (g.Raycast(point, camera))
                {
                    _canvasHits.Add(new RaycastResult(go, g, canvas, camera, depth));
                    break;
                }
            }
        }
        depth++;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], canvas, camera, point, allowed, ref depth);
    }

    /// <summary>
    /// Clicks a control as a tap on its centre would, for the keys and pad buttons that press it: only
    /// when such a tap would reach it (shown, and nothing above it takes the touch). False otherwise.
    /// </summary>
    public bool ClickAsTap(Component control)
    {
        if (!control.IsPresent() || !control.GameObject.ActiveInHierarchy || control.Transform is not RectTransform) return false;
        var point = RectTransformUtility.GetScreenCenter(control);
        var hit = RaycastTop(point);
        var target = GetEventHandler<IPointerClickHandler>(hit.GameObject);
        if (target is null || !ReferenceEquals(target, control.GameObject)) return false;
        var p = _keyClick;
        p.Reset();
        p.Position = point;
        p.PressPosition = point;
        p.Delta = Vector2.Zero;
        p.PointerCurrentRaycast = hit;
        p.PointerPressRaycast = hit;
        p.PointerPress = target;
        p.EligibleForClick = true;
        Execute(target, p, s_click, relaxed: false);
        return true;
    }

    // ---- selection ----

    /// <summary>Moves the selection (text input focus); deselect goes to the old object, select to the new.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (_selecting || ReferenceEquals(go, CurrentSelectedGameObject)) return;
        _selecting = true;
        try
        {
            _base.Reset();
            var old = CurrentSelectedGameObject;
            CurrentSelectedGameObject = go;
            if (old.IsPresent()) Execute(old, _base, s_deselect, relaxed: true);
            if (go.IsPresent() && ReferenceEquals(CurrentSelectedGameObject, go)) Execute(go, _base, s_select, relaxed: false);
        }
        finally
        {
            _selecting = false;
        }
    }

    // ---- pointer routing ----

    private void ProcessOthers(IReadOnlyList<OtherPointerSample> samples)
    {
        for (int i = 0; i < _others.Count; i++) _others[i].Reported = false;
        for (int i = 0; i < samples.Count; i++)
        {
            var state = OtherState(samples[i].Id);
            state.Reported = true;
            Process(state, samples[i].Sample);
        }
        for (int i = 0; i < _others.Count; i++)
            if (!_others[i].Reported) CancelPress(_others[i]);
    }

    private PointerState OtherState(int id)
    {
        for (int i = 0; i < _others.Count; i++)
            if (_others[i].Data.PointerId == id) return _others[i];
        var state = new PointerState(this, id);
        _others.Add(state);
        return state;
    }

    private void Process(PointerState state, PointerSample s)
    {
        var p = state.Data;
        p.Delta = state.PressActive ? s.Position - state.LastPosition : Vector2.Zero;
        p.Position = s.Position;
        state.LastPosition = s.Position;

        if (s.Pressed)
        {
            if (state.PressActive) Release(state);
            Press(state, s.Position);
            if (s.Released) { Release(state); return; }
        }
        if (!state.PressActive) return;
        if (s.Released)
        {
            Move(state);
            Release(state);
        }
        else Move(state);
    }

    private void Press(PointerState state, Vector2 position)
    {
        var p = state.Data;
        p.Reset();
        state.PressActive = true;
        p.Delta = Vector2.Zero;
        p.PressPosition = position;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.UseDragThreshold = true;
        var hit = RaycastTop(position);
        p.PointerCurrentRaycast = hit;
        p.PointerPressRaycast = hit;
        var target = hit.GameObject;

        HoverOnto(state, target);

        var selectable = GetEventHandler<ISelectHandler>(target);
        if (!ReferenceEquals(selectable, CurrentSelectedGameObject)) SetSelectedGameObject(null);

        var pressed = ExecuteHierarchy(target, p, s_down) ?? GetEventHandler<IPointerClickHandler>(target);
        p.PointerPress = pressed;
        p.PointerDrag = GetEventHandler<IDragHandler>(target);
        if (p.PointerDrag is { } drag) Execute(drag, p, s_potentialDrag, relaxed: false);
    }

    private void Move(PointerState state)
    {
        var p = state.Data;
        var hit = RaycastTop(p.Position);
        p.PointerCurrentRaycast = hit;
        HoverOnto(state, hit.GameObject);

        if (p.PointerPress is { } pressed && (!pressed.IsPresent() || !pressed.ActiveInHierarchy))
        {
            // A pressed element that went away cannot be clicked any more.
            p.PointerPress = null;
            p.EligibleForClick = false;
        }
        if (p.PointerDrag is { } dragTarget && (!dragTarget.IsPresent() || !dragTarget.ActiveInHierarchy))
        {
            if (p.Dragging) Execute(dragTarget, p, s_endDrag, relaxed: true);
            p.PointerDrag = null;
            p.Dragging = false;
        }

        if (p.PointerDrag is { } drag)
        {
            if (!p.Dragging)
            {
                float travel = (p.Position - p.PressPosition).Length();
                if (!p.UseDragThreshold || travel >= PixelDragThreshold)
                {
                    Execute(drag, p, s_beginDrag, relaxed: false);
                    p.Dragging = true;
                    if (p.PointerPress is { } press && !ReferenceEquals(press, drag))
                    {
                        Execute(press, p, s_up, relaxed: false);
                        p.EligibleForClick = false;
                        p.PointerPress = null;
                    }
                }
            }
            if (p.Dragging && p.IsPointerMoving && p.PointerDrag is { } stillDragging)
                Execute(stillDragging, p, s_drag, relaxed: false);
        }
    }

    private void Release(PointerState state)
    {
        var p = state.Data;
        state.PressActive = false;
        var target = p.PointerCurrentRaycast.GameObject;
        if (p.PointerPress is { } pressed)
        {
            Execute(pressed, p, s_up, relaxed: false);
            var clickHandler = GetEventHandler<IPointerClickHandler>(target);
            if (p.EligibleForClick && ReferenceEquals(pressed, clickHandler))
                Execute(pressed, p, s_click, relaxed: false);
        }
        if (p.Dragging && p.PointerDrag is { } drag) Execute(drag, p, s_endDrag, relaxed: false);
        p.PointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
        p.EligibleForClick = false;
        // A touch that ends leaves whatever it was over.
        HoverOnto(state, null);
    }

    private void CancelPress(PointerState state)
    {
        if (!state.PressActive) return;
        state.PressActive = false;
        var p = state.Data;
        if (p.Dragging && p.PointerDrag is { } drag) Execute(drag, p, s_endDrag, relaxed: true);
        p.PointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
        HoverOnto(state, null);
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it came onto, below their common ancestor.</summary>
    private static void HoverOnto(PointerState state, GameObject? target)
    {
        var p = state.Data;
        var hovered = state.Hovered;
        if (ReferenceEquals(target, p.PointerEnter)) return;

        GameObject? common = null;
        if (target is not null)
        {
            for (var t = target.Transform; t is not null && common is null; t = t.Parent)
                if (hovered.Contains(t.GameObject)) common = t.GameObject;
        }

        // Leaf first, up to (not including) the common ancestor.
        while (hovered.Count > 0)
        {
            var leaf = hovered[0];
            if (ReferenceEquals(leaf, common)) break;
            hovered.RemoveAt(0);
            if (leaf.IsPresent()) Execute(leaf, p, s_exit, relaxed: true);
        }

        p.PointerEnter = target;
        if (target is null) return;
        int insertAt = 0;
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (ReferenceEquals(go, common)) break;
            hovered.Insert(insertAt++, go);
            Execute(go, p, s_enter, relaxed: false);
        }
    }

    // ---- delivery ----

    /// <summary>
    /// Calls every handler of a type on an object. Handlers normally must be active and enabled;
    /// <paramref name="relaxed"/> also reaches objects that just went inactive (exit, deselect, end of drag).
    /// </summary>
    private static bool Execute<T, TData>(GameObject go, TData data, Action<T, TData> call, bool relaxed)
        where T : class, IEventSystemHandler where TData : BaseEventData
    {
        bool handled = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !CanReceive(comps[i], relaxed)) continue;
            handled = true;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"UI event {typeof(T).Name} on {comps[i]} failed");
            }
            if (comps.Count == 0 || go.IsDestroyed) break;
        }
        return handled;
    }

    private static bool CanReceive(Component c, bool relaxed)
    {
        if (!c.IsPresent()) return false;
        if (c is Behaviour b) return relaxed ? b.Enabled : b.IsActiveAndEnabled;
        return relaxed || c.GameObject.ActiveInHierarchy;
    }

    private static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
            if (Execute(t.GameObject, data, call, relaxed: false)) return t.GameObject;
        return null;
    }

    /// <summary>The nearest object from <paramref name="go"/> up that has an active handler of a type.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && CanReceive(comps[i], relaxed: false)) return t.GameObject;
        }
        return null;
    }
}
