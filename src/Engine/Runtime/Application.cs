namespace MergeLanes.Engine;

/// <summary>Application-wide settings of the current runtime.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; -1 for as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => EngineRuntime.RequireCurrent().TargetFrameRate;
        set => EngineRuntime.RequireCurrent().TargetFrameRate = value;
    }

    /// <summary>0 turns vertical sync off; 1 waits for every display refresh.</summary>
    public static int VSyncCount
    {
        get => EngineRuntime.RequireCurrent().VSyncCount;
        set => EngineRuntime.RequireCurrent().VSyncCount = value;
    }

    /// <summary>Where the save file and the log live.</summary>
    public static string PersistentDataPath => EngineRuntime.RequireCurrent().Services.DataDirectory;

    /// <summary>The window has the keyboard focus (always true without a window).</summary>
    public static bool IsFocused => EngineRuntime.RequireCurrent().IsFocused;

    public static bool IsPlaying => EngineRuntime.Current is not null;

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public static void Quit() => EngineRuntime.RequireCurrent().QuitRequested = true;
}

/// <summary>Uniform random numbers from the runtime's seeded generator.</summary>
public static class Rand
{
    /// <summary>An integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => EngineRuntime.RequireCurrent().Random.Next(min, maxExclusive);

    /// <summary>A float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble excludes 1.0; scaling by the next float above 1 lets max itself come out.
        double v = EngineRuntime.RequireCurrent().Random.NextDouble() * 1.0000001;
        return min + (max - min) * (float)Math.Min(1.0, v);
    }

    public static float Value => Range(0f, 1f);
}
