/*
 * Sets its own rectangle's size, one axis per ApplyLayout call, from what LayoutUtility reads off
 * the components of the same object. Being enabled puts it under CanvasUpdateSystem's tracking,
 * and WriteInputs supplies the snapshot by which a changed fit mode, rectangle or content is
 * noticed.
 */
namespace MergeLanes.Engine.UI;

/// <summary>Sizes its own rectangle to its content's minimum or preferred size.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController, ITrackedLayoutController
{
    LayoutInputs ITrackedLayoutController.Applied { get; set; } = new();
    LayoutInputs ITrackedLayoutController.Scratch { get; set; } = new();
    bool ITrackedLayoutController.Unsettled { get; set; }

    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    protected internal override void OnEnable() => CanvasUpdateSystem.Track(this);

    protected internal override void OnDisable() => CanvasUpdateSystem.Untrack(this);

    void ITrackedLayoutController.WriteInputs(LayoutInputs into)
    {
        if (Transform is not RectTransform rt) return;
        into.Add((int)HorizontalFit);
        into.Add((int)VerticalFit);
        // The size it sets is worked out against the anchors and the parent; its position plays no part.
        into.Add(rt.AnchorMin);
        into.Add(rt.AnchorMax);
        into.Add(rt.SizeDelta);
        into.Add(rt.ParentRect.Size);
        into.Add(rt.Rect.Size);
        // Only components on this object count here; a layout group among them adds just its
        // enabled flag, because its own snapshot covers its children.
        into.AddElementSizes(rt.GameObject);
    }

    public void ApplyLayout(int axis)
    {
        if (Transform is not RectTransform rt) return;
        Fit(rt, axis, axis == 0 ? HorizontalFit : VerticalFit);
    }

    private static void Fit(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        // The preferred size includes the minimum: 50 and 30 give 50. Content without an opinion
        // yields 0.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
