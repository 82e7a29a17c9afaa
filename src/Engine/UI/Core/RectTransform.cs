using System.Numerics;

namespace MergeLanes.Engine.UI;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle.
/// The anchors are fractions of the parent rectangle; the pivot is a fraction of this one;
/// <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point
/// (the point at pivot fraction inside the anchor box). The local x-y position is derived from
/// these and follows the parent when its rectangle changes, so setting
/// <see cref="Transform.LocalPosition"/> or <see cref="Transform.Position"/> directly also works.
/// Make one with <see cref="Create"/> or <c>new GameObject(name, new RectTransform())</c>.
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The anchor reference point the current local position was derived from.
    private Vector2 _reference;
    private Rect _rect = new(-50f, -50f, 100f, 100f);

    /// <summary>A new object with a rectangle, under <paramref name="parent"/> (its local layout kept).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, rt);
        if (parent is not null) rt.SetParent(parent, worldPositionStays: false);
        return rt;
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Relayout(keepLocalPosition: false); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Relayout(keepLocalPosition: false); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Relayout(keepLocalPosition: false); } }
    }

    /// <summary>The size beyond the anchor box (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Relayout(keepLocalPosition: false); } }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var p = LocalPosition;
            return new Vector2(p.X - _reference.X, p.Y - _reference.Y);
        }
        set
        {
            var p = LocalPosition;
            var target = new Vector3(_reference.X + value.X, _reference.Y + value.Y, p.Z);
            if (target != p) LocalPosition = target;
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            SetSizeAndPosition(_sizeDelta - change, AnchoredPosition + change * (Vector2.One - _pivot));
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            SetSizeAndPosition(_sizeDelta + change, AnchoredPosition + change * _pivot);
        }
    }

    /// <summary>The rectangle in this transform's own local space (the pivot at the origin).</summary>
    public Rect Rect => _rect;

    /// <summary>The parent's rectangle, or an empty one at the origin when the parent has none.</summary>
    public Rect ParentRect => Parent is RectTransform p ? p._rect : default;

    /// <summary>Raised after this rectangle's size or position within its own space changed.</summary>
    public event Action<RectTransform>? RectChanged;

    /// <summary>Stretches over the whole parent rectangle with no margins.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        Relayout(keepLocalPosition: false);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) so that the rectangle is exactly that large.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect.Size;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The four corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = _rect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.Y, 0f);
    }

    /// <summary>Sets anchors, pivot, size and position in one go (used by layout code).</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        bool changed = _anchorMin != anchorMin || _anchorMax != anchorMax || _pivot != pivot || _sizeDelta != sizeDelta;
        if (changed)
        {
            _anchorMin = anchorMin;
            _anchorMax = anchorMax;
            _pivot = pivot;
            _sizeDelta = sizeDelta;
            Relayout(keepLocalPosition: false);
        }
        AnchoredPosition = anchoredPosition;
    }

    private void SetSizeAndPosition(Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        _sizeDelta = sizeDelta;
        Relayout(keepLocalPosition: false);
        AnchoredPosition = anchoredPosition;
    }

    protected override void OnParentChanged(bool worldPositionStays) => Relayout(keepLocalPosition: worldPositionStays);

    /// <summary>
    /// Recomputes the rectangle and the anchor reference point. The anchored position is kept
    /// (the local position moves) unless <paramref name="keepLocalPosition"/>.
    /// </summary>
    private void Relayout(bool keepLocalPosition)
    {
        var parent = ParentRect;
        var ps = parent.Size;
        var boxMin = parent.Min + ps * _anchorMin;
        var boxMax = parent.Min + ps * _anchorMax;
        var reference = boxMin + (boxMax - boxMin) * _pivot;
        var size = (boxMax - boxMin) + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

        if (!keepLocalPosition && reference != _reference)
        {
            var p = LocalPosition;
            var ap = new Vector2(p.X - _reference.X, p.Y - _reference.Y);
            _reference = reference;
            LocalPosition = new Vector3(reference.X + ap.X, reference.Y + ap.Y, p.Z);
        }
        _reference = reference;

        if (rect == _rect) return;
        _rect = rect;
        var children = Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.Relayout(keepLocalPosition: false);
        RectChanged?.Invoke(this);
    }

    /// <summary>Brings the layout in line with the parent again (after a canvas resized its root).</summary>
    internal void RefreshLayout() => Relayout(keepLocalPosition: false);
}
