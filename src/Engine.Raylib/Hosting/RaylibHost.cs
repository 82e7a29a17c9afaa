using MergeLanes.Engine.RaylibBackend.Platform;
using MergeLanes.Engine.RaylibBackend.Rendering;
using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.RaylibBackend.Hosting;

/// <summary>
/// Runs the game in a window: opens it, makes the runtime with the window's clock, pointer, screen
/// and renderer, boots the game, then steps one frame per loop until the window closes, the game
/// quits or the frame limit is reached.
/// </summary>
public static class RaylibHost
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitNoDisplay = 2;

    /// <summary>Runs to the end; returns the process exit code. Errors before the window opens are one line on stderr.</summary>
    public static int Run(RaylibHostOptions options)
    {
        var size = options.WindowSize ?? (RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight);
        var window = RaylibWindow.TryOpen(out var error, size.Width, size.Height);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return ExitNoDisplay;
        }
        using (window)
        {
            if (options.WindowPosition is { } at) window.Place(new WindowPlacement(at.X, at.Y, size.Width, size.Height));
            if (options.LaunchCover is { } cover)
            {
                window.PresentCover(cover);
                options.LaunchCoverShown?.Invoke();
            }
            var renderer = new RaylibRenderer(window.Screen);
            var setup = new RaylibHostSetup(renderer);
            setup.AddService<IWindowControl>(window);
            try
            {
                options.Configure?.Invoke(setup);
                var inputs = new HostInputs(new RealClock(), options.Pointer ?? window.Pointer, window.Screen, setup.Get<ITextInputSource>(),
                    options.Keyboard ?? window.Keyboard, window.Keyboard, options.Gamepad ?? window.Gamepad);
                if (options.Inputs is { } adapt)
                {
                    inputs = adapt(inputs);
                    if (inputs.TextInput is { } typing) setup.AddService(typing);
                }
                var runtime = new EngineRuntime(new EngineServices
                {
                    Clock = inputs.Clock,
                    Pointer = inputs.Pointer,
                    Keyboard = inputs.Keyboard ?? NoKeyboard.Instance,
                    Gamepad = inputs.Gamepad ?? NoGamepad.Instance,
                    Focus = inputs.Focus,
                    Screen = inputs.Screen,
                    Seed = options.Seed ?? Environment.TickCount,
                    Renderer = renderer,
                    DataDirectory = options.DataDirectory,
                    LogSinks = new ILogSink[]
                    {
                        new ConsoleLogSink(),
                        new FileLogSink(Path.Combine(options.DataDirectory, options.LogFileName)),
                    },
                    Extras = setup.Extras,
                    WriteFilesInBackground = true,
                    CollectGarbageWhenAsked = true,
                });
                using (runtime)
                {
                    try
                    {
                        options.Boot(runtime);
                        return Loop(window, renderer, runtime, options);
                    }
                    catch (Exception ex)
                    {
                        // Lands in the log file too, which a bare crash would not.
                        Log.Exception(ex, "The game stopped");
                        return ExitFailure;
                    }
                }
            }
            finally
            {
                for (int i = setup.Owned.Count - 1; i >= 0; i--) setup.Owned[i].Dispose();
                renderer.Dispose();
            }
        }
    }

    private static int Loop(RaylibWindow window, RaylibRenderer renderer, EngineRuntime runtime, RaylibHostOptions options)
    {
        int? limit = options.Frames;
        var signals = options.Signals;
        var gameScreen = runtime.Services.Screen;
        while (!window.CloseRequested && !runtime.QuitRequested && signals?.Received is null && (limit is null || runtime.FrameCount < limit))
        {
            // A screen other than the window's own (a replay) sets the size; the window follows so the picture fits.
            if (!ReferenceEquals(gameScreen, window.Screen)) window.FitGameArea(gameScreen.Width, gameScreen.Height);
            window.UpdateLayout();
            // Applied every frame and last, so an uncapped run stays uncapped whatever the game sets.
            if (options.Uncapped) window.ApplyPacing(0, 0);
            else window.ApplyPacing(runtime.TargetFrameRate, runtime.VSyncCount);
            if (options.ScreenshotPath is { } shot && limit is { } n && runtime.FrameCount == n - 1)
                renderer.CapturePath = shot;
            runtime.Step();
            options.AfterFrame?.Invoke(runtime);
        }
        if (window.XErrorSummary is { } xErrors) Log.Warning(xErrors);
        Log.Info(RunEnd.Line(runtime, RunEnd.Why(runtime, signals, limit, window.GoneReason ?? "the window was closed")));

        if (options.ScreenshotPath is { } path)
        {
            // The loop ended early (window closed, game quit): draw the last state again to capture it.
            if (renderer.LastCaptureSucceeded is null)
            {
                renderer.CapturePath = path;
                runtime.MakeCurrent();
                renderer.Render(runtime);
            }
            if (renderer.LastCaptureSucceeded != true)
            {
                Console.Error.WriteLine($"Merge Lanes: the screenshot could not be written to {path}.");
                return ExitFailure;
            }
        }
        return ExitOk;
    }
}
