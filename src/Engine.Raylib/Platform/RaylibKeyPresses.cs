using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>
/// Raylib's queue of key presses since the last frame, drained once per frame and shared: the keyboard
/// and the text input both read it, and a key pressed and released between two frames is only there.
/// </summary>
public static class RaylibKeyPresses
{
    private static readonly List<KeyboardKey> s_keys = new(16);
    private static int s_frame = int.MinValue;

    /// <summary>The keys pressed since the frame before <paramref name="frame"/>, in order.</summary>
    public static IReadOnlyList<KeyboardKey> Of(int frame)
    {
        if (frame == s_frame) return s_keys;
        s_frame = frame;
        s_keys.Clear();
        if (!Raylib.IsWindowReady()) return s_keys;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) s_keys.Add((KeyboardKey)key);
        return s_keys;
    }
}
