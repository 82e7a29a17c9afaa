namespace MergeLanes.Engine.RaylibBackend.Hosting;

/// <summary>How the window host runs the game.</summary>
public sealed class RaylibHostOptions
{
    /// <summary>Where the save file and the log go; must exist.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame drawn to this PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Replaces the mouse as the game's pointer (a bot's scripted pointer); null uses the window's.</summary>
    public IPointerDevice? Pointer { get; init; }

    /// <summary>Replaces the window's keyboard (a scripted session); null uses the window's.</summary>
    public IKeyboardDevice? Keyboard { get; init; }

    /// <summary>Replaces the window's gamepads (a scripted session); null uses raylib's.</summary>
    public IGamepadDevice? Gamepad { get; init; }

    /// <summary>Registers the game's scenes and loads the first one.</summary>
    public required Action<EngineRuntime> Boot { get; init; }

    /// <summary>Adds drawing passes and platform services once the window is open (UI, particles, audio...).</summary>
    public Action<RaylibHostSetup>? Configure { get; init; }

    /// <summary>
    /// Stands in for the window's clock, pointer, screen and typing as the game sees them (a recorder, a replay);
    /// given the window's own, after <see cref="Configure"/>.
    /// </summary>
    public Func<HostInputs, HostInputs>? Inputs { get; init; }

    /// <summary>Seed of the runtime's random numbers; null picks one from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>The window's size when it opens; null for the default 540×960.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Where the window opens on the desktop; null lets the system place it.</summary>
    public (int X, int Y)? WindowPosition { get; init; }

    public string LogFileName { get; init; } = "MergeLanes.log";

    /// <summary>Runs as fast as the window allows, whatever frame rate or vertical sync the game asks for (measurements).</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// When set, a frame of this colour over the game area is shown as soon as the window opens, before the
    /// renderer, the services and the game are made: the game's own launch cover, so the window is not left
    /// blank while the first scene builds.
    /// </summary>
    public Color? LaunchCover { get; init; }

    /// <summary>Called once the launch cover has been shown (measurements).</summary>
    public Action? LaunchCoverShown { get; init; }

    /// <summary>Called after every frame has been stepped and shown (measurements, scripted sessions).</summary>
    public Action<EngineRuntime>? AfterFrame { get; init; }

    /// <summary>Ends the loop cleanly when the process is asked to stop; null leaves the signals to the system.</summary>
    public ShutdownSignals? Signals { get; init; }
}
