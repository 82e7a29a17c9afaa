using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>The window's keyboard and focus, read from raylib once a frame.</summary>
public sealed class RaylibKeyboard : IKeyboardDevice, IWindowFocus
{
    private static readonly KeyboardKey[] Keys = BuildMap();
    private readonly bool[] _wasHeld = new bool[Keys.Length];

    public bool IsFocused => Raylib.IsWindowFocused();

    public void Sample(Span<KeySample> keys)
    {
        var presses = RaylibKeyPresses.Of(EngineRuntime.Current?.FrameCount ?? 0);
        for (int i = 1; i < Keys.Length; i++)
        {
            var key = Keys[i];
            keys[i] = Combine(Raylib.IsKeyDown(key), Raylib.IsKeyPressed(key), Raylib.IsKeyReleased(key), _wasHeld[i], Contains(presses, key));
            _wasHeld[i] = keys[i].Held;
        }
    }

    /// <summary>
    /// One frame's state of a key from its state, raylib's edge flags and its queue of presses. Edges also come
    /// from the last frame's state, so none is lost when the flags and the state disagree; a key pressed and
    /// released between two frames (a quick tap, which leaves no trace in the state) is both pressed and released.
    /// </summary>
    public static KeySample Combine(bool down, bool pressedFlag, bool releasedFlag, bool wasHeld, bool queued)
    {
        bool pressed = pressedFlag || (down && !wasHeld) || (queued && !wasHeld);
        bool released = releasedFlag || (!down && wasHeld) || (queued && !down);
        return new KeySample(down, pressed, released);
    }

    private static bool Contains(IReadOnlyList<KeyboardKey> presses, KeyboardKey key)
    {
        for (int i = 0; i < presses.Count; i++)
            if (presses[i] == key) return true;
        return false;
    }

    /// <summary>Raylib's key for each of the engine's key codes, indexed by the code.</summary>
    public static KeyboardKey Map(KeyCode key) => (uint)key < (uint)Keys.Length ? Keys[(int)key] : KeyboardKey.Null;

    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[Enum.GetValues<KeyCode>().Length];
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        for (int f = 0; f < 12; f++) map[(int)KeyCode.F1 + f] = KeyboardKey.F1 + f;
        for (int c = 0; c < 26; c++) map[(int)KeyCode.A + c] = KeyboardKey.A + c;
        for (int d = 0; d < 10; d++) map[(int)KeyCode.Alpha0 + d] = KeyboardKey.Zero + d;
        return map;
    }
}
