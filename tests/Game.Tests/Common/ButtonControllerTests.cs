/*
 * Drives ButtonController through scripted fingers in a headless host and checks which callbacks
 * fire, in which order, and which button the shared ButtonManager holds as active. Each test
 * builds its own Fixture, queues finger moves, steps frames so that the moves play out, then reads
 * the journal, TouchCount and ActiveButton. Queuing alone does nothing: a finger spends one frame
 * on each Press, MoveTo or Release and n frames on Hold(n), so the frame counts must match the
 * scripts. The journal is shared by both buttons, so one comparison covers the order across them
 * as well as missing and extra callbacks.
 */
using System.Numerics;
using Common.ButtonManegment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

namespace MergeLanes.Game.Tests.Common;

public sealed class ButtonControllerTests
{
    /// <summary>Two buttons side by side on a canvas, a manager, and one journal of every callback.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Host = new HeadlessHost();
            Manager = new GameObject("ButtonManager").AddComponent<ButtonManager>();
            var canvas = UiFactory.CreateCanvas("Canvas");
            A = Make(canvas.Transform, "A", new Vector2(-300, 0));
            B = Make(canvas.Transform, "B", new Vector2(300, 0));
            // One frame passes before any input is queued, so the frame counts in the tests start
            // after the set-up.
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public ButtonManager Manager { get; }
        public ButtonController A { get; }
        public ButtonController B { get; }
        public List<string> Journal { get; } = new();
        /// <summary>
        /// A screen point the tests use as lying on neither button; it has to stay clear of both if
        /// the layout in the constructor changes.
        /// </summary>
        public Vector2 Off { get; } = new(270, 50);

        public ScriptedPointer Finger(int id) => Host.Pointer.Finger(id);

        public Vector2 On(ButtonController button) => RectTransformUtility.GetScreenCenter(button.Transform);

        public void Frame(int frames = 1) => Host.Step(frames);

