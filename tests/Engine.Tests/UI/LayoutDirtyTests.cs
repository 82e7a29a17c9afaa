/*
 * Checks that the layout system redoes work when something relevant changed and stays idle
 * otherwise. Scene builds a canvas with a column, a grid, a self-fitting text and a free label,
 * and lets it settle, so a test starts with no layout pending. A test then changes something,
 * refreshes, and compares the pass counter and the captured rectangles with those from before.
 * LayoutRebuilder.ApplyTree serves as the reference: after a correct partial layout, a full one
 * must move nothing.
 */
using System.Numerics;
using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.Tests.UI;

public class LayoutDirtyTests
{
    /// <summary>
    /// A column of four children (fixed height, label, wrapped text, plain rect) in a panel that
    /// stretches with the canvas, a two-column grid, a self-fitting tag and a free label.
    /// </summary>
    public sealed class Scene : IDisposable
    {
        public Scene()
        {
            Ui = new UiFixture();
            Panel = RectTransform.Create("panel", Ui.Root);
            Panel.AnchorMin = new Vector2(0.1f, 0.1f);
            Panel.AnchorMax = new Vector2(0.9f, 0.9f);
            // With no size delta the panel is exactly the area between its anchors, so a new
            // screen size or canvas scale reaches the column through it.
            Panel.SizeDelta = Vector2.Zero;
            Column = Panel.GameObject.AddComponent<VerticalLayoutGroup>();
            Column.ChildForceExpandHeight = false;
            Column.ChildAlignment = TextAnchor.MiddleCenter;
            Column.Spacing = 5;
            Column.Padding = new RectOffset(10, 10, 10, 10);

            Fixed = RectTransform.Create("fixed", Panel);
            FixedElement = Fixed.GameObject.AddComponent<LayoutElement>();
            FixedElement.PreferredHeight = 50;
            Label = UiFactory.CreateText(Panel, "label", "Stage", new Vector2(1, 1), fontSize: 40);
            // Long enough to wrap, so its height depends on the width the column gives it;
            // switching wrapping off therefore changes the layout.
            Wrapped = UiFactory.CreateText(Panel, "wrapped", "one two three four five six seven eight nine ten eleven twelve", new Vector2(1, 1), fontSize: 60);
            Plain = RectTransform.Create("plain", Panel);

            GridPanel = RectTransform.Create("grid", Ui.Root);
            GridPanel.SizeDelta = new Vector2(300, 300);
            Grid = GridPanel.GameObject.AddComponent<GridLayoutGroup>();
            Grid.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
            Grid.CellSize = new Vector2(80, 40);
            // Three cells fill two rows with two columns but a single row with three, so changing
            // the column count is sure to move one.
            for (int i = 0; i < 3; i++) RectTransform.Create("cell" + i, GridPanel);

            Tag = UiFactory.CreateText(Ui.Root, "tag", "x2", new Vector2(1, 1), fontSize: 30);
            var fitter = Tag.GameObject.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

            // No group or fitter controls this label, so it can be moved without causing layout.
            Free = UiFactory.CreateText(Ui.Root, "free", "Lv.3", new Vector2(80, 40));
            Settle();
        }

        public UiFixture Ui { get; }
        public RectTransform Panel { get; }
        public VerticalLayoutGroup Column { get; }
        public RectTransform Fixed { get; }
        public LayoutElement FixedElement { get; }
        public Text Label { get; }
        public Text Wrapped { get; }
        public RectTransform Plain { get; }
        public RectTransform GridPanel { get; }
        public GridLayoutGroup Grid { get; }
        public Text Tag { get; }
        public Text Free { get; }

        /// <summary>
        /// A running count kept by the canvas update system; tests compare two readings of it and
        /// do not rely on its absolute value.
        /// </summary>
        public long Passes => Ui.World.Runtime.GetSystem<CanvasUpdateSystem>().LayoutPassCount;

        /// <summary>Refreshes until a refresh does no layout pass; fails if that takes more than a few.</summary>
        public void Settle()
        {
            // One refresh may leave work for the next, so several are allowed. Success needs a
            // refresh without a pass, so at most three of the four may still do layout.
            for (int i = 0; i < 4; i++)
            {
                long before = Passes;
                Ui.Refresh();
                if (Passes == before) return;
            }
            Assert.Fail("layout did not settle");
        }

        /// <summary>Every rectangle under the canvas with its place, in tree order.</summary>
        public List<(string Name, Rect Rect, Vector3 Position)> Capture()
        {
            var all = new List<(string, Rect, Vector3)>();
            Walk(Ui.Root, all);
            return all;
        }

