using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>
/// Replaces Xlib's default error handler, which prints "X Error of failed request" and exits the
/// process with 1. A window destroyed under the game (by a window manager or xdotool) makes every
/// later call on it fail this way; with the trap the loop sees the window as gone and ends cleanly.
/// A connection that breaks (the X server stops, xkill) would also end the process with 1 from inside
/// Xlib; its exit handler is replaced too, so the loop ends and the save and the log are finished.
/// </summary>
internal static unsafe class X11ErrorTrap
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static volatile bool s_installed;
    private static volatile bool s_windowGone;
    private static volatile bool s_connectionLost;
    private static int s_errors;
    private static int s_firstError = -1;

    /// <summary>True once an X request failed because the window no longer exists.</summary>
    public static bool WindowGone => s_windowGone || s_connectionLost;

    /// <summary>True once the connection to the X server broke; nothing more can be drawn.</summary>
    public static bool ConnectionLost => s_connectionLost;

    public static int ErrorCount => Volatile.Read(ref s_errors);

    /// <summary>A line for the log about errors that did not come from a vanished window, or null when there were none.</summary>
    public static string? Summary()
    {
        if (s_windowGone || ErrorCount == 0) return null;
        int first = s_firstError;
        return $"The X server reported {ErrorCount} errors (the first: error code {first & 0xFF} on request {first >> 8}); the game went on";
    }

    /// <summary>Installs the trap for the whole process (Xlib has one handler for every connection).</summary>
    public static void Install()
    {
        if (s_installed || !OperatingSystem.IsLinux()) return;
        try
        {
            XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int>)&OnError);
            s_installed = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib in this process: nothing can raise X errors either.
            return;
        }
        try
        {
            if (RaylibGlfw.TryResolve() && RaylibGlfw.GetX11Display != null && RaylibGlfw.GetX11Display() is var display && display != IntPtr.Zero)
            {
                XSetIOErrorExitHandler(display, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&OnConnectionLost, IntPtr.Zero);
                // The default handler would print and exit before the exit handler is asked.
                XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnIoError);
            }
        }
        catch (EntryPointNotFoundException)
        {
            // An Xlib before 1.7 exits on a broken connection whatever the game does.
        }
    }

    // Returning, instead of exiting, leaves the connection marked dead: later Xlib calls on it return at once.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnConnectionLost(IntPtr display, IntPtr userData) => s_connectionLost = true;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnIoError(IntPtr display)
    {
        s_connectionLost = true;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(IntPtr display, XErrorEvent* error)
    {
        if (Interlocked.Increment(ref s_errors) == 1) s_firstError = error->error_code | (error->request_code << 8);
        if (error->error_code is BadWindow or BadDrawable) s_windowGone = true;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int type;
        public IntPtr display;
        public nuint resourceid;
        public nuint serial;
        public byte error_code;
        public byte request_code;
        public byte minor_code;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetIOErrorHandler(IntPtr handler);

    [DllImport("libX11.so.6")]
    private static extern void XSetIOErrorExitHandler(IntPtr display, IntPtr handler, IntPtr userData);
}
