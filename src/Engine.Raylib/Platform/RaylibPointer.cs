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
        var sample = Combine(
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            _wasHeld,
            ToGame(Raylib.GetMousePosition(), _screen.Viewport));
        _wasHeld = sample.Held;
        return sample;
    }

    /// <summary>
    /// One frame's sample from the button state and Raylib's edge flags. Edges are also derived
    /// from the previous frame's held state, so a press is never lost when the flags and the
    /// state disagree, and a press and release seen in the same frame are both reported.
    /// </summary>
    public static PointerSample Combine(bool down, bool pressedFlag, bool releasedFlag, bool wasHeld, Vector2 position)
    {
        bool pressed = pressedFlag || (down && !wasHeld);
        bool released = releasedFlag || (!down && wasHeld);
        return new PointerSample(down, pressed, released, position);
    }

    /// <summary>Window pixels (origin top left) to game-area pixels (origin bottom left).</summary>
    public static Vector2 ToGame(Vector2 window, GameViewport viewport) =>
        new(window.X - viewport.X, viewport.Y + viewport.Height - window.Y);
}
