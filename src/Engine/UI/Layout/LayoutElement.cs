namespace MergeLanes.Engine.UI;

/// <summary>Margins inside a layout group's rectangle.</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>Sizes a layout group may give its children; implemented by groups, text, images and layout elements.</summary>
public interface ILayoutElement
{
    /// <summary>Values below 0 mean "no opinion".</summary>
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority's opinions win.</summary>
    int LayoutPriority { get; }
}

/// <summary>Overrides the sizes a layout group gives this object, or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
    public int LayoutPriority { get; set; } = 1;
}

/// <summary>Reads the combined layout sizes of an object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, Kind.Min);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => MathF.Max(Get(rect, axis, Kind.Min), Get(rect, axis, Kind.Preferred));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, Kind.Flexible);

    /// <summary>Takes part in its parent's layout (active, not ignoring layout).</summary>
    public static bool TakesPart(RectTransform rect)
    {
        if (!rect.GameObject.ActiveSelf) return false;
        var le = rect.GameObject.GetComponent<LayoutElement>();
        return le is null || !le.Enabled || !le.IgnoreLayout;
    }

    private enum Kind { Min, Preferred, Flexible }

    private static float Get(RectTransform rect, int axis, Kind kind)
    {
        float value = 0f;
        int priority = int.MinValue;
        var comps = rect.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            float v;
            int p;
            switch (comps[i])
            {
                case LayoutElement { Enabled: true } le:
                    v = Pick(le, axis, kind);
                    p = le.LayoutPriority;
                    break;
                case ILayoutElement e when comps[i] is Behaviour { Enabled: true }:
                    v = Pick(e, axis, kind);
                    p = e.LayoutPriority;
                    break;
                case Graphic { Enabled: true } g when kind == Kind.Preferred:
                    v = axis == 0 ? g.PreferredSize.X : g.PreferredSize.Y;
                    p = 0;
                    break;
                default:
                    continue;
            }
            if (v < 0f) continue;
            if (p > priority) { priority = p; value = v; }
            else if (p == priority && v > value) value = v;
        }
        return value;
    }

    private static float Pick(ILayoutElement e, int axis, Kind kind) => kind switch
    {
        Kind.Min => axis == 0 ? e.MinWidth : e.MinHeight,
        Kind.Preferred => axis == 0 ? e.PreferredWidth : e.PreferredHeight,
        _ => axis == 0 ? e.FlexibleWidth : e.FlexibleHeight,
    };
}
