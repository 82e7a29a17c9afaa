/*
 * Feeds a Recording to the game through the same device interfaces a live host offers.
 * Clock.NextFrameDelta must be the first call of a frame: it raises Frame and brings the screen up
 * to date, and the other devices then take the changes due by that frame. Each list is read once,
 * front to back, by its own index, so an instance plays a recording a single time. Where nothing
 * was recorded, the last state is repeated without its edges, which is exactly what InputRecorder
 * leaves out.
 */
using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.Replay;

/// <summary>
/// A recording played back as a host's clock, pointer, screen and keyboard. The clock marks each
/// frame's start, as it did while recording, and the other three answer for that frame.
/// </summary>
public sealed class ReplayInputs
{
    private readonly Recording _recording;
    private readonly IClock _clock;
    private readonly ReplayScreen _screen;
    /// <summary>
    /// Each index points at the first entry not yet used and just goes up, which works because the
    /// parser refuses frames out of order.
    /// </summary>
    private int _nextScreen, _nextPointer, _nextChar, _nextTime;
    private PointerSample _last;
    private int _nextKey, _nextFocus, _nextPad;
    private GamepadSample _lastPad;
    /// <summary>
    /// Only the held state is kept between calls, as presses and releases last for one sample.
    /// </summary>
    private readonly bool[] _keysHeld = new bool[ReplayFormat.KeyCount];
    /// <summary>
    /// Must equal the recorder's starting value, since the recorder writes focus only when it
    /// differs from that.
    /// </summary>
    private bool _focused = true;

    public ReplayInputs(Recording recording)
    {
        _recording = recording;
        var setting = recording.Header.Clock;
        // Builds the same kind of clock that was recorded, so the frame deltas come from the same
        // code; the real one draws its elapsed times from the recording.
        _clock = setting.IsFixed
            ? new ManualClock(setting.FixedStepSeconds)
            : new MicrosecondClock(NextTime, setting.MaxDeltaMicros);
        _screen = new ReplayScreen(recording.Header.Screen);
        Clock = new ReplayClock(this);
        Pointer = new ReplayPointer(this);
        TextInput = new ReplayTextInput(this);
        Keyboard = new ReplayKeyboard(this);
        Focus = new ReplayFocus(this);
        Gamepad = new ReplayGamepad(this);
    }

    public Recording Recording => _recording;

    /// <summary>Frames started so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => Frame >= _recording.Frames;

    public IClock Clock { get; }
    public IPointerDevice Pointer { get; }
    public IScreen Screen => _screen;
    public ITextInputSource TextInput { get; }
    public IKeyboardDevice Keyboard { get; }
    public IWindowFocus Focus { get; }
    public IGamepadDevice Gamepad { get; }

    /// <summary>
    /// Fills in all the devices, even those the recorded host lacked; such a device stays in its
    /// starting state.
    /// </summary>
    public HostInputs AsHostInputs() => new(Clock, Pointer, Screen, TextInput, Keyboard, Focus, Gamepad);

    /// <summary>
    /// The parser has made sure there is one time per recorded frame. Calls beyond that get 0, so
    /// playing past the end does not throw.
    /// </summary>
    private long NextTime() => _nextTime < _recording.Times.Count ? _recording.Times[_nextTime++] : 0;

    private float NextFrameDelta()
    {
        // Raised first, so that changes written for the new frame are already due in the loop
        // below and in the devices.
        Frame++;
        var screens = _recording.Screens;
        while (_nextScreen < screens.Count && screens[_nextScreen].Frame <= Frame) _screen.State = screens[_nextScreen++].Screen;
        return _clock.NextFrameDelta();
    }

    private PointerSample Sample()
    {
        var changes = _recording.Pointer;
        // Past the recorded changes of this frame (a frame has at most one; a hand-made file might hold more).
        PointerSample? sample = null;
        while (_nextPointer < changes.Count && changes[_nextPointer].Frame <= Frame) sample = changes[_nextPointer++].Sample;
        // A press recorded at frame 10 with no entry for frame 11 gives held and pressed at 10,
        // then held alone at 11, in the same position.
        _last = sample ?? new PointerSample(_last.Held, false, false, _last.Position);
        return _last;
    }

