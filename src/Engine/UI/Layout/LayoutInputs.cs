using System.Numerics;
using System.Runtime.InteropServices;

namespace MergeLanes.Engine.UI;

/// <summary>
/// Everything a layout controller's result depends on, written out flat so that two snapshots
/// compare exactly. Floats are kept as bits so that NaN does not read as a change every frame.
/// </summary>
internal sealed class LayoutInputs
{
    private readonly List<int> _values = new();
    private readonly List<object?> _refs = new();

    public void Clear()
    {
        _values.Clear();
        _refs.Clear();
    }

    public void Add(int v) => _values.Add(v);
    public void Add(bool v) => _values.Add(v ? 1 : 0);
    public void Add(float v) => _values.Add(BitConverter.SingleToInt32Bits(v));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void AddRef(object? r) => _refs.Add(r);

    public bool SameAs(LayoutInputs other)
    {
        if (_refs.Count != other._refs.Count) return false;
        if (!CollectionsMarshal.AsSpan(_values).SequenceEqual(CollectionsMarshal.AsSpan(other._values))) return false;
        for (int i = 0; i < _refs.Count; i++)
            if (!ReferenceEquals(_refs[i], other._refs[i])) return false;
        return true;
    }

    /// <summary>
    /// A rectangle as a layout group's child: its place in the order, whether it takes part, its
    /// rectangle settings and the sizes its components offer.
    /// </summary>
    public void AddChild(RectTransform rt)
    {
        AddRef(rt);
        bool active = rt.GameObject.ActiveSelf;
        Add(active);
        if (!active) return;
        Add(rt.AnchorMin);
        Add(rt.AnchorMax);
        Add(rt.Pivot);
        Add(rt.SizeDelta);
        Add(rt.AnchoredPosition);
        Add(rt.Rect.Size);
        AddElementSizes(rt.GameObject);
    }

    /// <summary>What the components of an object feed into <see cref="LayoutUtility"/>.</summary>
    public void AddElementSizes(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case LayoutElement le:
                    Add(le.Enabled);
                    Add(le.IgnoreLayout);
                    Add(le.MinWidth);
                    Add(le.MinHeight);
                    Add(le.PreferredWidth);
                    Add(le.PreferredHeight);
                    Add(le.FlexibleWidth);
                    Add(le.FlexibleHeight);
                    Add(le.LayoutPriority);
                    break;
                case LayoutGroup g:
                    // Its sizes come from its own children, which its own snapshot covers.
                    Add(g.Enabled);
                    break;
                case ILayoutElement e when comps[i] is Behaviour b:
                    Add(b.Enabled);
                    if (!b.Enabled) break;
                    Add(e.MinWidth);
                    Add(e.MinHeight);
                    Add(e.PreferredWidth);
                    Add(e.PreferredHeight);
                    Add(e.FlexibleWidth);
                    Add(e.FlexibleHeight);
                    Add(e.LayoutPriority);
                    break;
                case Text t:
                    Add(t.Enabled);
                    AddRef(t.Value);
                    Add(t.FontSize);
                    Add((int)t.FontStyle);
                    Add(t.LineSpacing);
                    Add((int)t.HorizontalOverflow);
                    AddRef(TextMeasurement.Current);
                    break;
                case Image img:
                    Add(img.Enabled);
                    AddRef(img.Sprite);
                    if (img.Enabled && img.Sprite is not null) Add(img.PreferredSize);
                    break;
                case Graphic gr:
                    Add(gr.Enabled);
                    if (gr.Enabled) Add(gr.PreferredSize);
                    break;
            }
        }
    }
}

/// <summary>
/// A layout controller whose inputs the canvas system compares frame to frame, so that an
/// unchanged canvas is not laid out again.
/// </summary>
internal interface ITrackedLayoutController : ILayoutController
{
    /// <summary>The snapshot taken when its canvas was last laid out.</summary>
    LayoutInputs Applied { get; set; }

    /// <summary>A spare snapshot to write the current inputs into.</summary>
    LayoutInputs Scratch { get; set; }

    /// <summary>The last pass changed this controller's inputs, so another one may still move things.</summary>
    bool Unsettled { get; set; }

    void WriteInputs(LayoutInputs into);
}
