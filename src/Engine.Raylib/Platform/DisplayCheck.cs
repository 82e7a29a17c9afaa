using System.Runtime.InteropServices;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>
/// Tells whether a window can be opened at all, before Raylib is touched: Raylib crashes the process
/// when its graphics library cannot reach a display, so the X connection is tried here first.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "Merge Lanes: no display available (DISPLAY and WAYLAND_DISPLAY are not set).";
    public const string WindowFailedMessage = "Merge Lanes: the window could not be opened (no usable display or OpenGL 3.3).";

    public static string CannotOpenMessage(string display) => $"Merge Lanes: cannot open the display \"{display}\" (DISPLAY).";

    // The Raylib build draws through X11 only: a Wayland session is reached through XWayland's DISPLAY.
    public static string WaylandOnlyMessage(string display) =>
        $"Merge Lanes: cannot open the display \"{display}\" (WAYLAND_DISPLAY): this build needs an X display; set DISPLAY (XWayland).";

    // GLFW finds no OpenGL there and raylib goes on into a crash.
    public static string NoOpenGlMessage(string display) =>
        $"Merge Lanes: cannot open the display \"{display}\" (DISPLAY): it offers no OpenGL (the X server has no GLX extension).";

    /// <summary>Null when a window can be tried, else the one line that says why not.</summary>
    public static string? Problem(Func<string, string?> getEnvironment, Func<string, bool> canOpenX) =>
        Problem(getEnvironment, display => canOpenX(display) ? null : CannotOpenMessage(display));

    /// <param name="xProblem">The one line about an X display that cannot serve the window, or null when it can.</param>
    public static string? Problem(Func<string, string?> getEnvironment, Func<string, string?> xProblem)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x = getEnvironment("DISPLAY");
        string? wayland = getEnvironment("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(x)) return xProblem(x);
        if (!string.IsNullOrEmpty(wayland)) return WaylandOnlyMessage(wayland);
        return NoDisplayMessage;
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, XProblemOnce);

    // The executable checks before it starts the game and the window checks again as it opens: one
    // connection that opened is enough for the process (each costs a round trip to the X server).
    private static string? s_opened;

    // A check started ahead (CheckAhead) and the display it asks about.
    private static Task<string?>? s_ahead;
    private static string? s_aheadDisplay;

    /// <summary>
    /// Sets up an answer for the X server named by DISPLAY and returns the work that finds it, for a worker thread,
    /// so that the round trips overlap the executable's own start; <see cref="Problem()"/> then waits for that answer
    /// instead of asking again. Null when there is nothing to ask ahead.
    /// </summary>
    internal static Action? CheckAhead()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || Volatile.Read(ref s_ahead) is not null) return null;
        var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        s_aheadDisplay = display;
        Volatile.Write(ref s_ahead, answer.Task);
        return () =>
        {
            try { answer.SetResult(XProblemRemembered(display)); }
            catch (Exception ex) { answer.SetException(ex); }
        };
    }

    private static string? XProblemOnce(string display)
    {
        // The answer found ahead is taken once; a refusal asked about again goes to the server again.
        if (display == s_aheadDisplay && Interlocked.Exchange(ref s_ahead, null) is { } ahead) return ahead.GetAwaiter().GetResult();
        if (display == Volatile.Read(ref s_opened)) return null;
        return XProblemRemembered(display);
    }

    private static string? XProblemRemembered(string display)
    {
        if (XProblem(display) is { } problem) return problem;
        Volatile.Write(ref s_opened, display);
        return null;
    }

    /// <summary>Opens and closes a connection to the X server; false when it refuses, lacks OpenGL or libX11 is missing.</summary>
    public static bool CanOpenX(string display) => XProblem(display) is null;

    private static string? XProblem(string display)
    {
        try
        {
            IntPtr connection = X11.XOpenDisplay(display);
            if (connection == IntPtr.Zero) return CannotOpenMessage(display);
            bool glx = X11.XQueryExtension(connection, "GLX", out _, out _, out _) != 0;
            _ = X11.XCloseDisplay(connection);
            return glx ? null : NoOpenGlMessage(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return CannotOpenMessage(display);
        }
    }

    private static class X11
    {
        [DllImport("libX11.so.6")]
        public static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        public static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int majorOpcode, out int firstEvent, out int firstError);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(IntPtr display);
    }
}
