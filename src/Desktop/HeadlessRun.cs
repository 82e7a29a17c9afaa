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

    /// <summary>Runs to the frame limit (or until the game quits); returns the process exit code.</summary>
    public static int Run(string dataDirectory, int? frames, bool autoplay, bool debugMenu = false)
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
            LogSinks = new ILogSink[] { new ConsoleLogSink(), fileLog },
            WriteFilesInBackground = true,
        });
        try
        {
            GameLauncher.Boot(runtime, debugMenu);
            if (autoplay) AutoPlayer.Attach(pointer, actionInterval: 0f);
            while (!runtime.QuitRequested && (frames is null || runtime.FrameCount < frames)) runtime.Step();
            return 0;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The game stopped");
            return 1;
        }
    }
}
