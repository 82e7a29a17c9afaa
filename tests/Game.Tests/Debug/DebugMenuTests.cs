/*
 * Checks the debug menu's builder calls and controls on a bare menu, without the game. A MenuWorld
 * loads a scene holding the menu, runs the test's callback to add controls, then steps one frame,
 * so controls captured in the callback are ready once the constructor returns. Tests then open the
 * menu directly or send taps, typing and drags through the pointer and text input, and read the
 * result from the widgets, the recorded setter calls and the captured log. Setters may already run
 * during construction, so several tests clear their record before the action they measure.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

namespace MergeLanes.Game.Tests.Debug;

public sealed class DebugMenuTests
{
    /// <summary>
    /// The node that controls land under while no group is open; it exists only once the menu's
    /// scene has loaded.
    /// </summary>
    private static Transform Top(DebugMenu menu) => menu.m_TopTransform!;

    [Fact]
    public void Controls_are_copies_of_their_templates_nested_as_the_begin_and_end_calls_say()
    {
        using var world = new MenuWorld(menu =>
        {
            menu.AddButton("A", null);
            menu.BeginHorizontalLayoutGroup();
            menu.AddSpace();
            menu.BeginVerticalLayoutGroup();
            menu.AddToggle("B", null, null);
            menu.AddIntSlider("C", null, null, 0, 10);
            menu.EndLayoutGroup();
            // The vertical group was ended just above, so the grid becomes its sibling inside the
            // horizontal group. The next two ends close the grid and then the horizontal group,
            // which puts E back at the top.
            menu.BeginGridLayoutGroup();
            menu.AddFloatSlider("D", null, null, 0f, 1f);
            menu.EndLayoutGroup();
            menu.EndLayoutGroup();
            menu.AddButton("E", null);
        });

        // Tree writes a group as the first letter of its layout type's name, so H, V and G stand
        // for horizontal, vertical and grid.
        Assert.Equal("button A, H[space, V[toggle B, int C], G[float D]], button E", MenuWorld.Tree(Top(world.Menu)));
        Assert.Empty(world.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void One_end_too_many_warns_once_and_later_controls_stay_at_the_top()
    {
        using var world = new MenuWorld(menu =>
        {
            menu.BeginHorizontalLayoutGroup();
            menu.AddButton("in", null);
            menu.EndLayoutGroup();
            // The first end has already returned to the top, so this one has no parent group to go
            // to. It must warn and leave the insertion point alone, or "after" would be lost or
            // misplaced.
            menu.EndLayoutGroup();
            menu.AddButton("after", null);
        });

        Assert.Equal("H[button in], button after", MenuWorld.Tree(Top(world.Menu)));
        Assert.Equal(new[] { "これ以上階層を上がれません." }, world.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_kind_the_templates_lack_logs_its_name_and_creates_nothing()
    {
        using var world = new MenuWorld(menu =>
        {
            // An asset without its last element, the grid group.
            menu.m_DebugParam!.m_UIDatas = menu.m_DebugParam.m_UIDatas[..^1];
            // The failed begin must not open a level either: the button added next still has to
            // land at the top.
            Assert.Null(menu.BeginGridLayoutGroup());
            menu.AddButton("still here", null);
        });

        Assert.Equal("button still here", MenuWorld.Tree(Top(world.Menu)));
        Assert.Equal(new[] { "無効な番号です。UIType[GridLayoutGroup]" }, world.Log.Messages(LogLevel.Error));
        // A value outside the enum has no name, so the message shows the number -1. Last is used
        // because the log still holds the grid group's error.
        Assert.Null(world.Menu.m_DebugParam!.GetUIData((DebugParam.UIType)(-1)));
        Assert.Equal("無効な番号です。UIType[-1]", world.Log.Messages(LogLevel.Error).Last());
    }

    [Fact]
    public void Opening_shows_the_background_refreshes_and_runs_the_open_action_closing_runs_the_close_action()
    {
        var calls = new List<string>();
        using var world = new MenuWorld();
        world.Menu.OnOpenAction = () => calls.Add("open");
        world.Menu.OnCloseAction = () => calls.Add("close");
        // A closed menu is transparent and also lets touches through. Both values must change
        // together, or an invisible background would swallow taps meant for what lies beneath.
        var bg = world.Menu.m_BgCanvasGroup!;
        Assert.Equal((0f, false), (bg.Alpha, bg.BlocksRaycasts));

        // ToggleOpen returns the state it has just entered: true after opening, false after
        // closing.
        Assert.True(world.Menu.ToggleOpen());
        Assert.Equal((1f, true), (bg.Alpha, bg.BlocksRaycasts));
        Assert.False(world.Menu.ToggleOpen());
        Assert.Equal((0f, false), (bg.Alpha, bg.BlocksRaycasts));

        Assert.Equal(new[] { "open", "close" }, calls);
    }

    [Fact]
    public void A_button_tapped_runs_its_callback()
    {
        int clicks = 0;
        DebugButton? button = null;
        using var world = new MenuWorld(menu => button = menu.AddButton("Press", () => clicks++));

        // Two separate taps must give two calls, so a press may not be lost or counted twice.
        world.Tap(button!);
        world.Tap(button!);

        Assert.Equal(2, clicks);
        Assert.Equal("Press", button!.Title);
    }

    [Fact]
    public void A_toggle_starts_from_its_getter_and_a_tap_flips_it_through_the_setter_and_its_colour()
    {
        bool value = true;
        var set = new List<bool>();
        DebugToggle? toggle = null;
        using var world = new MenuWorld(menu => toggle = menu.AddToggle("Flag", () => value, v => { value = v; set.Add(v); }));
        Assert.True(toggle!.Toggle!.IsOn);
        // Building the toggle has already passed the getter's true to the setter once, so the
        // record starts with one entry before any tap.
        Assert.Equal(new[] { true }, set);
        Assert.Equal(toggle.m_OnColor, toggle.m_Image!.Color);

        world.Tap(toggle);

        Assert.False(value);
        Assert.Equal(new[] { true, false }, set);
        Assert.Equal(toggle.m_OffColor, toggle.m_Image.Color);
    }

    [Fact]
    public void Opening_shows_values_changed_elsewhere_and_calls_each_setter_with_them_but_leaves_a_matching_toggle_alone()
    {
        int level = 2;
        bool flag = false, same = true;
        var log = new List<string>();
        DebugIntSlider? slider = null;
        DebugToggle? flagToggle = null;
        using var world = new MenuWorld(menu =>
        {
            // These setters only write to the log and never store the value, so what the controls
            // show after opening can come only from the getters.
            slider = menu.AddIntSlider("Level", () => level, v => log.Add("level " + v), 1, 7);
            flagToggle = menu.AddToggle("Flag", () => flag, v => log.Add("flag " + v));
            menu.AddToggle("Same", () => same, v => log.Add("same " + v));
        });
        // Drops the setter calls made while the controls were built, leaving only those caused by
        // opening.
        log.Clear();
        level = 5;
        flag = true;

        world.Menu.ToggleOpen();

        // The entries follow the order in which the controls were added. "Same" is missing because
        // its toggle already matched its getter.
        Assert.Equal(new[] { "level 5", "flag True" }, log);
        Assert.Equal(5f, slider!.Slider!.Value);
        Assert.Equal("Level: 5", slider.m_Text!.Value);
        Assert.True(flagToggle!.Toggle!.IsOn);
    }

    [Fact]
    public void A_getter_outside_the_range_shows_and_sets_the_clamped_value()
    {
        int level = 3;
        var set = new List<int>();
        DebugIntSlider? slider = null;
        using var world = new MenuWorld(menu => slider = menu.AddIntSlider("Level", () => level, set.Add, 1, 7));
        set.Clear();
        level = 12;

        world.Menu.ToggleOpen();

        // The getter's 12 is cut to the maximum of 7, and the widget, the label and the setter all
        // receive that 7. The level variable stays 12, because this setter only records.
        Assert.Equal(7f, slider!.Slider!.Value);
        Assert.Equal("Level: 7", slider.m_Text!.Value);
        Assert.Equal(new[] { 7 }, set);
    }

    /// <summary>
    /// The slider starts at 2 in a range of 1 to 7. 12 is cut to 7 and -3 is raised to 1, while
    /// empty text and 3000000000, which exceeds the int maximum of 2147483647, are no usable
    /// integers and leave 2 in place.
    /// </summary>
    [Theory]
    [InlineData("12", 7)]
    [InlineData("4", 4)]
    [InlineData("-3", 1)]
    [InlineData("", 2)]
    [InlineData("3000000000", 2)]
    public void A_number_typed_into_an_integer_slider_moves_it_within_its_range_and_other_text_changes_nothing(string typed, int expected)
    {
        var set = new List<int>();
        DebugIntSlider? slider = null;
        using var world = new MenuWorld(menu => slider = menu.AddIntSlider("Level", () => 2, set.Add, 1, 7));
        set.Clear();

        world.Type(slider!, typed);

        Assert.Equal(expected, (int)slider!.Slider!.Value);
        Assert.Equal($"Level: {expected}", slider.m_Text!.Value);
        // No accepted case ends at 2, so an expected 2 marks rejected text, for which the setter
        // must not run at all.
        Assert.Equal(expected == 2 ? Array.Empty<int>() : new[] { expected }, set);
        // The field keeps the text as typed even when the value was clamped: after "12" it still
        // reads 12 while the label says 7.
        Assert.Equal(typed, slider.InputField!.Text);
    }

    [Fact]
    public void Letters_typed_into_an_integer_slider_are_not_taken_and_change_nothing()
    {
        DebugIntSlider? slider = null;
        using var world = new MenuWorld(menu => slider = menu.AddIntSlider("Level", null, null, 1, 7));

        world.Type(slider!, "abc");

        // With no getter the slider rests at its minimum, here 1.
        Assert.Equal(1f, slider!.Slider!.Value);
        // Letters never enter the field, unlike an out-of-range number, which stays visible there.
        Assert.Equal("", slider.InputField!.Text);
    }

    /// <summary>
    /// 0.25 is taken as it is, 2.5 is cut to the maximum and labelled "1" without decimals, and a
    /// lone minus sign is no number, so the starting 0.5 remains.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25f, "Speed: 0.25")]
    [InlineData("2.5", 1f, "Speed: 1")]
    [InlineData("-", 0.5f, "Speed: 0.5")]
    public void A_decimal_slider_shows_its_value_in_general_form_and_takes_typed_decimals(string typed, float expected, string label)
    {
        var set = new List<float>();
        DebugFloatSlider? slider = null;
        using var world = new MenuWorld(menu => slider = menu.AddFloatSlider("Speed", () => 0.5f, set.Add, 0f, 1f));
        Assert.Equal("Speed: 0.5", slider!.m_Text!.Value);

        world.Type(slider, typed);

        Assert.Equal(expected, slider.Slider!.Value);
        Assert.Equal(label, slider.m_Text.Value);
        Assert.False(slider.Slider.WholeNumbers);
    }

    [Fact]
    public void Dragging_an_integer_slider_sets_whole_numbers_through_the_setter()
    {
        var set = new List<int>();
        DebugIntSlider? slider = null;
        using var world = new MenuWorld(menu => slider = menu.AddIntSlider("Level", null, set.Add, 1, 7));
        // Brings the layout up to date first, because the track's rectangle and matrix are read
        // directly below.
        world.Host.Runtime.GetSystem<CanvasUpdateSystem>().Refresh();
        var track = (RectTransform)slider!.Slider!.Transform;
        var rect = track.Rect;
        var left = track.LocalToWorldMatrix;
        // Both ends of the drag lie one unit inside the track at mid-height, so the press lands on
        // the slider. The matrix turns these local points into the world coordinates handed to the
        // pointer.
        var from = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(rect.X + 1f, rect.Center.Y, 0f), left);
        var to = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(rect.XMax - 1f, rect.Center.Y, 0f), left);

        world.Host.Pointer.Drag(new(from.X, from.Y), new(to.X, to.Y), 6);
        world.Host.Step(10);

        Assert.Equal(7, (int)slider.Slider.Value);
        // Values passed on the way may also reach the setter, so only the last one is fixed at 7
        // and the others need only lie within the range.
        Assert.Equal(7, set[^1]);
        Assert.All(set, v => Assert.InRange(v, 1, 7));
    }
}