        private static void Walk(Transform t, List<(string, Rect, Vector3)> into)
        {
            // A transform without a rectangle is left out, but its children are still visited.
            if (t is RectTransform rt) into.Add((rt.Name, rt.Rect, rt.LocalPosition));
            for (int i = 0; i < t.Children.Count; i++) Walk(t.Children[i], into);
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Passes just the keys to the theory, so a case is reported under a readable name and the test
    /// looks up the action itself.
    /// </summary>
    public static TheoryData<string> Changes() => new(ChangeActions.Keys);

    /// <summary>
    /// One small edit per case. An entry has to cause a layout pass and visibly move or resize
    /// something in the scene, as the test asserts both. The padding case changes the existing
    /// object, so the group's Padding setter is not called and the change has to be noticed in
    /// another way.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> ChangeActions = new()
    {
        ["panel anchors"] = s => s.Panel.AnchorMax = new Vector2(0.6f, 0.9f),
        ["child pivot"] = s => s.Fixed.Pivot = Vector2.Zero,
        ["panel size delta"] = s => s.Panel.SizeDelta = new Vector2(-100, -300),
        ["panel offsets"] = s => s.Panel.OffsetMax = new Vector2(-120, -200),
        ["child moved out of the column"] = s => s.Plain.SetParent(s.Ui.Root, worldPositionStays: false),
        ["child moved into the column"] = s => s.Free.Transform.SetParent(s.Panel, worldPositionStays: false),
        ["child added"] = s => RectTransform.Create("extra", s.Panel).GameObject.AddComponent<LayoutElement>().PreferredHeight = 80,
        ["child removed"] = s => Objects.DestroyImmediate(s.Fixed.GameObject),
        ["children reordered"] = s => s.Wrapped.Transform.SetAsFirstSibling(),
        ["text content"] = s => s.Label.Value = "Stage\nTwo",
        ["text font size"] = s => s.Label.FontSize = 70,
        ["text wrapping"] = s => s.Wrapped.HorizontalOverflow = HorizontalWrapMode.Overflow,
        ["fitted text content"] = s => s.Tag.Value = "x1000",
        ["layout element values"] = s => s.FixedElement.PreferredHeight = 120,
        ["layout element ignoring layout"] = s => s.FixedElement.IgnoreLayout = true,
        ["layout element disabled"] = s => s.FixedElement.Enabled = false,
        ["child deactivated"] = s => s.Fixed.GameObject.SetActive(false),
        ["screen size"] = s => s.Ui.World.Host.Screen.Height = 1200,
        ["canvas scale"] = s => s.Ui.Canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(540, 960),
        ["group spacing"] = s => s.Column.Spacing = 40,
        ["group padding edited in place"] = s => s.Column.Padding.Top = 60,
        ["group alignment"] = s => s.Column.ChildAlignment = TextAnchor.LowerRight,
        ["group expansion"] = s => s.Column.ChildForceExpandHeight = true,
        ["grid cell size"] = s => s.Grid.CellSize = new Vector2(120, 60),
        ["grid column count"] = s => s.Grid.ConstraintCount = 3,
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_affects_layout_is_laid_out_as_a_full_layout_would(string change)
    {
        using var s = new Scene();
        var before = s.Capture();
        // Read before the change, so that a pass run directly by the change counts as well as one
        // run by the refresh.
        long passes = s.Passes;

        ChangeActions[change](s);
        s.Ui.Refresh();

        Assert.True(s.Passes > passes, "no layout pass after the change");
        s.Settle();
        var after = s.Capture();
        // Guards against a case that proves nothing because its change has no effect on the scene.
        Assert.NotEqual(before, after);

        // Laying the whole tree out again, unconditionally, moves nothing further.
        LayoutRebuilder.ApplyTree(s.Ui.Root);
        Assert.Equal(after, s.Capture());
    }

    [Fact]
    public void A_child_placed_by_hand_under_a_group_is_put_back()
    {
        using var s = new Scene();
        var before = s.Capture();
        long passes = s.Passes;
        s.Fixed.AnchoredPosition += new Vector2(30, -20);
        // Confirms that the move took effect, so the match after the refresh comes from the layout
        // putting the child back.
        Assert.NotEqual(before, s.Capture());

        s.Ui.Refresh();
        Assert.True(s.Passes > passes);
        Assert.Equal(before, s.Capture());
    }

    [Fact]
    public void Moving_free_elements_does_no_layout_and_allocates_nothing()
    {
        using var s = new Scene();
        var image = UiFactory.CreateImage(s.Ui.Root, "coin", new Vector2(30, 30), Color.White);
        // Adding the coin may itself call for layout, so that is finished before the counter is
        // read.
        s.Settle();
        var column = s.Capture();
        long passes = s.Passes;

        for (int i = 0; i < 30; i++)
        {
            ((RectTransform)s.Free.Transform).AnchoredPosition += new Vector2(3, 2);
            // The coin is moved through its world position and the label through its anchored
            // position, so both ways of moving are covered.
            image.Transform.Position += new Vector3(-1, 4, 0);
            s.Ui.World.Step();
        }
        Assert.Equal(passes, s.Passes);

        // The refresh path has already run many times by now, so one-time costs of first use do
        // not count. The figure covers just this thread, and the loop calls Refresh alone instead
        // of stepping the whole world.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            ((RectTransform)s.Free.Transform).AnchoredPosition += new Vector2(1, -1);
            s.Ui.Refresh();
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(passes, s.Passes);

        // Only the free elements moved; the column, the grid and the tag are where they were.
        var now = s.Capture();
        // Moving elements does not change the tree order, so entries with the same index belong to
        // the same element.
        for (int i = 0; i < column.Count; i++)
            if (column[i].Name is not ("free" or "coin")) Assert.Equal(column[i], now[i]);
    }

    [Fact]
    public void A_controller_enabled_again_lays_out_what_changed_while_it_was_off()
    {
        using var s = new Scene();
        s.Column.Enabled = false;
        // Lets any effect of switching the group off finish first, so the count below reflects
        // just the spacing change.
        s.Settle();
        long passes = s.Passes;
        s.Column.Spacing = 50;
        s.Ui.Refresh();
        // A change to a disabled group costs no layout pass.
        Assert.Equal(passes, s.Passes);

        s.Column.Enabled = true;
        s.Settle();
        // Enabling the group must bring in the spacing of 50 set while it was off; the comparison
        // with a full layout below shows that nothing was missed.
        Assert.True(s.Passes > passes);
        var after = s.Capture();
        LayoutRebuilder.ApplyTree(s.Ui.Root);
        Assert.Equal(after, s.Capture());
    }
}
