namespace MergeLanes.Engine;

/// <summary>
/// A keyboard driven by a test: each call queues one frame of key changes, consumed one per frame.
/// Keys pressed stay held until a frame releases them; with the queue empty nothing changes.
/// </summary>
public sealed class ScriptedKeyboard : IKeyboardDevice
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly Queue<(KeyCode[] Down, KeyCode[] Up)> _frames = new();
    private readonly bool[] _held = new bool[KeyCount];

    public int PendingFrames => _frames.Count;

    public bool IsHeld(KeyCode key) => _held[(int)key];

    public void Sample(Span<KeySample> keys)
    {
        var (down, up) = _frames.Count > 0 ? _frames.Dequeue() : (Array.Empty<KeyCode>(), Array.Empty<KeyCode>());
        for (int i = 0; i < _held.Length; i++) keys[i] = new KeySample(_held[i], false, false);
        foreach (var key in down)
        {
            int i = (int)key;
            if (_held[i]) continue;
            _held[i] = true;
            keys[i] = new KeySample(true, true, false);
        }
        foreach (var key in up)
        {
            int i = (int)key;
            if (!_held[i]) continue;
            _held[i] = false;
            keys[i] = new KeySample(false, keys[i].Pressed, true);
        }
    }

    /// <summary>One frame in which the keys go down; they stay held.</summary>
    public ScriptedKeyboard Press(params KeyCode[] keys)
    {
        _frames.Enqueue((keys, Array.Empty<KeyCode>()));
        return this;
    }

    /// <summary>One frame in which the keys come up.</summary>
    public ScriptedKeyboard Release(params KeyCode[] keys)
    {
        _frames.Enqueue((Array.Empty<KeyCode>(), keys));
        return this;
    }

    /// <summary>Frames in which nothing changes.</summary>
    public ScriptedKeyboard Wait(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _frames.Enqueue((Array.Empty<KeyCode>(), Array.Empty<KeyCode>()));
        return this;
    }

    /// <summary>A key pressed and released within one frame, as a quick tap reaches a window between two frames.</summary>
    public ScriptedKeyboard Stroke(KeyCode key)
    {
        var both = new[] { key };
        _frames.Enqueue((both, both));
        return this;
    }

    /// <summary>A key pressed in one frame and released in the next.</summary>
    public ScriptedKeyboard Tap(KeyCode key) => Press(key).Release(key);

    /// <summary>A key tapped while a modifier is held (Alt+Enter): four frames.</summary>
    public ScriptedKeyboard Chord(KeyCode modifier, KeyCode key) => Press(modifier).Tap(key).Release(modifier);
}

/// <summary>A window focus a test sets.</summary>
public sealed class ScriptedFocus : IWindowFocus
{
    public bool IsFocused { get; set; } = true;
}
