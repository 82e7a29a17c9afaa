using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>
/// A gamepad driven by a test: each call queues one frame, consumed one per frame. Buttons pressed
/// stay held and the stick stays where it was put until a later frame changes them; with the queue
/// empty nothing changes. The pad starts unplugged; <see cref="Connect"/> plugs it in.
/// </summary>
public sealed class ScriptedGamepad : IGamepadDevice
{
    private readonly Queue<Frame> _frames = new();
    private bool _connected;
    private GamepadButtons _held;
    private Vector2 _stick;

    // Changes of one frame; null keeps the value.
    private readonly record struct Frame(bool? Connected, GamepadButtons Down, GamepadButtons Up, Vector2? Stick);

    public int PendingFrames => _frames.Count;
    public bool IsConnected => _connected;

    public GamepadSample Sample()
    {
        var frame = _frames.Count > 0 ? _frames.Dequeue() : default;
        if (frame.Connected is { } connected && connected != _connected)
        {
            _connected = connected;
            // Unplugging lets go of everything; nothing is reported as released, as a real pad vanishes mid-press.
            if (!connected)
            {
                _held = GamepadButtons.None;
                _stick = Vector2.Zero;
            }
        }
        if (!_connected) return default;
        var pressed = frame.Down & ~_held;
        var released = frame.Up & (_held | pressed);
        _held = (_held | pressed) & ~released;
        if (frame.Stick is { } stick) _stick = stick;
        return new GamepadSample(true, _held, pressed, released, _stick);
    }

    /// <summary>One frame in which the pad is plugged in.</summary>
    public ScriptedGamepad Connect() => Enqueue(new Frame(true, GamepadButtons.None, GamepadButtons.None, null));

    /// <summary>One frame in which the pad is pulled out.</summary>
    public ScriptedGamepad Disconnect() => Enqueue(new Frame(false, GamepadButtons.None, GamepadButtons.None, null));

    /// <summary>One frame in which the buttons go down; they stay held.</summary>
    public ScriptedGamepad Press(GamepadButtons buttons) => Enqueue(new Frame(null, buttons, GamepadButtons.None, null));

    /// <summary>One frame in which the buttons come up.</summary>
    public ScriptedGamepad Release(GamepadButtons buttons) => Enqueue(new Frame(null, GamepadButtons.None, buttons, null));

    /// <summary>A button pressed in one frame and released in the next.</summary>
    public ScriptedGamepad Tap(GamepadButtons buttons) => Press(buttons).Release(buttons);

    /// <summary>One frame in which the left stick is put at a position; it stays there.</summary>
    public ScriptedGamepad Stick(Vector2 position) => Enqueue(new Frame(null, GamepadButtons.None, GamepadButtons.None, position));

    /// <summary>The left stick pushed one way for a frame, then let go to the centre.</summary>
    public ScriptedGamepad Flick(Vector2 direction) => Stick(direction).Stick(Vector2.Zero);

    /// <summary>Frames in which nothing changes.</summary>
    public ScriptedGamepad Wait(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Enqueue(default);
        return this;
    }

    private ScriptedGamepad Enqueue(Frame frame)
    {
        _frames.Enqueue(frame);
        return this;
    }
}
