namespace MergeLanes.Engine.Replay;

/// <summary>The game area's size and density as the game saw it.</summary>
public readonly record struct ScreenState(int Width, int Height, float Dpi)
{
    public static ScreenState Of(IScreen screen) => new(screen.Width, screen.Height, screen.Dpi);
}

/// <summary>How frame time was made: a fixed step (headless) or the wall clock in microseconds (the window).</summary>
public readonly record struct ClockSetting(float FixedStepSeconds, long MaxDeltaMicros)
{
    public bool IsFixed => FixedStepSeconds > 0f;

    public static ClockSetting Fixed(float step) => new(step, 0);

    public static ClockSetting Real(long maxDeltaMicros) => new(0f, maxDeltaMicros);

    /// <summary>The setting of a clock a recording can reproduce; null for any other clock.</summary>
    public static ClockSetting? Of(IClock clock) => clock switch
    {
        ManualClock m => Fixed(m.Step),
        MicrosecondClock w => Real(w.MaxDeltaMicros),
        _ => null,
    };
}

/// <summary>Everything a launch starts from besides its input: build, seed, options, starting files, screen and clock.</summary>
public sealed class ReplayHeader
{
    public required string Version { get; init; }
    public required int Seed { get; init; }

    /// <summary>Launch options that change the world (a debug menu...), name and value.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Options { get; init; } = Array.Empty<KeyValuePair<string, string>>();

    /// <summary>Files of the data directory as the launch found them; null content for a file that did not exist.</summary>
    public IReadOnlyList<KeyValuePair<string, byte[]?>> Files { get; init; } = Array.Empty<KeyValuePair<string, byte[]?>>();

    public required ScreenState Screen { get; init; }
    public required ClockSetting Clock { get; init; }

    public string? Option(string name)
    {
        foreach (var o in Options)
            if (o.Key == name) return o.Value;
        return null;
    }
}
