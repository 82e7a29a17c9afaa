/*
 * Drives sliders, toggles and input fields through a UiFixture and checks both the values they end
 * on and the events they raise. MakeSlider and MakeInput build a control and hook its event to a
 * list owned by the test, so the list records how many notifications came and in what order.
 * Values are set directly or through scripted pointer and keyboard input. Scripted input is queued
 * and takes effect when the world steps, while the fixture's Tap has done its work by the time it
 * returns.
 */
using System.Numerics;
using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.Tests.UI;

public class ControlTests
{
    private static Slider MakeSlider(UiFixture ui, List<float> changes)
    {
        // 800×80 canvas units = 400×40 px centred on the screen; the handle slides over the whole width.
        var body = UiFactory.CreateImage(ui.Root, "slider", new Vector2(800, 80), Color.Gray);
        var slider = body.GameObject.AddComponent<Slider>();
        var area = UiFactory.CreateStretched(body.Transform, "Handle Slide Area");
        var handle = UiFactory.CreateImage(area, "Handle", new Vector2(40, 80), Color.White);
        slider.HandleRect = (RectTransform)handle.Transform;
        slider.OnValueChanged.AddListener(changes.Add);
        return slider;
    }

    [Theory]
    // min, max, whole numbers, input → value
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 3f, 1f)]
    [InlineData(1f, 7f, true, 12f, 7f)]
    [InlineData(1f, 7f, true, -5f, 1f)]
    [InlineData(1f, 7f, true, 3.4f, 3f)]
    [InlineData(1f, 7f, true, 3.6f, 4f)]
    [InlineData(-10f, 10f, true, -2.7f, -3f)]
    public void Slider_value_is_clamped_and_rounded(float min, float max, bool whole, float input, float expected)
    {
        using var ui = new UiFixture();
        var changes = new List<float>();
        var slider = MakeSlider(ui, changes);
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.WholeNumbers = whole;
        // Setting up the range can itself move the value and raise events, so the list is emptied
        // here and then holds just what the assignment under test raises.
        changes.Clear();
        float before = slider.Value;

        slider.Value = input;

        Assert.Equal(expected, slider.Value, 5);
        // An event is due only if the stored value changes. With the range 1 to 7 and input -5, a
        // value that the range set-up already left at 1 stays at 1, and the list must be empty.
        Assert.Equal(before == expected ? Array.Empty<float>() : new[] { expected }, changes);
    }

    [Fact]
    public void Slider_raises_only_on_change_including_a_range_that_moves_the_value()
    {
        using var ui = new UiFixture();
        var changes = new List<float>();
        var slider = MakeSlider(ui, changes);

        slider.Value = 0.6f;
        slider.Value = 0.6f;
        slider.WholeNumbers = true;       // 0.6 rounds to 1
        slider.MaxValue = 7f;              // 1 stays inside
        slider.MinValue = 2f;              // 1 moves up to 2
        // This changes the value silently, so the equal assignment after it finds nothing to
        // change and 5 never reaches the list.
        slider.SetValueWithoutNotify(5f);
        slider.Value = 5f;
        // NaN is ignored: the value stays 5 and no event is raised.
        slider.Value = float.NaN;

        Assert.Equal(new[] { 0.6f, 1f, 2f }, changes);
        Assert.Equal(5f, slider.Value);
        // The range is now 2 to 7, so (5 - 2) / (7 - 2) = 0.6.
        Assert.Equal(0.6f, slider.NormalizedValue, 5);
    }

    [Fact]
    public void Pressing_and_dragging_along_the_slider_sets_the_value_at_once()
    {
        using var ui = new UiFixture();
        var changes = new List<float>();
        var slider = MakeSlider(ui, changes);
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var handle = slider.HandleRect!;
        // The slider spans x 70..470 on screen.
        ui.Pointer.Press(new Vector2(72, 480)).MoveTo(new Vector2(170, 480)).MoveTo(new Vector2(175, 700)).MoveTo(new Vector2(900, 480)).Release();

        // Each step plays one queued pointer action. The press at x 72 lies 2 of 400 px along,
        // which gives 0.05 and rounds to the starting value 0, so it raises no event.
        ui.World.Step();
        Assert.Equal(0f, slider.Value);
        ui.World.Step();
        Assert.Equal(2f, slider.Value);          // 100 of 400 px = a quarter, rounded from 2.5 to even
        // At x 175 the pointer is 105 of 400 px along: 2.625, rounded to 3.
        ui.World.Step();
        Assert.Equal(3f, slider.Value);          // dragging off the slider still follows along its axis
        // These two steps play the move to x 900, which is clamped to the right end, and the
        // release, which leaves the value alone.
        ui.World.Step(2);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(new[] { 2f, 3f, 10f }, changes);
        Assert.Equal(1f, handle.AnchorMin.X);
        // The handle is 20 px wide and centred on x 470, so it starts at 460 and reaches 10 px
        // past the slider.
        Assert.Equal(new Rect(460, 460, 20, 40), RectTransformUtility.GetScreenRect(handle)); // centred on the end
    }

    [Fact]
    public void Toggle_flips_on_tap_and_shows_its_check_mark_only_while_on()
    {
        using var ui = new UiFixture();
        var box = UiFactory.CreateImage(ui.Root, "toggle", new Vector2(100, 100), Color.White);
        var toggle = box.GameObject.AddComponent<Toggle>();
        var check = UiFactory.CreateImage(box.Transform, "Checkmark", new Vector2(80, 80), Color.Black);
        toggle.Graphic = check;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);

        // Assigning the graphic is enough to hide it while the toggle is off; no step or tap is
        // needed.
        Assert.False(check.Enabled);
        ui.Tap(toggle);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        toggle.IsOn = true;
        // The silent setter skips the event but must still update the check mark.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        toggle.Interactable = false;
        ui.Tap(toggle);
        Assert.False(toggle.IsOn);
        toggle.Interactable = true;
        // The check mark is disabled at this point and takes no touches, so the tap at its place
        // lands on the box behind it.
        ui.Tap(check);

        // One entry comes from each tap that worked; the repeated assignment, the silent change
        // and the tap on the locked toggle add nothing.
        Assert.Equal(new[] { true, true }, changes);
    }

    private static InputField MakeInput(UiFixture ui, List<string> ended)
    {
        var box = UiFactory.CreateImage(ui.Root, "input", new Vector2(400, 100), Color.White);
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = UiFactory.CreateText(box.Transform, "Text", "", new Vector2(380, 90));
        field.OnEndEdit.AddListener(ended.Add);
        return field;
    }

    [Fact]
    public void Input_field_edits_while_focused_and_reports_the_end_of_editing()
    {
        using var ui = new UiFixture();
        var ended = new List<string>();
        var field = MakeInput(ui, ended);
        field.Content = InputField.ContentType.IntegerNumber;
        var keys = ui.World.Runtime.GetSystem<ScriptedTextInput>();

        keys.Type("5");
        ui.World.Step();
        Assert.Equal("", field.Text);            // not focused: nothing typed

        ui.Tap(field);
        Assert.True(field.IsFocused);
        // The integer filter drops the letter, leaving 12; backspace makes it 1 and the 7 makes it
        // 17. One step handles the whole queue, including the submit that ends the edit.
        keys.Type("1a2").Press(ScriptedTextInput.Backspace).Type("7").Submit();
        ui.World.Step();
        Assert.Equal("17", field.Text);
        Assert.Equal("17", field.TextComponent!.Value);
        Assert.False(field.IsFocused);

        ui.Tap(field);
        // Escape throws away the 9 and restores the text from before this edit, yet it still ends
        // the edit, hence the second "17" in the list.
        keys.Type("9").Press(ScriptedTextInput.Escape);
        ui.World.Step();
        Assert.Equal("17", field.Text);

        ui.Tap(field);
        keys.Type("3");
        ui.World.Step();
        ui.Pointer.Tap(new Vector2(5, 5));        // a press elsewhere ends the edit
        ui.World.Step();

        Assert.Equal(new[] { "17", "17", "173" }, ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Input_field_shows_its_highlighted_colour_only_while_it_is_being_edited()
    {
        using var ui = new UiFixture();
        var field = MakeInput(ui, new List<string>());
        var focus = new Color(1f, 0.8f, 0.2f);
        field.Colors = ColorBlock.Default with { Highlighted = focus };
        var graphic = field.GetComponent<Image>()!;
        Assert.Equal(Color.White, graphic.TintColor);

        ui.Tap(field);
        // The tint is expected at full strength as soon as the tap is done, without a fade over
        // later steps.
        Assert.Equal(focus, graphic.TintColor);

        ui.World.Runtime.GetSystem<ScriptedTextInput>().Submit();
        ui.World.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(Color.White, graphic.TintColor);
    }
}
