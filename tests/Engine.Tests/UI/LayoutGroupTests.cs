/*
 * Checks how layout groups place and size children by building a small tree under a UiFixture
 * canvas, refreshing it and comparing the resulting rectangles. Each test gets its panel from
 * Panel, adds a group component to it and sets the group up before calling ui.Refresh(), which is
 * what runs the layout. Expected positions are written from the panel's top-left corner with y
 * downward, so FromTopLeft converts each child's rectangle before the comparison. A test that
 * changes a size, a constraint or the tree has to refresh again before it reads any rectangle.
 */
using System.Numerics;
using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>A 400×600 panel at the canvas centre, with children of the given sizes.</summary>
    private static (RectTransform Panel, List<RectTransform> Items) Panel(UiFixture ui, params Vector2[] sizes)
    {
        var panel = RectTransform.Create("panel", ui.Root);
        panel.SizeDelta = new Vector2(400, 600);
        var items = new List<RectTransform>();
        for (int i = 0; i < sizes.Length; i++)
        {
            var item = RectTransform.Create("item" + i, panel);
            item.SizeDelta = sizes[i];
            items.Add(item);
        }
        return (panel, items);
    }

    /// <summary>A child's rectangle in the panel's space with the origin at the panel's top-left corner, y downward.</summary>
    private static Rect FromTopLeft(RectTransform panel, RectTransform item)
    {
        // The item's rectangle is relative to its own pivot, so its local position is added before
        // the panel's edges are subtracted. Engine y points up, so the top is measured down from
        // YMax. With a panel rectangle spanning -200..200 by -300..300, an item whose left edge is
        // at -190 and top edge at 280 gives (10, 20).
        var r = item.Rect;
        var p = item.LocalPosition;
        var pr = panel.Rect;
        float left = p.X + r.X - pr.X;
        float top = pr.YMax - (p.Y + r.YMax);
        return new Rect(left, top, r.Width, r.Height);
    }

    /// <summary>
    /// The children and their gaps take 50 + 10 + 70 + 10 + 40 = 180 of the 560 left inside the
    /// padding, and 100 of the 380 across. Centring therefore starts at 10 + 280 / 2 = 150 and 20 +
    /// 380 / 2 = 210; lower right uses the whole slack, giving 10 + 280 = 290 and 20 + 380 = 400.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 150f, 210f)]
    [InlineData(TextAnchor.LowerRight, 290f, 400f)]
    public void Vertical_group_stacks_fixed_size_children_with_padding_spacing_and_alignment(TextAnchor alignment, float firstX, float firstY)
    {
        using var ui = new UiFixture();
        var (panel, items) = Panel(ui, new Vector2(100, 50), new Vector2(100, 70), new Vector2(100, 40));
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        // With control and forced expansion both off, the children keep their own sizes and the
        // slack stays free for the alignment to distribute.
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.Padding = new RectOffset(10, 10, 20, 20);
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        ui.Refresh();

        UiAssert.Near(new Rect(firstX, firstY, 100, 50), FromTopLeft(panel, items[0]));
        // Each offset adds the heights and gaps above: 50 + 10 = 60 for the second child, then 60
        // + 70 + 10 = 140 for the third.
        UiAssert.Near(new Rect(firstX, firstY + 60, 100, 70), FromTopLeft(panel, items[1]));
        UiAssert.Near(new Rect(firstX, firstY + 140, 100, 40), FromTopLeft(panel, items[2]));
        Assert.Equal(20 + 50 + 10 + 70 + 10 + 40 + 20, group.PreferredHeight);
    }

    /// <summary>
    /// Covers both sides of the preferred total: first the surplus goes to the flexible child, then
    /// the shortage is shared between minimum and preferred widths.
    /// </summary>
    [Fact]
    public void Horizontal_group_shares_the_width_by_preferred_and_flexible_sizes()
    {
        using var ui = new UiFixture();
        var (panel, items) = Panel(ui, new Vector2(10, 10), new Vector2(10, 10), new Vector2(10, 10));
        var group = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Without forced expansion only a child with a flexible width may take the surplus, so the
        // first one stays at 100.
        group.ChildForceExpandWidth = false;
        group.Spacing = 20;
        var fixedOne = items[0].GameObject.AddComponent<LayoutElement>();
        fixedOne.PreferredWidth = 100;
        var flexible = items[1].GameObject.AddComponent<LayoutElement>();
        flexible.PreferredWidth = 50;
        flexible.FlexibleWidth = 1;
        // An ignored child takes no width and adds no gap, so only one spacing of 20 is counted
        // below.
        items[2].GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        ui.Refresh();

        UiAssert.Near(new Rect(0, 0, 100, 600), FromTopLeft(panel, items[0]));
        // The second child starts after 100 + 20 and takes the rest, 400 - 120 = 280. The group's
        // height settings keep their defaults, with which both children fill the panel's 600.
        UiAssert.Near(new Rect(120, 0, 280, 600), FromTopLeft(panel, items[1]));
        UiAssert.Near(new Vector2(10, 10), items[2].SizeDelta);

        // Squeezed below the preferred total, children shrink toward their minimum.
        fixedOne.MinWidth = 50;
        flexible.MinWidth = 0;
        // The minimum total is 50 + 0 + 20 = 70 and the preferred total 100 + 50 + 20 = 170, so 95
        // lies between them. The results, 62.5 and 12.5, add up to 95 with the gap.
        panel.SizeDelta = new Vector2(95, 600);
        ui.Refresh();
        // (95 - 70) / (170 - 70) of the way from the minimum to the preferred total
        Assert.Equal(50f + 0.25f * 50f, items[0].Rect.Width, 3);
        Assert.Equal(0.25f * 50f, items[1].Rect.Width, 3);
    }

    /// <summary>
    /// Five cells in three columns leave the second row part full, which shows both the wrapping
    /// and the height of a row that is not complete.
    /// </summary>
    [Fact]
    public void Grid_fills_rows_of_cells_and_a_fitter_sizes_the_panel_to_it()
    {
        using var ui = new UiFixture();
        // The 1×1 sizes are deliberately unlike the cell size, so a child that the grid failed to
        // resize would show up.
        var sizes = Enumerable.Repeat(new Vector2(1, 1), 5).ToArray();
        var (panel, items) = Panel(ui, sizes);
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 60);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(5, 5, 5, 5);
        grid.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        grid.ConstraintCount = 3;
        var fitter = panel.GameObject.AddComponent<ContentSizeFitter>();
        // Only the height is fitted; the width stays 400, and the flexible constraint further down
        // depends on that.
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        ui.Refresh();

        Assert.Equal(5 + 60 + 5 + 60 + 5, panel.Rect.Height, 3);
        UiAssert.Near(new Rect(5, 5, 100, 60), FromTopLeft(panel, items[0]));
        // Columns are 100 + 10 apart, so the third starts at 5 + 220 = 225. Item 4 is the second
        // cell of the second row: x is 5 + 110 = 115 and y is 5 + 60 + 5 = 70.
        UiAssert.Near(new Rect(225, 5, 100, 60), FromTopLeft(panel, items[2]));
        UiAssert.Near(new Rect(115, 70, 100, 60), FromTopLeft(panel, items[4]));

        grid.Constraint = GridLayoutGroup.ConstraintMode.Flexible; // (400 - 10 + 10) / 110 → 3 columns
        items[4].GameObject.SetActive(false);
        ui.Refresh();
        // The quotient is about 3.6 and rounds down, so item 3 still opens the second row. The
        // inactive item 4 comes after it and does not move it.
        UiAssert.Near(new Rect(5, 70, 100, 60), FromTopLeft(panel, items[3]));
    }

    /// <summary>
    /// Sizes pass both ways here: the text's preferred size goes up through the row, and the
    /// column's width comes down to the children, where it decides how text wraps.
    /// </summary>
    [Fact]
    public void Nested_groups_lay_out_parents_first_and_size_to_text()
    {
        using var ui = new UiFixture();
        var (panel, _) = Panel(ui);
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        var row = RectTransform.Create("row", panel);
        var rowGroup = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // With expansion off in the row, the label keeps its preferred size instead of filling the
        // 400 that the row receives from the column.
        rowGroup.ChildForceExpandWidth = rowGroup.ChildForceExpandHeight = false;
        var label = UiFactory.CreateText(row, "label", "Stage", new Vector2(1, 1), fontSize: 40);
        ui.Refresh();

        // The label was created at 1×1, so matching its preferred size proves that the row resized
        // it.
        var pref = label.PreferredSize;
        Assert.Equal(pref.Y, row.Rect.Height, 3);
        Assert.Equal(400f, row.Rect.Width, 3);
        UiAssert.Near(pref, ((RectTransform)label.Transform).Rect.Size);

        // A long label given the column's width wraps, and its row grows to the wrapped height.
        var wrapped = UiFactory.CreateText(panel, "wrapped", "one two three four five six seven eight nine ten", new Vector2(1, 1), fontSize: 40);
        ui.Refresh();
        var wrt = (RectTransform)wrapped.Transform;
        Assert.Equal(400f, wrt.Rect.Width, 3);
        // Guards the height check below: on a single line it would pass without showing that the
        // height was computed after the width.
        Assert.True(wrapped.GetLayout().Lines.Count > 1);
        Assert.Equal(wrapped.GetLayout().Height, wrt.Rect.Height, 3);
        // Equal counts mean that the row is tall enough for all the lines and none was cut off.
        Assert.Equal(wrapped.GetLayout().Lines.Count, wrapped.GetLayout().VisibleLineCount);
    }
}
