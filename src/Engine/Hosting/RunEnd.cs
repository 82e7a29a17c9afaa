namespace MergeLanes.Engine;

/// <summary>The last line a host writes to the log before it closes, saying why the game ended.</summary>
public static class RunEnd
{
    public static string Line(EngineRuntime runtime, string why) => $"Merge Lanes ends after frame {runtime.FrameCount}: {why}";

    /// <summary>The reason for the usual ends of a loop: a signal, the game's own quit, the frame limit.</summary>
    public static string Why(EngineRuntime runtime, ShutdownSignals? signals, int? frames, string otherwise) =>
        signals?.Received is { } signal ? signal + " received"
        : runtime.QuitRequested ? "the game quit"
        : frames is { } limit && runtime.FrameCount >= limit ? $"{limit} frames run"
        : otherwise;
}
