using System.Numerics;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>The mouse as the game's single touch: button 0, positions in game-area pixels with the origin at the bottom left.</summary>
public sealed class RaylibPointer : IPointerDevice
{
    private readonly RaylibScreen _screen;
    private bool _wasHeld;

    public RaylibPointer(RaylibScreen screen) { _screen = screen; }

    public PointerSample Sample()
    {
        var (presses, releases) = GlfwButtonHook.Take();
        var sample = Combine(
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            _wasHeld,
            ToGame(Raylib.GetMousePosition(), _screen.Viewport),
            presses,
            releases);
        _wasHeld = sample.Held;
        return sample;
    }

    /// <summary>
    /// One frame's sample from the button state, Raylib's edge flags and the button events counted
    /// since the last frame. Edges are also derived from the previous frame's held state, so a press
    /// is never lost when the flags and the state disagree; a press and release that both arrived
    /// since the last frame (a quick click, which leaves no trace in the state) are both reported.
    /// </summary>
    public static PointerSample Combine(bool down, bool pressedFlag, bool releasedFlag, bool wasHeld, Vector2 position,
        int presses = 0, int releases = 0)
    {
        bool pressed = pressedFlag || (down && !wasHeld) || (presses > 0 && !wasHeld);
        bool released = releasedFlag || (!down && wasHeld) || (releases > 0 && !down);
        return new PointerSample(down, pressed, released, position);
    }

    /// <summary>Window pixels (origin top left) to game-area pixels (origin bottom left).</summary>
    public static Vector2 ToGame(Vector2 window, GameViewport viewport) =>
        new(window.X - viewport.X, viewport.Y + viewport.Height - window.Y);
}
