/*
 * Lays children out in a line along one axis and aligns or stretches them across the other, with
 * IsVertical deciding which axis is which. ChildSizes reduces each child to a minimum, a preferred
 * size and a flexible weight; Total combines these into the group's own sizes, and Arrange uses
 * the same numbers to place the children. Both go through the shared Children list, which Total
 * refills on each call.
 */
namespace MergeLanes.Engine.UI;

/// <summary>
/// A row or column of children with spacing. Along the row, children get their preferred sizes
/// (shrunk toward their minimum when space is short, grown by flexible weight when there is more);
/// across it, the inner size. Without size control the children's own sizes are kept.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    protected abstract bool IsVertical { get; }

    private protected override void WriteSettings(LayoutInputs into)
    {
        into.Add(Spacing);
        into.Add(ChildControlWidth);
        into.Add(ChildControlHeight);
        into.Add(ChildForceExpandWidth);
        into.Add(ChildForceExpandHeight);
    }

    private bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        float min, pref, flex;
        if (Control(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // With equal minimum and preferred sizes, a child whose size is not controlled keeps
            // its full slot when space is short.
            min = pref = SizeOf(child, axis);
            flex = 0f;
        }
        // Forced expansion guarantees a weight of at least 1 but keeps a larger one, so a child of
        // weight 3 still gets three times the share.
        if (Expand(axis)) flex = MathF.Max(flex, 1f);
        return (min, pref, flex);
    }

    protected override float Total(int axis, Kind kind)
    {
        if (Transform is not UI.RectTransform) return 0f;
        // The size properties can be read outside ApplyLayout, so the list is refilled here rather
        // than relied on.
        CollectChildren();
        // Axis 0 runs along a row and axis 1 along a column; the other pairings are across.
        bool along = IsVertical == (axis == 1);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float min = 0f, pref = 0f, flex = 0f;
        for (int i = 0; i < Children.Count; i++)
        {
            var (cMin, cPref, cFlex) = ChildSizes(Children[i], axis);
            if (along)
            {
                min += cMin + (i > 0 ? Spacing : 0f);
                pref += cPref + (i > 0 ? Spacing : 0f);
                flex += cFlex;
            }
            else
            {
                min = MathF.Max(min, cMin);
                pref = MathF.Max(pref, cPref);
                flex = MathF.Max(flex, cFlex);
            }
        }
        pref = MathF.Max(min, pref);
        // Padding is a length, so it is left out of the flexible weight.
        return kind switch
        {
            Kind.Min => min + padding,
            Kind.Preferred => pref + padding,
            _ => flex,
        };
    }

    protected override void Arrange(int axis)
    {
        float size = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float inner = size - padding;
        float align = AlignmentOnAxis(axis);
        bool along = IsVertical == (axis == 1);

        if (!along)
        {
            for (int i = 0; i < Children.Count; i++)
            {
                var child = Children[i];
                var (min, pref, flex) = ChildSizes(child, axis);
                // Without weight the child stops at its preferred size: inner 200, minimum 20 and
                // preferred 80 give 80, while any weight gives 200.
                float required = Mathf.Clamp(inner, min, flex > 0f ? size : pref);
                float start = StartOffset(axis, required);
                // An uncontrolled child is only moved within its slot: slot 200, child 50 and
                // alignment 0.5 shift it by 75.
                if (Control(axis)) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - SizeOf(child, axis)) * align, null);
            }
            return;
        }

        float totalMin = Total(axis, Kind.Min);
        float totalPref = Total(axis, Kind.Preferred);
        float totalFlex = Total(axis, Kind.Flexible);
        CollectChildren();
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0f;
        float surplus = size - totalPref;
        if (surplus > 0f)
        {
            // With no weight to take the surplus, the whole block is aligned instead. StartOffset
            // adds the padding itself, so it is taken off here.
            if (totalFlex == 0f) pos = StartOffset(axis, totalPref - padding);
            else flexMultiplier = surplus / totalFlex;
        }
        // Totals include padding and spacing, hence the comparison with the full size. Totals of
        // 100 and 200 in a size of 150 give 0.5, so a child ranging from 40 to 80 gets 60. Below
        // the total minimum the factor stays 0 and children overflow; equal totals would divide by
        // zero.
        float minMaxLerp = totalMin != totalPref ? Mathf.Clamp01((size - totalMin) / (totalPref - totalMin)) : 0f;

        for (int i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            var (min, pref, flex) = ChildSizes(child, axis);
            // Only one part acts at a time: the multiplier is above 0 only when there is surplus,
            // and then each child already has its preferred size. A surplus of 60 over a total
            // weight of 3 adds 40 to a child of weight 2.
            float childSize = Mathf.LerpUnclamped(min, pref, minMaxLerp) + flex * flexMultiplier;
            if (Control(axis)) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - SizeOf(child, axis)) * align, null);
            // Advances by the slot, not by the child's own size, so an uncontrolled child still
            // uses up its share.
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Children side by side from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children stacked from top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}
