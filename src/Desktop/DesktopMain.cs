using MergeLanes.Desktop.CommandLine;
using MergeLanes.Desktop.Replay;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Hosting;
using MergeLanes.Engine.RaylibBackend.Platform;
using MergeLanes.Engine.RaylibBackend.Rendering;

namespace MergeLanes.Desktop;

/// <summary>The executable: flags, the data directory, the display check, then the game in its window.</summary>
public static class DesktopMain
{
    public const int ExitUsage = 2;

    /// <param name="afterFrame">Called after every window frame (a bench timing the start); not for the game itself.</param>
    /// <param name="coverShown">Called once the window shows its first frame, the launch cover (a bench timing the start).</param>
    public static int Run(string[] args, Action<EngineRuntime>? afterFrame = null, Action? coverShown = null)
    {
        var parsed = OptionParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"{OptionParser.ProgramName}: {parsed.Error}");
            Console.Error.WriteLine(OptionParser.UsageLine);
            return ExitUsage;
        }
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.Out.Write(OptionParser.HelpText);
            return 0;
        }
        // Runs while the data directory, the display and the window are made ready.
        GameLauncher.PrepareInBackground();
        if (!options.Headless) RaylibWindow.PrepareToOpen();
        if (options.ReplayPath is not null) return ReplayRun.Run(options);
        var dataDir = DataDirectory.Prepare(options.DataDirectory, out var error);
        if (dataDir is null)
        {
            Console.Error.WriteLine($"{OptionParser.ProgramName}: {error}");
            return ExitUsage;
        }
        using var dirLock = DataDirectoryLock.TryTake(dataDir, out var lockError);
        if (dirLock is null)
        {
            Console.Error.WriteLine(lockError);
            return ExitUsage;
        }
        using var recording = LaunchRecording.Open(dataDir, options.RecordPath, Environment.TickCount, options.Debug, out error, options.Language);
        if (recording is null)
        {
            Console.Error.WriteLine($"{OptionParser.ProgramName}: {error}");
            return ExitUsage;
        }
        using var signals = new ShutdownSignals();
        int code = RunGame(options, dataDir, recording, signals, afterFrame, coverShown);
        recording.Finish();
        return code;
    }

    private static int RunGame(DesktopOptions options, string dataDir, LaunchRecording recording, ShutdownSignals signals, Action<EngineRuntime>? afterFrame, Action? coverShown)
    {
        if (options.Headless)
        {
            var headlessSettings = options.Language is { } language ? new SettingsLaunch { Settings = SettingsFile.Load(dataDir), LanguageOverride = language } : null;
            return HeadlessRun.Run(dataDir, options.Frames, options.Autoplay, options.Debug, signals, recording: recording, settings: headlessSettings);
        }
        // Read before the window opens, which takes its size and place from them. The display is asked as the window
        // opens, before anything of it shows: one line and exit 2 when it cannot serve one.
        var launch = new SettingsLaunch
        {
            Settings = SettingsFile.Load(dataDir),
            LanguageOverride = options.Language,
            FullscreenOverride = options.Fullscreen,
        };
        var windowed = launch.Settings;
        // The bot plays through its own pointer; the mouse is then ignored.
        var botPointer = options.Autoplay ? new ScriptedPointer() : null;
        // Chosen once the window's GL context exists, told after the recording's line.
        var antiAliasing = default(AntiAliasingChoice.Decision);
        return RaylibHost.Run(new RaylibHostOptions
        {
            DataDirectory = dataDir,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Pointer = botPointer,
            Inputs = recording.Attach,
            Seed = recording.Seed,
            WindowSize = (windowed.WindowWidth, windowed.WindowHeight),
            WindowPosition = windowed.WindowX is { } x && windowed.WindowY is { } y ? (x, y) : null,
            Boot = runtime =>
            {
                Log.Info(recording.FirstLogLine);
                Log.Info(antiAliasing.Reason);
                GameLauncher.Boot(runtime, options.Debug);
                if (botPointer is not null) AutoPlayer.Attach(botPointer);
            },
            Configure = setup =>
            {
                PlatformSetup.Configure(setup);
                antiAliasing = AntiAliasingChoice.Decide(options.AntiAliasing, AntiAliasingChoice.ReadGlRenderer());
                setup.Renderer.AntiAliasing = antiAliasing.On;
                setup.AddService(launch);
            },
            Signals = signals,
            AfterFrame = afterFrame,
            // The game starts covered: the same picture, shown before anything of the game is built.
            LaunchCover = GameLauncher.LaunchCover,
            LaunchCoverShown = coverShown,
        });
    }
}
