/*
 * Checks which element a touch reaches, which pointer events follow from it, and what ends up in
 * the draw list. Probes write entries such as "a.down" to a journal shared within a test, so one
 * list shows the order of events across elements and fingers. Pointer actions are queued on the
 * fixture and played as the world steps. Hit testing and drawing are tested against the same
 * things: sibling order, canvas sorting order, canvas groups, and inactive or disabled elements.
 */
using System.Numerics;
using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// The middle of the 540×960 test screen, where elements from the factory sit unless they are
    /// moved.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Without a size the probe covers 400×400 canvas units, which is 200×200 px on screen, so
    /// probes made this way overlap at Centre.
    /// </summary>
    private static EventProbe Probe(Transform parent, string name, List<string> journal, Vector2? size = null)
    {
        var image = UiFactory.CreateImage(parent, name, size ?? new Vector2(400, 400), Color.White);
        var probe = image.GameObject.AddComponent<EventProbe>();
        probe.Journal = journal;
        return probe;
    }

    [Fact]
    public void The_topmost_target_takes_the_press_by_sibling_order_canvas_order_and_activity()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var back = Probe(ui.Root, "back", journal);
        // Created later under the same parent, so it lies above "back".
        var front = Probe(ui.Root, "front", journal);

        Assert.Same(front.GameObject, ui.Events.RaycastTop(Centre).GameObject);

        var overlay = UiFactory.CreateCanvas("overlay", sortingOrder: 5);
        var top = Probe(overlay.Transform, "top", journal);
        // A canvas enabled first but sorted higher still wins.
        overlay.SortingOrder = 5;
        ui.Canvas.SortingOrder = 0;
        Assert.Same(top.GameObject, ui.Events.RaycastTop(Centre).GameObject);

        var hits = ui.Events.RaycastAll(Centre, new List<RaycastResult>());
        // Hits come topmost first, and the canvas order outranks the sibling order.
        Assert.Equal(new[] { "top", "front", "back" }, hits.Select(h => h.GameObject.Name));

        top.GameObject.SetActive(false);
        // Two ways out of hit testing are mixed here: "top" is inactive as a whole, while "front"
        // stays visible and merely stops being a target.
        front.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(back.GameObject, ui.Events.RaycastTop(Centre).GameObject);
        // The probe covers x 170 to 370 and y 380 to 580, so this corner point hits nothing.
        Assert.False(ui.Events.IsPointerOverUI(new Vector2(10, 10)));
        back.GetComponent<Image>()!.Enabled = false;
        Assert.False(ui.Events.IsPointerOverUI(Centre));
    }

    [Fact]
    public void A_group_that_does_not_block_lets_touches_through_its_whole_subtree()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var behind = Probe(ui.Root, "behind", journal);
        var group = UiFactory.CreateGroup(ui.Root, "overlay");
        var inner = UiFactory.CreateStretched(group.Transform, "inner");
        // Sits two levels below the group, so the test shows that the group's setting reaches
        // deeper than its direct children.
        var covering = Probe(inner, "covering", journal);

        Assert.True(ui.Events.IsPointerOverUI(Centre));
        Assert.Same(covering.GameObject, ui.Events.RaycastTop(Centre).GameObject);

        group.BlocksRaycasts = false;
        Assert.Same(behind.GameObject, ui.Events.RaycastTop(Centre).GameObject);

        // A nested group that ignores its parents blocks again; alpha has no say in touches.
        var own = inner.GameObject.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        own.Alpha = 0f;
        Assert.Same(covering.GameObject, ui.Events.RaycastTop(Centre).GameObject);

        behind.GameObject.SetActive(false);
        // With "behind" inactive and this nested group letting touches through, nothing is left to
        // hit.
        own.BlocksRaycasts = false;
        Assert.False(ui.Events.IsPointerOverUI(Centre));
    }

    [Fact]
    public void Nested_group_alphas_multiply_until_a_group_ignores_its_parents()
    {
        using var ui = new UiFixture();
        var outer = UiFactory.CreateGroup(ui.Root, "outer");
        var inner = UiFactory.CreateGroup(outer.Transform, "inner");
        var leaf = RectTransform.Create("leaf", inner.Transform);
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;

        // Both groups count: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(leaf), 5);
        inner.IgnoreParentGroups = true;
        // The walk upwards stops at the inner group, so its own 0.5 is the result.
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(leaf), 5);
        outer.Alpha = 7f;
        // Alpha is clamped to at most 1 when it is set, so reading it back gives 1 and not 7.
        Assert.Equal(1f, outer.Alpha);
    }

    /// <summary>
    /// Expected journal for each scripted gesture. A click needs the press and the release on the
    /// same element; leaving in between does no harm if the finger comes back. Exit also follows a
    /// release, since a lifted finger no longer hovers. An element deactivated while held gets exit
    /// but neither up nor click, and a finger that slides on from outside gets enter without down.
    /// </summary>
    public static TheoryData<string, string[]> Gestures => new()
    {
        { "tap", new[] { "a.enter", "a.down", "a.up", "a.click", "a.exit" } },
        { "press-hold-release", new[] { "a.enter", "a.down", "a.up", "a.click", "a.exit" } },
        { "slide-off", new[] { "a.enter", "a.down", "a.exit", "a.up" } },
        { "slide-off-and-back", new[] { "a.enter", "a.down", "a.exit", "a.enter", "a.up", "a.click", "a.exit" } },
        { "deactivate-while-held", new[] { "a.enter", "a.down", "a.exit" } },
        { "press-outside-release-on", new[] { "a.enter", "a.exit" } },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Pointer_gestures_deliver_down_click_and_exit(string gesture, string[] expected)
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var a = Probe(ui.Root, "a", journal, new Vector2(200, 200)); // 100×100 px at the centre
        var off = new Vector2(10, 10);
        var p = ui.Pointer;
        switch (gesture)
        {
            case "tap": p.Tap(Centre); break;
            case "press-hold-release": p.Press(Centre).Hold(3).Release(); break;
            case "slide-off": p.Press(Centre).MoveTo(off).Release(); break;
            case "slide-off-and-back": p.Press(Centre).MoveTo(off).MoveTo(Centre).Release(); break;
            case "deactivate-while-held":
                p.Press(Centre);
                // The press has to be played before the element is switched off, otherwise there
                // would be no held press to break.
                ui.World.Step();
                a.GameObject.SetActive(false);
                p.Hold(2).Release();
                break;
            case "press-outside-release-on": p.Press(off).MoveTo(Centre).Release(); break;
        }
        // Pointer actions play one per step, so the world runs on past the last release and any
        // late or surplus event would show in the journal.
        ui.World.Step(6);

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Each_finger_presses_hovers_and_clicks_on_its_own()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var left = Probe(ui.Root, "left", journal, new Vector2(200, 200));
        var right = Probe(ui.Root, "right", journal, new Vector2(200, 200));
        ((RectTransform)left.Transform).AnchoredPosition = new Vector2(-300, 0);
        ((RectTransform)right.Transform).AnchoredPosition = new Vector2(300, 0);
        // At 300 canvas units, or 150 px, to either side of the centre, the two 100 px squares
        // span x 70 to 170 and 370 to 470 and do not overlap.
        var leftPoint = RectTransformUtility.GetScreenCenter(left);
        var rightPoint = RectTransformUtility.GetScreenCenter(right);

        ui.Pointer.Press(leftPoint);
        ui.Pointer.Finger(1).Press(rightPoint);
        ui.World.Step();
        Assert.Equal(2, Input.TouchCount);
        ui.Pointer.Finger(1).Release();
        ui.World.Step();
        // Both presses land in the same step, with the first finger handled before finger 1. The
        // release of finger 1 produces nothing for "left", whose finger is still down.
        Assert.Equal(new[] { "left.enter", "left.down", "right.enter", "right.down", "right.up", "right.click", "right.exit" }, journal);
        Assert.Equal(1, Input.TouchCount);

        // Both fingers on one element: each ends its own press.
        journal.Clear();
        ui.Pointer.Finger(2).Press(leftPoint);
        ui.World.Step();
        ui.Pointer.Release();
        ui.World.Step();
        // Enter and down come from finger 2, while up, click and exit come from the first finger,
        // which had been holding since the start. Finger 2 is still down afterwards.
        Assert.Equal(new[] { "left.enter", "left.down", "left.up", "left.click", "left.exit" }, journal);

        // A finger no longer reported (multi-touch switched off) ends without a click.
        journal.Clear();
        ui.World.Runtime.MultiTouchEnabled = false;
        ui.Pointer.Finger(2).Release();
        ui.World.Step();
        Assert.Equal(new[] { "left.exit" }, journal);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Down_goes_to_the_nearest_handler_up_the_hierarchy()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var parent = Probe(ui.Root, "parent", journal);
        // A plain image without a probe: it is what the touch hits, but the events have to climb
        // to the parent.
        var child = UiFactory.CreateImage(parent.Transform, "child", new Vector2(100, 100), Color.White);

        ui.Tap(child);

        Assert.Equal(new[] { "parent.enter", "parent.down", "parent.up", "parent.click", "parent.exit" }, journal);
    }

    [Fact]
    public void Button_clicks_only_while_interactable_and_tints_while_pressed()
    {
        using var ui = new UiFixture();
        var button = UiFactory.CreateButton(ui.Root, "b", "Go", new Vector2(300, 120), Color.White);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var image = button.GetComponent<Image>()!;

        ui.Tap(button);
        Assert.Equal(1, clicks);

        ui.Pointer.Press(RectTransformUtility.GetScreenCenter(button));
        ui.World.Step();
        // The finger is still down here, so the pressed tint can be seen; the release below both
        // clicks and restores the normal colour.
        Assert.Equal(button.Colors.Pressed, image.TintColor);
        ui.Pointer.Release();
        ui.World.Step();
        Assert.Equal(2, clicks);
        Assert.Equal(button.Colors.Normal, image.TintColor);

        button.Interactable = false;
        ui.Tap(button);
        button.Interactable = true;
        // The button's own flag is back on, so the group on the same object is now the sole reason
        // for the tap to be refused.
        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Tap(button);
        Assert.Equal(2, clicks);

        group.Interactable = true;
        // The button can be clicked again from here on, so the unchanged count shows that the
        // listeners are gone.
        button.OnClick.RemoveAllListeners();
        ui.Tap(button);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_button_shown_under_a_locked_group_loses_its_disabled_tint_when_the_group_unlocks()
    {
        using var ui = new UiFixture();
        var group = UiFactory.CreateGroup(ui.Root, "held");
        var button = UiFactory.CreateButton(group.Transform, "b", "Go", new Vector2(300, 120), Color.White);
        var image = button.GetComponent<Image>()!;
        button.GameObject.SetActive(false);

        // The group is locked while the button is inactive, so the button has to look at the group
        // when it is activated instead of relying on a change it would have noticed.
        group.Interactable = false;
        button.GameObject.SetActive(true);
        Assert.Equal(button.Colors.Disabled, image.TintColor);

        group.Interactable = true;
        // Locking shows at once on activation, but the unlock is picked up by an active button
        // during the next step.
        ui.World.Step();
        Assert.Equal(button.Colors.Normal, image.TintColor);
    }

    [Fact]
    public void Listeners_added_during_a_click_run_from_the_next_click_and_a_throwing_one_is_logged()
    {
        using var ui = new UiFixture();
        var button = UiFactory.CreateButton(ui.Root, "b", "Go", new Vector2(300, 120), Color.White);
        var calls = new List<string>();
        button.OnClick.AddListener(() => { calls.Add("first"); button.OnClick.AddListener(() => calls.Add("late")); });
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Comes after the throwing listener to show that one failure does not keep the rest from
        // running.
        button.OnClick.AddListener(() => calls.Add("third"));

        ui.Tap(button);

        Assert.Equal(new[] { "first", "third" }, calls);
        Assert.Contains(ui.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        button.OnClick.Invoke();
        // The second round runs one "late", the one added by the first click. The "late" added
        // during this round waits for the next, and because it is appended, it runs after "third".
        Assert.Equal(new[] { "first", "third", "first", "third", "late" }, calls);
    }
}

public class DrawListTests
{
    [Fact]
    public void Graphics_draw_bottom_first_with_group_alpha_and_hidden_subtrees_and_disabled_graphics_left_out()
    {
        using var ui = new UiFixture();
        // Created before the other elements but sorted higher, so its image must come last in the
        // list.
        var top = UiFactory.CreateCanvas("top", sortingOrder: 3);
        UiFactory.CreateImage(top.Transform, "over", new Vector2(10, 10), Color.White);
        var group = UiFactory.CreateGroup(ui.Root, "group");
        group.Alpha = 0.5f;
        // A button brings two graphics, its image and a child named "Text", and both take the
        // group's alpha.
        UiFactory.CreateButton(group.Transform, "button", "Go", new Vector2(10, 10), Color.White);
        UiFactory.CreateImage(ui.Root, "after", new Vector2(10, 10), Color.White);
        var faded = UiFactory.CreateGroup(ui.Root, "faded");
        faded.Alpha = 0f;
        UiFactory.CreateImage(faded.Transform, "invisible", new Vector2(10, 10), Color.White);
        var hidden = UiFactory.CreateImage(ui.Root, "hidden", new Vector2(10, 10), Color.White);
        hidden.GameObject.SetActive(false);
        UiFactory.CreateImage(ui.Root, "disabled", new Vector2(10, 10), Color.White).Enabled = false;
        // This image is active itself; it is left out because its parent is inactive.
        UiFactory.CreateImage(hidden.Transform, "under hidden", new Vector2(10, 10), Color.White);

        var items = new List<UiDrawItem>();
        UiDrawList.Collect(ui.World.Runtime, items);

        // "invisible" is missing as well: a group alpha of 0 drops its graphics from the list
        // instead of listing them with alpha 0.
        Assert.Equal(new[] { "button", "Text", "after", "over" }, items.Select(i => i.Graphic.Name));
        Assert.Equal(new[] { 0.5f, 0.5f, 1f, 1f }, items.Select(i => i.GroupAlpha));
        Assert.Same(top, items[^1].Canvas);
    }
}
