/*
 * Replays a recorded launch and returns the exit code of the run. ReplayLaunch prepares the data
 * directory, which is then locked until Run returns, and the game plays either through HeadlessRun
 * or in a RaylibHost window. Both branches take inputs, seed, debug flag and settings from the
 * recording, and report the frames played through a callback that sets a shared local. The summary
 * line is built from that count once the run is over.
 */
using MergeLanes.Desktop.CommandLine;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Hosting;
using MergeLanes.Engine.RaylibBackend.Platform;

namespace MergeLanes.Desktop.Replay;

/// <summary>--replay FILE: the recorded launch again, in the window or headless, then one line saying where its save is.</summary>
public static class ReplayRun
{
    public static int Run(DesktopOptions options)
    {
        var launch = ReplayLaunch.Prepare(options.ReplayPath!, options.DataDirectory, out var error);
        if (launch is null)
        {
            Console.Error.WriteLine($"{OptionParser.ProgramName}: {error}");
            return DesktopMain.ExitUsage;
        }
        // Taken after Prepare because the lock file lives in the directory that Prepare makes
        // ready.
        using var dirLock = DataDirectoryLock.TryTake(launch.DataDirectory, out var lockError);
        if (dirLock is null)
        {
            Console.Error.WriteLine(lockError);
            return DesktopMain.ExitUsage;
        }
        using var signals = new ShutdownSignals();
        int played = 0;
        int code;
        if (options.Headless)
        {
            // The frame limit goes in as given, since HeadlessRun itself caps it at the
            // recording's length.
            code = HeadlessRun.Run(launch.DataDirectory, options.Frames, autoplay: false, launch.DebugMenu, signals,
                replay: launch.Inputs, atEnd: runtime => played = runtime.FrameCount, settings: launch.Settings());
        }
        else
        {
            // Asked before the host starts; without a usable display the replay ends here with no
            // summary line.
            if (DisplayCheck.Problem() is { } displayProblem)
            {
                Console.Error.WriteLine(displayProblem);
                return RaylibHost.ExitNoDisplay;
            }
            // The smaller limit wins: for a 1200-frame recording, a limit of 300 stops at 300, and
            // no limit stops at 1200. Inputs ignores the live inputs it is handed, so only
            // recorded ones reach the game.
            code = RaylibHost.Run(new RaylibHostOptions
            {
                DataDirectory = launch.DataDirectory,
                Frames = Math.Min(options.Frames ?? int.MaxValue, launch.Frames),
                ScreenshotPath = options.ScreenshotPath,
                Inputs = _ => launch.Inputs.AsHostInputs(),
                Seed = launch.Inputs.Recording.Header.Seed,
                Boot = runtime =>
                {
                    Log.Info($"Replaying {Path.GetFullPath(options.ReplayPath!)} ({launch.Frames} frames)");
                    GameLauncher.Boot(runtime, launch.DebugMenu);
                },
                Configure = setup =>
                {
                    PlatformSetup.Configure(setup);
                    // Fullscreen comes from this command line, whereas the language and locale
                    // stay those of the recording.
                    setup.AddService(launch.Settings(options.Fullscreen));
                },
                AfterFrame = runtime => played = runtime.FrameCount,
                Signals = signals,
            });
        }
        Console.Out.WriteLine(launch.Summary(played));
        return code;
    }
}
