namespace MergeLanes.Engine;

/// <summary>The windowed window's place on the desktop, in screen pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>The game's window as the game may change it: full screen or not, and where it stands when windowed.</summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    /// <summary>Full screen is borderless on the window's monitor; the game keeps its letterbox either way.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Where the window stands when it is not full screen (its last windowed place while it is).</summary>
    WindowPlacement Placement { get; }
}

/// <summary>A window a test drives: full screen is a flag, and the placement is what the test sets.</summary>
public sealed class ScriptedWindow : IWindowControl
{
    public bool IsFullscreen { get; private set; }
    public int FullscreenChanges { get; private set; }
    public WindowPlacement Placement { get; set; } = new(100, 100, 540, 960);

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        IsFullscreen = fullscreen;
        FullscreenChanges++;
    }
}
