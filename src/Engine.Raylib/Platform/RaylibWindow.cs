using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>The game's one window: creation, the letterboxed game area, frame pacing and vertical sync.</summary>
public sealed class RaylibWindow : IDisposable, IWindowControl
{
    public const string Title = "Merge Lanes";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = int.MinValue;
    private int _lastWidth = -1;
    private int _lastHeight = -1;
    private int _fitWidth, _fitHeight;
    private bool _open;
    private WindowPlacement _windowed;

    private RaylibWindow(RaylibScreen screen)
    {
        Screen = screen;
        Pointer = new RaylibPointer(screen);
    }

    public RaylibKeyboard Keyboard { get; } = new();
    public RaylibGamepad Gamepad { get; } = new();

    public RaylibScreen Screen { get; }
    public RaylibPointer Pointer { get; }
    public int WindowWidth => _lastWidth;
    public int WindowHeight => _lastHeight;

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Read every frame by the settings, so from the position GLFW last reported rather than asked of the display.</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (!IsFullscreen) _windowed = ReportedPlacement();
            return _windowed;
        }
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        if (fullscreen) _windowed = CurrentPlacement();
        // Borderless on the window's monitor: no video mode change, and the letterbox follows the new size.
        Raylib.ToggleBorderlessWindowed();
        if (!fullscreen) Place(_windowed);
    }

    /// <summary>Moves and sizes the windowed window; a position off every monitor is left to the system, a size larger than the monitor shrinks to it.</summary>
    public void Place(WindowPlacement placement)
    {
        if (OnSomeMonitor(placement.X, placement.Y)) Raylib.SetWindowPosition(placement.X, placement.Y);
        var (width, height) = FitMonitor(placement.Width, placement.Height);
        Raylib.SetWindowSize(width, height);
        _windowed = CurrentPlacement();
    }

    // A size kept from a larger monitor (or written by hand) would show the game far outside the screen.
    private static (int Width, int Height) FitMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        width = Math.Max(MinWidth, mw > 0 ? Math.Min(width, mw) : width);
        height = Math.Max(MinHeight, mh > 0 ? Math.Min(height, mh) : height);
        return (width, height);
    }

    /// <summary>Where the window stands, asked of the display (a round trip to it).</summary>
    private static WindowPlacement CurrentPlacement()
    {
        var at = Raylib.GetWindowPosition();
        GlfwPositionHook.Set((int)at.X, (int)at.Y);
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static WindowPlacement ReportedPlacement()
    {
        if (!GlfwPositionHook.IsInstalled) return CurrentPlacement();
        var (x, y) = GlfwPositionHook.Position;
        return new WindowPlacement(x, y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        for (int m = 0; m < count; m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            // The title bar must be reachable, so the top left corner has to lie well inside.
            if (x >= origin.X - 40 && y >= origin.Y && x < origin.X + w - 80 && y < origin.Y + h - 80) return true;
        }
        return false;
    }

    /// <summary>
    /// Starts, on worker threads, the slow steps before the window that show nothing: asking the display whether it
    /// can serve a window, finding GLFW in raylib's library and loading the X libraries GLFW will load.
    /// <see cref="TryOpen"/> then takes their answers.
    /// </summary>
    public static void PrepareToOpen()
    {
        var checkDisplay = DisplayCheck.CheckAhead();
        // One thread from here, which starts the other: starting a thread waits while another loads a library.
        StartupThread.Run("Window preparation", () =>
        {
            if (checkDisplay is not null) StartupThread.Run("Display check", checkDisplay);
            RaylibGlfw.TryResolve();
            GlLibraryPreload.LoadXExtensions();
        });
    }

    /// <summary>Opens the window; null with a one-line reason when there is no display or the window fails.</summary>
    public static RaylibWindow? TryOpen(out string? error, int width = DefaultWidth, int height = DefaultHeight)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        // GLFW's start connects to the server as well and takes tens of milliseconds, so it runs while the display
        // check's answer is on its way: it makes no window, needs no GLX and fails quietly on a display that refuses.
        bool? glfwStarted = null;
        if (display.Length > 0 && RaylibGlfw.TryResolve())
        {
            GlLibraryPreload.StartDriver();
            glfwStarted = RaylibGlfw.TryStart();
        }
        if (DisplayCheck.Problem() is { } problem)
        {
            error = problem;
            return null;
        }
        // raylib goes on after a failed GLFW start and crashes; started here first, a display that refused
        // the connection after the check is caught, and raylib's own start finds GLFW running.
        if (glfwStarted == false)
        {
            error = DisplayCheck.CannotOpenMessage(display);
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            error = DisplayCheck.WindowFailedMessage;
            return null;
        }
        X11ErrorTrap.Install();
        // Without it a quick click is lost; the pointer still works from raylib's state.
        GlfwButtonHook.TryInstall(out _);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        var (fitWidth, fitHeight) = FitMonitor(width, height);
        if (fitWidth != width || fitHeight != height) Raylib.SetWindowSize(fitWidth, fitHeight);
        var at = Raylib.GetWindowPosition();
        GlfwPositionHook.TryInstall((int)at.X, (int)at.Y);
        // A phone game has no quit key; only closing the window ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        var window = new RaylibWindow(new RaylibScreen()) { _open = true };
        window.UpdateLayout();
        error = null;
        return window;
    }

    /// <summary>Shows one frame: black bars around the game area filled with <paramref name="color"/>.</summary>
    public void PresentCover(Color color)
    {
        UpdateLayout();
        var area = Screen.Viewport;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // A clear limited to the game area, not a drawn rectangle: the first draw call would make the GL
        // driver build its shaders (milliseconds on a software rasteriser) before this frame could be shown.
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        Raylib.ClearBackground(new Raylib_cs.Color(
            (byte)Math.Clamp(color.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(color.G * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(color.B * 255f + 0.5f, 0f, 255f), (byte)255));
        Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }

    public bool CloseRequested => X11ErrorTrap.WindowGone || Raylib.WindowShouldClose();

    /// <summary>Why the window stopped being usable when it was not closed the usual way, or null.</summary>
    public string? GoneReason =>
        X11ErrorTrap.ConnectionLost ? "the connection to the display was lost" : X11ErrorTrap.WindowGone ? "the window was destroyed" : null;

    /// <summary>A line about X errors ignored while the window was open, or null.</summary>
    public string? XErrorSummary => X11ErrorTrap.Summary();

    /// <summary>Follows window resizes and monitor changes; call once per frame before the step.</summary>
    public void UpdateLayout()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w == _lastWidth && h == _lastHeight) return;
        _lastWidth = w;
        _lastHeight = h;
        Screen.SetViewport(Letterbox.Fit(w, h));
        int monitor = Raylib.GetCurrentMonitor();
        Screen.SetDpi(RaylibScreen.DpiFromMonitor(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorPhysicalWidth(monitor)));
    }

    /// <summary>Resizes the window to a game area of this size (a replay's recorded screen); asks again only when the size changes.</summary>
    public void FitGameArea(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == _fitWidth && height == _fitHeight)) return;
        _fitWidth = width;
        _fitHeight = height;
        Raylib.SetWindowSize(width, height);
    }

    /// <summary>Applies the game's target frame rate and vertical sync whenever they change.</summary>
    public void ApplyPacing(int targetFrameRate, int vSyncCount)
    {
        if (targetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = targetFrameRate;
            Raylib.SetTargetFPS(targetFrameRate > 0 ? targetFrameRate : 0);
        }
        if (vSyncCount != _appliedVSync)
        {
            _appliedVSync = vSyncCount;
            if (vSyncCount > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
        GlfwButtonHook.Forget();
        GlfwPositionHook.Forget();
    }
}
