/*
 * Checks how anchors, pivots, offsets and the canvas scale turn into rectangles, both in canvas
 * units and in screen pixels. Most tests place a RectTransform under the fixture's root, whose
 * canvas is 1080×1920 units on a 540×960 screen, so a length in units is halved on screen.
 * RectTransformUtility supplies the screen rectangles and converts points back into local space.
 * Screen coordinates have their origin at the bottom left with y upward. Changes to the scaler or
 * the canvas are followed by a Refresh or a world step before the results are read.
 */
using System.Numerics;
using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The reference size is 1080×1920. A 1080×960 screen has a width ratio of 1 and a height ratio
    /// of 0.5; halfway between them in log space is 2 to the power -0.5, about 0.7071, not the
    /// plain average 0.75.
    /// </summary>
    [Theory]
    // screen, reference, match → scale factor
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1080, 960, 0f, 1f)]      // by width
    [InlineData(1080, 960, 1f, 0.5f)]    // by height
    [InlineData(1080, 960, 0.5f, 0.70710677f)] // halfway in log space
    public void Scaler_matches_width_or_height(int w, int h, float match, float expected)
    {
        using var ui = new UiFixture(w, h);
        ui.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        ui.Refresh();

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        // The root measures the screen divided by the scale, so multiplying back has to cover the
        // screen exactly. The looser tolerance absorbs the rounding in the expected factor.
        UiAssert.Near(new Vector2(w / expected, h / expected), ui.Root.Rect.Size, 0.01f);
        UiAssert.Near(new Rect(0, 0, w, h), RectTransformUtility.GetScreenRect(ui.Root), 0.01f);
    }

    /// <summary>
    /// Second case: the top-right corner sits at (1080 - 20, 1920 - 40) = (1060, 1880), so the
    /// lower-left is (860, 1780), which halves to (430, 890). On a stretched axis sizeDelta is
    /// added to the parent's size, so -100 and -200 give 980×1720 units, or 490×860 pixels.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → screen rect (540×960, scale 0.5)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new Rect(220, 455, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(200, 100), new(-20, -40), new Rect(430, 890, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(10, 10), new Rect(5, 5, 50, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-100, -200), Vector2.Zero, new Rect(25, 50, 490, 860) },
        { new(0, 1), new(1, 1), new(0.5f, 1f), new(0, 300), Vector2.Zero, new Rect(0, 810, 540, 150) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchored_rect_lands_on_screen_under_a_scaled_canvas(Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 pos, Rect expected)
    {
        using var ui = new UiFixture();
        var rt = RectTransform.Create("r", ui.Root);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;

        UiAssert.Near(expected, RectTransformUtility.GetScreenRect(rt));
        // Reading the position back shows that setting anchors, pivot and size beforehand left the
        // stored value consistent with what was assigned.
        UiAssert.Near(pos, rt.AnchoredPosition);
    }

    [Fact]
    public void Stretched_children_follow_a_resized_screen_and_keep_their_anchored_position()
    {
        using var ui = new UiFixture();
        var panel = UiFactory.CreateStretched(ui.Root, "panel");
        var corner = RectTransform.Create("corner", panel);
        // Anchors and pivot all sit at the bottom-right corner, so the position is the distance
        // between the two corners whatever the panel's size.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(1, 0);
        corner.SizeDelta = new Vector2(100, 100);
        corner.AnchoredPosition = new Vector2(-10, 10);

        ui.World.Host.Screen.Width = 1080;
        ui.World.Host.Screen.Height = 2400;
        // An ordinary world step has to pick up the new screen size; no explicit Refresh is
        // called.
        ui.World.Step();

        // 1080 pixels match the reference width, so the scale becomes 1 and the extra height turns
        // into canvas units. The corner's left edge is then 1080 - 10 - 100 = 970 in both units
        // and pixels.
        UiAssert.Near(new Vector2(1080, 2400), panel.Rect.Size);
        UiAssert.Near(new Vector2(-10, 10), corner.AnchoredPosition);
        UiAssert.Near(new Rect(970, 10, 100, 100), RectTransformUtility.GetScreenRect(corner));
    }

    [Fact]
    public void Offsets_set_the_margins_inside_a_stretched_rect()
    {
        using var ui = new UiFixture();
        var rt = RectTransform.Create("r", ui.Root);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // OffsetMin is measured from the lower-left anchor and OffsetMax from the upper-right one,
        // so insets on the far sides are negative.
        rt.OffsetMin = new Vector2(100, 200);
        rt.OffsetMax = new Vector2(-300, -400);

        UiAssert.Near(new Vector2(100, 200), rt.OffsetMin);
        UiAssert.Near(new Vector2(-300, -400), rt.OffsetMax);
        // The margins take 100 + 300 across and 200 + 400 down, leaving 680×1320 units, which is
        // 340×660 pixels starting at (50, 100).
        UiAssert.Near(new Vector2(1080 - 400, 1920 - 600), rt.Rect.Size);
        UiAssert.Near(new Rect(50, 100, 340, 660), RectTransformUtility.GetScreenRect(rt));
    }

    /// <summary>
    /// The two parents have different anchors and positions, so keeping the anchored position moves
    /// the child in the world, and keeping the world position changes its anchored one.
    /// </summary>
    [Fact]
    public void Reparenting_keeps_the_anchored_layout_or_the_world_position()
    {
        using var ui = new UiFixture();
        var a = RectTransform.Create("a", ui.Root);
        a.AnchorMin = a.AnchorMax = Vector2.Zero;
        a.SizeDelta = new Vector2(200, 200);
        a.AnchoredPosition = new Vector2(100, 100);
        var b = RectTransform.Create("b", ui.Root);
        b.AnchorMin = b.AnchorMax = Vector2.One;
        b.AnchoredPosition = new Vector2(-50, -50);

        var kept = RectTransform.Create("kept");
        kept.SetParent(a, worldPositionStays: false);
        kept.AnchoredPosition = new Vector2(10, 0);
        kept.SetParent(b, worldPositionStays: false);
        UiAssert.Near(new Vector2(10, 0), kept.AnchoredPosition);

        // The position has to be read before the move, while b is still the parent. Only x and y
        // are compared.
        var world = kept.Position;
        kept.SetParent(a, worldPositionStays: true);
        UiAssert.Near(new Vector2(world.X, world.Y), new Vector2(kept.Position.X, kept.Position.Y));
    }

    /// <summary>
    /// Runs the same layout first as an overlay, where null is passed for the camera, and then
    /// through a camera, and expects the same pixels from both.
    /// </summary>
    [Fact]
    public void Screen_points_convert_to_local_points_for_overlay_and_camera_canvases()
    {
        using var ui = new UiFixture();
        var rt = RectTransform.Create("r", ui.Root);
        rt.SizeDelta = new Vector2(400, 400);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(ui.Root, new Vector2(270, 480), null, out var centre));
        UiAssert.Near(Vector2.Zero, centre);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(ui.Root, new Vector2(0, 0), null, out var corner));
        // The root's local origin is its centre, so the screen's lower-left corner is minus half
        // of 1080×1920.
        UiAssert.Near(new Vector2(-540, -960), corner);
        // The 400-unit square covers 200 pixels around the centre (270, 480), so its right edge is
        // at x = 370. A point on that edge still counts as inside, and one pixel further does not.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(370, 480)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(371, 480)));

        // The same layout in front of a camera maps to the same screen pixels.
        var camObj = new GameObject("uicam");
        var cam = camObj.AddComponent<Camera>();
        // An off-origin camera makes the canvas's world coordinates differ from its pixels, so
        // code that skipped the projection would fail the checks below.
        camObj.Transform.Position = new Vector3(3, 4, -20);
        ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = cam;
        ui.Canvas.PlaneDistance = 10;
        ui.Refresh();

        // The tolerance is wider because the values now pass through the camera's projection.
        UiAssert.Near(new Rect(170, 380, 200, 200), RectTransformUtility.GetScreenRect(rt), 0.05f);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(ui.Root, new Vector2(0, 0), cam, out var camCorner));
        UiAssert.Near(new Vector2(-540, -960), camCorner, 0.05f);
        var screen = RectTransformUtility.WorldToScreenPoint(cam, rt.Position);
        UiAssert.Near(new Vector2(270, 480), screen, 0.05f);

        // Touches find it through the canvas's camera too.
        var image = rt.GameObject.AddComponent<Image>();
        // The square spans 170..370 by 380..580 pixels, so (365, 575) lies just inside its
        // top-right corner and (375, 575) just outside the right edge.
        Assert.Same(image, ui.Events.RaycastTop(new Vector2(365, 575)).Graphic);
        Assert.False(ui.Events.RaycastTop(new Vector2(375, 575)).IsValid);
    }
}