        private ButtonController Make(Transform parent, string name, Vector2 at)
        {
            // At 300 wide and centred on x = -300 and 300, the buttons span -450 to -150 and 150
            // to 450, which leaves a gap of 300 between them.
            var image = UiFactory.CreateImage(parent, name, new Vector2(300, 200), Color.White);
            ((RectTransform)image.Transform).AnchoredPosition = at;
            var button = image.GameObject.AddComponent<ButtonController>();
            // The callbacks capture the name given here, so an entry such as "A.down" tells which
            // button fired as well as what happened.
            button.OnPointerDownAction = () => Journal.Add(name + ".down");
            button.OnPointerExitAction = () => Journal.Add(name + ".exit");
            button.OnPointerClickAction = () => Journal.Add(name + ".click");
            return button;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_tap_clicks_and_a_press_that_slides_off_exits_with_nothing_on_the_release()
    {
        using var f = new Fixture();
        // Press, two held frames and the release take 1 + 2 + 1 = 4 frames, the number stepped
        // next.
        f.Finger(0).Press(f.On(f.A)).Hold(2).Release();
        f.Frame(4);
        Assert.Equal(new[] { "A.down", "A.click" }, f.Journal);
        Assert.Null(f.Manager.ActiveButton);

        f.Journal.Clear();
        f.Finger(0).Press(f.On(f.A));
        f.Frame();
        Assert.Same(f.A, f.Manager.ActiveButton);
        // The finger comes back onto A before it lifts, so this also shows that returning does not
        // revive a press already ended by the exit.
        f.Finger(0).MoveTo(f.Off).MoveTo(f.On(f.A)).Release();
        f.Frame(3);
        Assert.Equal(new[] { "A.down", "A.exit" }, f.Journal);
        Assert.Null(f.Manager.ActiveButton);
        Assert.Equal(0, f.A.TouchCount);
    }

    [Fact]
    public void While_one_button_is_held_another_neither_presses_nor_clicks()
    {
        using var f = new Fixture();
        f.Finger(0).Press(f.On(f.A));
        // Finger 1 presses B in the same frame as finger 0 presses A, holds for one frame and
        // lifts in the third. After two frames B counts the touch although A is active; the next
        // frame takes the count back to 0, with no callback from B at all.
        f.Finger(1).Press(f.On(f.B)).Hold().Release();
        f.Frame(2);
        Assert.Equal(1, f.B.TouchCount);
        Assert.Same(f.A, f.Manager.ActiveButton);
        f.Frame();
        Assert.Equal(0, f.B.TouchCount);

        f.Finger(0).Release();
        f.Frame();
        Assert.Equal(new[] { "A.down", "A.click" }, f.Journal);

        // Free again: B now works.
        f.Finger(1).Press(f.On(f.B)).Release();
        f.Frame(2);
        Assert.Equal(new[] { "A.down", "A.click", "B.down", "B.click" }, f.Journal);
    }

    [Theory]
    [InlineData(false, "A.click")]
    [InlineData(true, "A.exit")]
    public void Two_fingers_on_one_button_make_one_press_that_ends_with_the_second(bool secondSlidesOff, string end)
    {
        using var f = new Fixture();
        f.Finger(0).Press(f.On(f.A));
        // The leading Hold delays the second press by one frame, so the first finger alone starts
        // the press and the second only raises TouchCount to 2.
        f.Finger(1).Hold().Press(f.On(f.A) + new Vector2(20, 0));
        f.Frame(2);
        Assert.Equal(2, f.A.TouchCount);

        f.Finger(0).Release();
        f.Frame();
        // Lifting the first finger fires nothing, since the second still holds the button. The
        // last finger to leave decides the end: a click when it lifts on A, an exit when it slides
        // off first.
        Assert.Equal(new[] { "A.down" }, f.Journal);
        Assert.Same(f.A, f.Manager.ActiveButton);

        if (secondSlidesOff) f.Finger(1).MoveTo(f.Off).Release();
        else f.Finger(1).Release();
        f.Frame(2);
        Assert.Equal(new[] { "A.down", end }, f.Journal);
        Assert.Null(f.Manager.ActiveButton);
        Assert.Equal(0, f.A.TouchCount);
    }

    [Fact]
    public void A_finger_passing_over_a_held_button_ends_nothing()
    {
        using var f = new Fixture();
        f.Finger(0).Press(f.On(f.A));
        // This finger went down outside A, so crossing A neither adds to TouchCount nor causes an
        // exit when it leaves. The four moves fill the four frames stepped, while finger 0 stays
        // down throughout.
        f.Finger(1).Press(f.Off).MoveTo(f.On(f.A)).MoveTo(f.Off).Release();
        f.Frame(4);
        Assert.Equal(1, f.A.TouchCount);
        Assert.Same(f.A, f.Manager.ActiveButton);
        Assert.Equal(new[] { "A.down" }, f.Journal);
    }

    [Fact]
    public void A_button_disabled_while_pressed_stays_active_and_blocks_the_others_until_enabled_and_released()
    {
        using var f = new Fixture();
        f.Finger(0).Press(f.On(f.A));
        f.Frame();
        f.A.EnableButton = false;
        Assert.False(f.A.IsButtonEnable);
        // The release reaches a disabled button and is ignored: no click comes, and A remains the
        // manager's active button even though no finger is down.
        f.Finger(0).Release();
        f.Frame();
        Assert.Same(f.A, f.Manager.ActiveButton);

        f.Finger(0).Press(f.On(f.B)).Release();
        f.Frame(2);
        Assert.Equal(new[] { "A.down" }, f.Journal);

        f.A.EnableButton = true;
        // A second press and release on the enabled button finish the old press: the journal gains
        // the click but no second "A.down", and TouchCount ends at 0 rather than keeping the touch
        // left over from before.
        f.Finger(0).Press(f.On(f.A)).Release();
        f.Frame(2);
        Assert.Equal(new[] { "A.down", "A.click" }, f.Journal);
        Assert.Null(f.Manager.ActiveButton);
        Assert.Equal(0, f.A.TouchCount);
    }

    [Fact]
    public void A_disabled_button_ignores_presses()
    {
        using var f = new Fixture();
        f.A.EnableButton = false;
        f.Finger(0).Press(f.On(f.A)).Release();
        f.Frame(2);
        Assert.Empty(f.Journal);
        Assert.Equal(0, f.A.TouchCount);
        Assert.Null(f.Manager.ActiveButton);
    }

    /// <summary>
    /// With one finger the count goes 1 to 0, so the press ends as an exit and the manager lets go
    /// of A. With two it goes 2 to 1, so nothing is reported and A stays active.
    /// </summary>
    [Theory]
    [InlineData(1, 0, new[] { "A.down", "A.exit" })]
    [InlineData(2, 1, new[] { "A.down" })]
    public void Deactivating_a_pressed_button_ends_one_press_as_an_exit(int fingers, int countLeft, string[] journal)
    {
        using var f = new Fixture();
        for (int i = 0; i < fingers; i++) f.Finger(i).Press(f.On(f.A));
        f.Frame();

        // The results are checked without stepping a frame, so the deactivation itself must end
        // the press, not a later update.
        f.A.GameObject.SetActive(false);

        Assert.Equal(countLeft, f.A.TouchCount);
        Assert.Equal(journal, f.Journal);
        Assert.Equal(countLeft == 0 ? null : f.A, f.Manager.ActiveButton);
        // The event system's own exit for a vanished element ends nothing more.
        f.Finger(0).Hold().Release();
        f.Frame(3);
        Assert.Equal(countLeft, f.A.TouchCount);
    }
}
