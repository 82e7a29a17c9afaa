/*
 * Records a scripted session through the input recorder, parses the resulting bytes and plays them
 * back, expecting the same values as in the live run. One helper runs both sides and reads the
 * inputs in a fixed order, collecting a snapshot per frame. The recorder must be finished before
 * its stream is parsed. A second test covers a clock with a fixed step, where the step is stored
 * once instead of a time for each frame.
 */
using System.Numerics;
using System.Text;
using MergeLanes.Engine;
using MergeLanes.Engine.Replay;
using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.Tests.Replay;

/// <summary>A recording of the window's inputs gives back every frame's time, real time, pointer, screen and typing exactly.</summary>
public sealed class WallClockReplayTests
{
    /// <summary>
    /// A record struct compares field by field, so comparing two lists of these demands exact
    /// equality of floats, with no tolerance.
    /// </summary>
    private readonly record struct FrameSeen(float Delta, double Realtime, PointerSample Pointer, ScreenState Screen, string Typed, string Keys, bool Focused, GamepadSample Pad);

    private static List<FrameSeen> Play(HostInputs inputs, int frames, Action<int>? beforeFrame = null)
    {
        var seen = new List<FrameSeen>();
        for (int f = 1; f <= frames; f++)
        {
            // Runs before the inputs are read, so a change made here for frame f is seen in that
            // same frame. Frames count from 1, while the returned list counts from 0.
            beforeFrame?.Invoke(f);
            // The order of a runtime's frame: the clock first, then the pointer, then whatever reads the keyboard.
            float dt = inputs.Clock.NextFrameDelta();
            var sample = inputs.Pointer.Sample();
            var pad = inputs.Gamepad!.Sample();
            var keys = new KeySample[Enum.GetValues<KeyCode>().Length];
            inputs.Keyboard!.Sample(keys);
            var typed = new StringBuilder();
            while (inputs.TextInput!.TryRead(out char c)) typed.Append(c);
            // Only keys with something to report are listed. The array index is cast back to
            // KeyCode, so the samples must be stored by the key's numeric value.
            var down = string.Join(",", keys.Select((k, i) => (k, i)).Where(x => x.k != default).Select(x => $"{(KeyCode)x.i}:{x.k}"));
            seen.Add(new FrameSeen(dt, inputs.Clock.RealtimeSeconds, sample, ScreenState.Of(inputs.Screen), typed.ToString(), down, inputs.Focus!.IsFocused, pad));
        }
        return seen;
    }

    [Fact]
    public void A_wall_clock_session_with_a_stall_a_resize_a_drag_keys_a_gamepad_focus_and_typing_replays_frame_for_frame()
    {
        // A stall of 0.35 s counts as 0.1 s of frame time while real time moves by all of it.
        var elapsed = new Queue<long>(new long[] { 16_667, 16_666, 350_000, 17_012, 16_001, 16_700, 16_650, 16_690 });
        var clock = new MicrosecondClock(() => elapsed.Dequeue());
        var pointer = new ScriptedPointer();
        // Values such as 1/3 have no short decimal form, so they show whether the recording keeps
        // floats to the last bit.
        pointer.Hold(1).Drag(new Vector2(10.25f, 20.5f), new Vector2(101.125f, 33.0625f), frames: 3).Tap(new Vector2(1f / 3f, 7f));
        var screen = new FixedScreen(540, 960, 96.18935f);
        var typing = new ScriptedTextInput();
        var keyboard = new ScriptedKeyboard().Wait(2).Press(KeyCode.LeftShift).Tap(KeyCode.A).Release(KeyCode.LeftShift);
        var focus = new ScriptedFocus();
        var gamepad = new ScriptedGamepad().Connect().Press(GamepadButtons.A | GamepadButtons.DpadLeft).Stick(new Vector2(0.25f, -1f)).Release(GamepadButtons.A);
        var file = new MemoryStream();
        var header = new ReplayHeader { Version = "1.2.3+abc", Seed = -17, Screen = default, Clock = default };
        var recorder = new InputRecorder(new[] { file }, header, clock, pointer, screen);
        // The live run reads through the inputs that Record returns, not the scripted ones
        // directly, as this is how the recorder gets to see the values.
        var live = Play(recorder.Record(new HostInputs(clock, pointer, screen, typing, keyboard, focus, gamepad)), 8, f =>
        {
            focus.IsFocused = f is not (6 or 7);
            if (f == 4) { screen.Width = 720; screen.Height = 1280; }
            if (f == 5) typing.Type("42").Submit();
        });
        recorder.Finish();

        var recording = Recording.Parse(file.ToArray(), "1.2.3+abc");
        var replayed = Play(new ReplayInputs(recording).AsHostInputs(), recording.Frames);

        Assert.Equal(8, recording.Frames);
        Assert.Equal(-17, recording.Header.Seed);
        Assert.Equal(live, replayed);
        Assert.Equal(0.1f, live[2].Delta);
        Assert.Equal((16_667 + 16_666 + 350_000) / 1e6, live[2].Realtime);
        Assert.Equal("42\n", live[4].Typed);
        Assert.Contains("A:KeySample { Held = True, Pressed = True", live[3].Keys);
        // Connect, Press, Stick and Release take a frame each. Index 2 is therefore the Stick
        // frame, with both buttons held and no edges, and A's release falls at index 3.
        Assert.Equal(new GamepadSample(true, GamepadButtons.A | GamepadButtons.DpadLeft, GamepadButtons.None, GamepadButtons.None, new Vector2(0.25f, -1f)), replayed[2].Pad);
        Assert.Equal(GamepadButtons.A, replayed[3].Pad.Released);
        // Focus was off in frames 6 and 7, which are indexes 5 and 6, so index 7 is the first
        // frame with focus again.
        Assert.False(replayed[6].Focused);
        Assert.True(replayed[7].Focused);
        Assert.Equal(new ScreenState(720, 1280, 96.18935f), replayed[7].Screen);
    }

    [Fact]
    public void A_fixed_step_recording_holds_no_frame_times_and_replays_the_same_step()
    {
        var file = new MemoryStream();
        var header = new ReplayHeader { Version = "v", Seed = 1, Screen = default, Clock = default };
        var recorder = new InputRecorder(new[] { file }, header, new ManualClock(1f / 60f), new ScriptedPointer(), new FixedScreen(540, 960));
        // Only the recorder's clock is read, which is enough to record 100 frames without touching
        // the other inputs.
        for (int i = 0; i < 100; i++) recorder.Clock.NextFrameDelta();
        recorder.Finish();

        var text = Encoding.UTF8.GetString(file.ToArray());
        var replay = new ReplayInputs(Recording.Parse(file.ToArray(), null));

        Assert.DoesNotContain("\nt ", text);
        // The header was given a default Clock, so this step was taken from the clock passed to
        // the recorder. The digits are enough to parse back to exactly 1f / 60f.
        Assert.Contains("\nclock fixed 0.016666668\n", text);
        Assert.Equal(1f / 60f, replay.Clock.NextFrameDelta());
        // Real time adds up the float step, so the expected value is the float widened to double,
        // which differs slightly from 1.0 / 60.
        Assert.Equal((double)(1f / 60f), replay.Clock.RealtimeSeconds);
    }
}
