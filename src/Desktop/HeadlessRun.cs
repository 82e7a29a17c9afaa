using MergeLanes.Desktop.Replay;
using MergeLanes.Engine;
using MergeLanes.Engine.Replay;
using MergeLanes.Engine.UI;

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
    /// <param name="recording">Records the launch; the caller finishes it when the run ends.</param>
    /// <param name="replay">Plays a recording instead of live input, to its last frame at most.</param>
    /// <param name="atEnd">Sees the world as the last frame left it, before it is torn down.</param>
    /// <param name="settings">The settings and this launch's overrides; the data directory's settings file alone when null.</param>
    public static int Run(string dataDirectory, int? frames, bool autoplay, bool debugMenu = false, ShutdownSignals? signals = null, string? resourceRoot = null,
        LaunchRecording? recording = null, ReplayInputs? replay = null, Action<EngineRuntime>? atEnd = null, SettingsLaunch? settings = null)
    {
        var pointer = new ScriptedPointer();
        var inputs = replay is not null
            ? replay.AsHostInputs()
            : new HostInputs(new ManualClock(1f / 60f), pointer, new FixedScreen(ScreenWidth, ScreenHeight), null);
        if (recording is not null) inputs = recording.Attach(inputs);
        if (replay is not null) frames = Math.Min(frames ?? int.MaxValue, replay.Recording.Frames);
        // The window's text services, so that layout and so the game's state match it.
        var extras = TextServices.Create();
        if (inputs.TextInput is { } typing) extras[typeof(ITextInputSource)] = typing;
        if (settings is not null) extras[typeof(SettingsLaunch)] = settings;
        // The runtime closes its sinks when it is disposed.
        var fileLog = new FileLogSink(Path.Combine(dataDirectory, LogFileName));
        using var runtime = new EngineRuntime(new EngineServices
        {
            Clock = inputs.Clock,
            Pointer = inputs.Pointer,
            Keyboard = inputs.Keyboard ?? NoKeyboard.Instance,
            Gamepad = inputs.Gamepad ?? NoGamepad.Instance,
            Focus = inputs.Focus,
            Screen = inputs.Screen,
            Seed = replay?.Recording.Header.Seed ?? recording?.Seed ?? Environment.TickCount,
            DataDirectory = dataDirectory,
            ResourceRoot = resourceRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
            LogSinks = new ILogSink[] { new ConsoleLogSink(), fileLog },
            Extras = extras,
            WriteFilesInBackground = true,
        });
        try
        {
            if (recording is not null) Log.Info(recording.FirstLogLine);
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
            atEnd?.Invoke(runtime);
            return 0;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The game stopped");
            return 1;
        }
    }
}
