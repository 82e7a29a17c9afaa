namespace MergeLanes.Engine.RaylibBackend;

/// <summary>Where the game's letterboxed area lies in the window.</summary>
/// <param name="X">Left edge in window pixels.</param>
/// <param name="Y">Top edge in window pixels (Raylib's origin is the top left).</param>
/// <param name="Width">Width of the game area in window pixels.</param>
/// <param name="Height">Height of the game area in window pixels.</param>
public readonly record struct GameViewport(int X, int Y, int Width, int Height)
{
    /// <summary>Converts a game screen point (origin bottom left) to window pixels (origin top left).</summary>
    public System.Numerics.Vector2 ToWindow(System.Numerics.Vector2 screen) => new(X + screen.X, Y + Height - screen.Y);
}

/// <summary>A drawing step run inside every camera's 3D pass, after the scene's meshes and sprites (particles, world-space text).</summary>
public interface IWorldPass
{
    /// <summary>Passes run in ascending order.</summary>
    int Order { get; }

    /// <summary>Draws with the camera's view and projection already set.</summary>
    void DrawWorld(EngineRuntime runtime, Camera camera, GameViewport viewport);
}

/// <summary>A drawing step run once after all cameras, in 2D window pixels (the UI).</summary>
public interface IOverlayPass
{
    int Order { get; }

    void DrawOverlay(EngineRuntime runtime, GameViewport viewport);
}
