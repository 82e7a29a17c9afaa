/*
 * Maps a number in a range to the anchors of a fill and a handle rectangle, and a pointer position
 * back to the number. Presses and drags go through DragTo, which turns the position into a
 * fraction and assigns NormalizedValue. That assignment, like setting Value, ends in Set, which
 * clamps, stores, redraws and then notifies. UpdateVisuals reads the stored state only, so it can
 * run after any change.
 */
using System.Numerics;

namespace MergeLanes.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by code or by pressing
/// and dragging along the slider. Every new value is clamped (and rounded in whole-number mode);
/// <see cref="OnValueChanged"/> is raised only when the value actually changes, also when a new
/// range or whole-number mode moves it.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    private Direction _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        // The new bound is stored first so that Set clamps against it. UpdateVisuals runs even if
        // the value stays, because its fraction moves: with value 1, going from range 0 to 1 to
        // range 0 to 2 turns 1 into 0.5.
        set { if (_min != value) { _min = value; Set(_value, notify: true); UpdateVisuals(); } }
    }

    public float MaxValue
    {
        get => _max;
        set { if (_max != value) { _max = value; Set(_value, notify: true); UpdateVisuals(); } }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { if (_wholeNumbers != value) { _wholeNumbers = value; Set(_value, notify: true); UpdateVisuals(); } }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _min == _max ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public Direction SliderDirection
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Placed at the value; its parent is the area pressed and dragged along.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private float Clamp(float input)
    {
        float v = Mathf.Clamp(input, _min, _max);
        // Rounds halves to the even number: 2.5 gives 2 and 7.5 gives 8.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        float v = Clamp(input);
        // Ends the call when a listener sets the same value again, and when a drag stays within
        // one whole number.
        if (v == _value) return;
        _value = v;
        // Drawn before notifying, so listeners find the value and the rectangles in step.
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call sets the pressed state and tint; the value then jumps to the pressed point
        // without waiting for a drag.
        base.OnPointerDown(eventData);
        if (IsInteractable()) DragTo(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) DragTo(eventData);
    }

    private void DragTo(PointerEventData eventData)
    {
        // The handle's parent comes first, then the fill's, then the slider's own rectangle, so a
        // slider without a handle can still be dragged.
        var area = (_handleRect?.Parent as RectTransform) ?? (_fillRect?.Parent as RectTransform) ?? Transform as RectTransform;
        if (area is null) return;
        var camera = GameObject.GetComponentInParent<Canvas>()?.EventCamera;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, camera, out var local)) return;
        var r = area.Rect;
        float length = Axis == 0 ? r.Width : r.Height;
        if (length <= 0f) return;
        // Measured from the rectangle's lower-left corner, since local coordinates start at the
        // pivot. With width 200 and a centred pivot, r.X is -100, so local.X 50 gives 150 / 200 =
        // 0.75, or 0.25 when reversed.
        float t = Mathf.Clamp01(((Axis == 0 ? local.X - r.X : local.Y - r.Y)) / length);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Axis;
        if (_fillRect is not null)
        {
            var min = _fillRect.AnchorMin;
            var max = _fillRect.AnchorMax;
            // The fill keeps one edge at the start of the direction: at t = 0.25 it spans 0 to
            // 0.25, or 0.75 to 1 when reversed. Anchors on the other axis keep their values.
            if (Reversed) { Set(ref min, axis, 1f - t); Set(ref max, axis, 1f); }
            else { Set(ref min, axis, 0f); Set(ref max, axis, t); }
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect is not null)
        {
            var min = _handleRect.AnchorMin;
            var max = _handleRect.AnchorMax;
            float at = Reversed ? 1f - t : t;
            // Both anchors meet at one point, so along this axis the handle's size is its
            // SizeDelta and it moves without stretching.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
