using MergeLanes.Engine;

namespace MergeLanes.Desktop;

/// <summary>
/// The game without a window: the tests' fixed-step frame loop with nothing drawn, as fast as the
/// machine allows, writing the save and the log as the window does.
/// </summary>
public static class HeadlessRun
{
    public const int ScreenWidth = 540;
    public const int ScreenHeight = 960;
    public const string LogFileName = "MergeLanes.log";

    /// <summary>The tables could not be loaded: nobody can read the error screen, so the run ends with its line.</summary>
    public const int ExitBrokenData = 3;

    /// <summary>Runs to the frame limit (or until the game quits); returns the process exit code.</summary>
    /// <param name="resourceRoot">Where the tables are read from; the Resources folder next to the program by default.</param>
    public static int Run(string dataDirectory, int? frames, bool autoplay, bool debugMenu = false, ShutdownSignals? signals = null, string? resourceRoot = null)
    {
        var pointer = new ScriptedPointer();
        // The runtime closes its sinks when it is disposed.
        var fileLog = new FileLogSink(Path.Combine(dataDirectory, LogFileName));
        using var runtime = new EngineRuntime(new EngineServices
        {
            Clock = new ManualClock(1f / 60f),
            Pointer = pointer,
            Screen = new FixedScreen(ScreenWidth, ScreenHeight),
            DataDirectory = dataDirectory,
            ResourceRoot = resourceRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
            LogSinks = new ILogSink[] { new ConsoleLogSink(), fileLog },
            WriteFilesInBackground = true,
        });
        try
        {
            GameLauncher.Boot(runtime, debugMenu);
            if (autoplay) AutoPlayer.Attach(pointer, actionInterval: 0f);
            while (!runtime.QuitRequested && signals?.Received is null && (frames is null || runtime.FrameCount < frames))
            {
                runtime.Step();
                if (TableErrorScreen.Current is not null)
                {
                    Log.Info(RunEnd.Line(runtime, "the data tables could not be loaded"));
                    return ExitBrokenData;
                }
            }
            Log.Info(RunEnd.Line(runtime, RunEnd.Why(runtime, signals, frames, "the loop ended")));
            return 0;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The game stopped");
            return 1;
        }
    }
}
