using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.Replay;

/// <summary>
/// Stands between a host's clock, pointer, screen and keyboard and the runtime, passing everything
/// through unchanged while writing it down. The clock marks each frame's start: the runtime asks it first.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly ReplayWriter _writer;
    private readonly IClock _clock;
    private readonly IPointerDevice _pointer;
    private readonly IScreen _screen;
    private ScreenState _lastScreen;
    private PointerSample _lastSample;
    private readonly KeySample[] _lastKeys = new KeySample[ReplayFormat.KeyCount];
    private bool _lastFocus = true;
    private GamepadSample _lastPad;
    private bool _finished;

    /// <param name="header">Its screen and clock are taken from <paramref name="screen"/> and <paramref name="clock"/>.</param>
    public InputRecorder(IEnumerable<Stream> outputs, ReplayHeader header, IClock clock, IPointerDevice pointer, IScreen screen)
    {
        var setting = ClockSetting.Of(clock) ?? throw new ArgumentException($"a {clock.GetType().Name} cannot be replayed", nameof(clock));
        _clock = clock;
        _pointer = pointer;
        _screen = screen;
        _lastScreen = ScreenState.Of(screen);
        _writer = new ReplayWriter(outputs, new ReplayHeader
        {
            Version = header.Version,
            Seed = header.Seed,
            Options = header.Options,
            Files = header.Files,
            Screen = _lastScreen,
            Clock = setting,
        });
        Clock = new RecordingClock(this);
        Pointer = new RecordingPointer(this);
    }

    /// <summary>Frames started so far.</summary>
    public int Frame { get; private set; }

    public IClock Clock { get; }
    public IPointerDevice Pointer { get; }

    /// <summary>The game sees the screen itself; a change is written at the start of the frame that sees it.</summary>
    public IScreen Screen => _screen;

    public ITextInputSource RecordTyping(ITextInputSource inner) => new RecordingTextInput(this, inner);

    public IKeyboardDevice RecordKeys(IKeyboardDevice inner) => new RecordingKeyboard(this, inner);

    /// <summary>A replay starts focused; a change is written when the game first sees it.</summary>
    public IWindowFocus RecordFocus(IWindowFocus inner) => new RecordingFocus(this, inner);

    public IGamepadDevice RecordPad(IGamepadDevice inner) => new RecordingGamepad(this, inner);

    /// <summary>All of a host's inputs, each recorded.</summary>
    public HostInputs Record(HostInputs live) => new(Clock, Pointer, Screen,
        live.TextInput is { } t ? RecordTyping(t) : null,
        live.Keyboard is { } k ? RecordKeys(k) : null,
        live.Focus is { } f ? RecordFocus(f) : null,
        live.Gamepad is { } g ? RecordPad(g) : null);

    /// <summary>Writes the end line; the recording is complete.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        _writer.Finish(Frame);
    }

    public void Dispose()
    {
        _finished = true;
        _writer.Dispose();
    }

    private float NextFrameDelta()
    {
        Frame++;
        var screen = ScreenState.Of(_screen);
        if (screen != _lastScreen)
        {
            _lastScreen = screen;
            _writer.WriteScreen(Frame, screen);
        }
        float dt = _clock.NextFrameDelta();
        if (_clock is MicrosecondClock wall) _writer.WriteTime(wall.LastElapsedMicros);
        return dt;
    }

    private PointerSample Sample()
    {
        var s = _pointer.Sample();
        // A replayed pointer repeats the last sample without its edges; only what differs from that is written.
        var repeat = new PointerSample(_lastSample.Held, false, false, _lastSample.Position);
        if (s != repeat) _writer.WritePointer(Frame, s);
        _lastSample = s;
        return s;
    }

    private void Keys(Span<KeySample> keys)
    {
        int n = Math.Min(keys.Length, _lastKeys.Length);
        for (int i = 1; i < n; i++)
        {
            var repeat = new KeySample(_lastKeys[i].Held, false, false);
            if (keys[i] != repeat) _writer.WriteKey(Frame, i, keys[i]);
            _lastKeys[i] = keys[i];
        }
    }

    private GamepadSample Pad(GamepadSample s)
    {
        var repeat = _lastPad with { Pressed = GamepadButtons.None, Released = GamepadButtons.None };
        if (s != repeat) _writer.WritePad(Frame, s);
        _lastPad = s;
        return s;
    }

    private bool Focus(bool focused)
    {
        if (focused != _lastFocus) _writer.WriteFocus(Frame, focused);
        _lastFocus = focused;
        return focused;
    }

    private sealed class RecordingKeyboard(InputRecorder recorder, IKeyboardDevice inner) : IKeyboardDevice
    {
        public void Sample(Span<KeySample> keys)
        {
            inner.Sample(keys);
            recorder.Keys(keys);
        }
    }

    private sealed class RecordingGamepad(InputRecorder recorder, IGamepadDevice inner) : IGamepadDevice
    {
        public GamepadSample Sample() => recorder.Pad(inner.Sample());
    }

    private sealed class RecordingFocus(InputRecorder recorder, IWindowFocus inner) : IWindowFocus
    {
        public bool IsFocused => recorder.Focus(inner.IsFocused);
    }

    private sealed class RecordingClock(InputRecorder recorder) : IClock
    {
        public double RealtimeSeconds => recorder._clock.RealtimeSeconds;
        public float NextFrameDelta() => recorder.NextFrameDelta();
    }

    private sealed class RecordingPointer(InputRecorder recorder) : IPointerDevice
    {
        public PointerSample Sample() => recorder.Sample();
    }

    private sealed class RecordingTextInput(InputRecorder recorder, ITextInputSource inner) : ITextInputSource
    {
        public bool TryRead(out char c)
        {
            if (!inner.TryRead(out c)) return false;
            recorder._writer.WriteChar(recorder.Frame, c);
            return true;
        }
    }
}
