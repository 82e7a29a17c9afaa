namespace MergeLanes.Engine;

/// <summary>Frame timing of the current runtime. Delta time is scaled by <see cref="TimeScale"/>; real time is not.</summary>
public static class Time
{
    public static float DeltaTime => EngineRuntime.RequireCurrent().DeltaTime;
    public static float UnscaledDeltaTime => EngineRuntime.RequireCurrent().UnscaledDeltaTime;

    /// <summary>Scaled seconds since start.</summary>
    public static double GameTime => EngineRuntime.RequireCurrent().GameTime;

    /// <summary>Real seconds since start, whatever the time scale.</summary>
    public static float RealtimeSinceStartup => (float)EngineRuntime.RequireCurrent().RealtimeSinceStartup;

    public static int FrameCount => EngineRuntime.RequireCurrent().FrameCount;

    public static float TimeScale
    {
        get => EngineRuntime.RequireCurrent().TimeScale;
        set => EngineRuntime.RequireCurrent().TimeScale = Math.Max(0f, value);
    }
}
