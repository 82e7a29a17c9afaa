using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Platform;
using MergeLanes.Window.Tests.Smoke;
using Raylib_cs;

namespace MergeLanes.Window.Tests.Platform;

/// <summary>A key pressed and released between two frames, as xdotool and a slow frame deliver it, still counts.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickKeyTests
{
    private readonly WindowThread _window;

    public QuickKeyTests(WindowThread window) => _window = window;

    [Theory]
    [InlineData(true, true, false, false, false, true, true, false)]    // an ordinary press
    [InlineData(true, false, false, true, false, true, false, false)]   // held on
    [InlineData(false, false, true, true, false, false, false, true)]   // an ordinary release
    [InlineData(false, false, false, false, true, false, true, true)]   // down and up between two frames
    [InlineData(true, false, false, false, false, true, true, false)]   // down without raylib's flag
    [InlineData(false, false, false, true, false, false, false, true)]  // up without raylib's flag
    public void A_keys_edges_come_from_the_flags_the_state_and_the_queue_of_presses(
        bool down, bool pressedFlag, bool releasedFlag, bool wasHeld, bool queued, bool held, bool pressed, bool released)
    {
        Assert.Equal(new KeySample(held, pressed, released), RaylibKeyboard.Combine(down, pressedFlag, releasedFlag, wasHeld, queued));
    }

    [SkippableFact]
    public void A_quick_key_tap_in_the_window_is_sampled_as_a_press_and_a_release()
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Skip.IfNot(X11Window.HasXdotool, "needs xdotool to type");
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        string? id = X11Window.FindByPid(Environment.ProcessId, TimeSpan.FromSeconds(5));
        Assert.NotNull(id);
        var keyboard = _window.Window!.Keyboard;
        var escapes = new List<KeySample>();
        using var runtime = new EngineRuntime(new EngineServices
        {
            Clock = new ManualClock(),
            Pointer = new ScriptedPointer(),
            Keyboard = keyboard,
            Screen = new FixedScreen(540, 960),
            DataDirectory = Path.GetTempPath(),
        });
        _window.Run(() => Frames(runtime, 5, escapes));
        // Without a window manager nothing gives the window the focus; the keys go where the focus is.
        X11Window.Xdotool("mousemove", "--window", id, "100", "100");
        X11Window.Xdotool("windowfocus", id);
        X11Window.Xdotool("key", "Escape");
        escapes.Clear();

        // A busy X server may deliver the key a few hundred milliseconds late: wait for it up to two seconds.
        for (int tries = 0; tries < 10 && !escapes.Exists(s => s.Pressed); tries++)
            _window.Run(() => Frames(runtime, 10, escapes));

        Assert.Contains(escapes, s => s.Pressed && s.Released && !s.Held);
        Assert.DoesNotContain(escapes, s => s.Held);
    }

    private static void Frames(EngineRuntime runtime, int count, List<KeySample> escapes)
    {
        for (int i = 0; i < count; i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            runtime.Step();
            escapes.Add(runtime.Key(KeyCode.Escape));
            Thread.Sleep(20);
        }
    }
}
