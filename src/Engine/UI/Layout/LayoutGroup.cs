using System.Numerics;

namespace MergeLanes.Engine.UI;

/// <summary>Places its active children inside its rectangle (minus padding) by its own rule.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutController, ILayoutElement, ITrackedLayoutController
{
    protected readonly List<RectTransform> Children = new();

    LayoutInputs ITrackedLayoutController.Applied { get; set; } = new();
    LayoutInputs ITrackedLayoutController.Scratch { get; set; } = new();
    bool ITrackedLayoutController.Unsettled { get; set; }

    public RectOffset Padding { get; set; } = new();
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => (RectTransform)Transform;

    public float MinWidth => Total(0, Kind.Min);
    public float PreferredWidth => Total(0, Kind.Preferred);
    public float FlexibleWidth => Total(0, Kind.Flexible);
    public float MinHeight => Total(1, Kind.Min);
    public float PreferredHeight => Total(1, Kind.Preferred);
    public float FlexibleHeight => Total(1, Kind.Flexible);
    public int LayoutPriority => 0;

    protected enum Kind { Min, Preferred, Flexible }

    /// <summary>The group's own minimum, preferred or flexible size along an axis, padding included.</summary>
    protected abstract float Total(int axis, Kind kind);

    /// <summary>Sets the children's rectangles along one axis.</summary>
    protected abstract void Arrange(int axis);

    protected internal override void OnEnable() => CanvasUpdateSystem.Track(this);

    protected internal override void OnDisable() => CanvasUpdateSystem.Untrack(this);

    /// <summary>Writes this group's own settings (beyond padding and alignment) for change detection.</summary>
    private protected abstract void WriteSettings(LayoutInputs into);

    void ITrackedLayoutController.WriteInputs(LayoutInputs into)
    {
        if (Transform is not UI.RectTransform rt) return;
        into.Add(rt.Rect.Size);
        var p = Padding;
        into.Add(p.Left);
        into.Add(p.Right);
        into.Add(p.Top);
        into.Add(p.Bottom);
        into.Add((int)ChildAlignment);
        WriteSettings(into);
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is UI.RectTransform child) into.AddChild(child);
    }

    public void ApplyLayout(int axis)
    {
        if (Transform is not UI.RectTransform) return;
        CollectChildren();
        Arrange(axis);
    }

    protected void CollectChildren()
    {
        Children.Clear();
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is UI.RectTransform rt && LayoutUtility.TakesPart(rt)) Children.Add(rt);
    }

    /// <summary>Where content of a size starts along an axis, measured from the left or the top edge.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        float align = AlignmentOnAxis(axis);
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * align;
    }

    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Places a child from the top-left corner: <paramref name="pos"/> from the left (x) or down from the top (y).</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        var topLeft = new Vector2(0f, 1f);
        var sd = child.SizeDelta;
        float s = size ?? (axis == 0 ? sd.X : sd.Y);
        if (axis == 0) sd.X = s; else sd.Y = s;
        var ap = child.AnchoredPosition;
        if (child.AnchorMin != topLeft || child.AnchorMax != topLeft)
        {
            child.SetLayout(topLeft, topLeft, child.Pivot, sd, ap);
            ap = child.AnchoredPosition;
        }
        else child.SizeDelta = sd;
        if (axis == 0) ap.X = pos + s * child.Pivot.X;
        else ap.Y = -pos - s * (1f - child.Pivot.Y);
        child.AnchoredPosition = ap;
    }

    protected static float SizeOf(RectTransform rt, int axis) => axis == 0 ? rt.SizeDelta.X : rt.SizeDelta.Y;
}