    /// <summary>
    /// Several keys can change in one frame, so each change due is applied, unlike the pointer,
    /// where the last one wins.
    /// </summary>
    private void Keys(Span<KeySample> keys)
    {
        int n = Math.Min(keys.Length, _keysHeld.Length);
        // Starts from the repeated state and lets the changes overwrite it. Entry 0 is left as the
        // caller passed it, as in the recorder.
        for (int i = 1; i < n; i++) keys[i] = new KeySample(_keysHeld[i], false, false);
        var changes = _recording.Keys;
        while (_nextKey < changes.Count && changes[_nextKey].Frame <= Frame)
        {
            var change = changes[_nextKey++];
            // A code beyond the caller's span is used up but skipped, so it cannot block the
            // changes after it.
            if (change.Code >= n) continue;
            keys[change.Code] = change.Sample;
            _keysHeld[change.Code] = change.Sample.Held;
        }
    }

    /// <summary>
    /// Follows the pointer's rule: without a change due, all but the pressed and released buttons
    /// carries over.
    /// </summary>
    private GamepadSample Pad()
    {
        var changes = _recording.Pads;
        GamepadSample? sample = null;
        while (_nextPad < changes.Count && changes[_nextPad].Frame <= Frame) sample = changes[_nextPad++].Sample;
        _lastPad = sample ?? _lastPad with { Pressed = GamepadButtons.None, Released = GamepadButtons.None };
        return _lastPad;
    }

    /// <summary>
    /// Focus has no edges, so the last value due simply stands. Reading it moves the index, though
    /// a second read in the same frame gives the same answer.
    /// </summary>
    private bool IsFocused()
    {
        var changes = _recording.Focus;
        while (_nextFocus < changes.Count && changes[_nextFocus].Frame <= Frame) _focused = changes[_nextFocus++].Focused;
        return _focused;
    }

    /// <summary>
    /// Gives one character per call, so the caller repeats until false to empty a frame. Characters
    /// left unread stay due in later frames.
    /// </summary>
    private bool TryRead(out char c)
    {
        var chars = _recording.Chars;
        if (_nextChar < chars.Count && chars[_nextChar].Frame <= Frame)
        {
            c = chars[_nextChar++].Char;
            return true;
        }
        c = '\0';
        return false;
    }

    private sealed class ReplayClock(ReplayInputs replay) : IClock
    {
        /// <summary>
        /// Passes straight through to the inner clock and does not start a frame.
        /// </summary>
        public double RealtimeSeconds => replay._clock.RealtimeSeconds;
        public float NextFrameDelta() => replay.NextFrameDelta();
    }

    private sealed class ReplayPointer(ReplayInputs replay) : IPointerDevice
    {
        public PointerSample Sample() => replay.Sample();
    }

    private sealed class ReplayKeyboard(ReplayInputs replay) : IKeyboardDevice
    {
        public void Sample(Span<KeySample> keys) => replay.Keys(keys);
    }

    private sealed class ReplayGamepad(ReplayInputs replay) : IGamepadDevice
    {
        public GamepadSample Sample() => replay.Pad();
    }

    private sealed class ReplayFocus(ReplayInputs replay) : IWindowFocus
    {
        public bool IsFocused => replay.IsFocused();
    }

    private sealed class ReplayTextInput(ReplayInputs replay) : ITextInputSource
    {
        public bool TryRead(out char c) => replay.TryRead(out c);
    }

    private sealed class ReplayScreen(ScreenState state) : IScreen
    {
        /// <summary>
        /// Replaced as a whole at a frame's start, so width, height and density change together and
        /// hold still for the rest of the frame.
        /// </summary>
        public ScreenState State { get; set; } = state;
        public int Width => State.Width;
        public int Height => State.Height;
        public float Dpi => State.Dpi;
        /// <summary>
        /// The recording keeps just size and density, so the safe area is the full screen and the
        /// orientation is fixed.
        /// </summary>
        public Rect SafeArea => new(0, 0, Width, Height);
        public DeviceOrientation Orientation => DeviceOrientation.Portrait;
    }
}
