/*
 * Acts on another process's window from outside, by two routes. Finding, destroying and killing go
 * through the xdotool program, run as a child process by Xdotool; the polite close request is sent
 * straight through libX11. FindByPid comes first, since the decimal window id it returns is what
 * the other calls take.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace MergeLanes.Window.Tests.Smoke;

/// <summary>What a window manager and a user do to another process's window: find it, press its close button, click in it.</summary>
internal static class X11Window
{
    public static bool HasXdotool => File.Exists("/usr/bin/xdotool");

    /// <summary>The first window of a process, waiting for it to appear; null when none did.</summary>
    public static string? FindByPid(int pid, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            // The exit code is not looked at: a search without a hit prints no id, which counts as
            // "not yet" and leads to another try after 200 ms.
            var ids = Xdotool("search", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var first = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (first is not null) return first;
            Thread.Sleep(200);
        }
        return null;
    }

    public static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Output is read to its end before the wait, because a child blocked on a full pipe would
        // never exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>Sends the WM_DELETE_WINDOW request a window manager sends when the close button is pressed.</summary>
    public static void RequestClose(string windowId)
    {
        // A null name makes Xlib use DISPLAY from this process's environment, which the game
        // inherits too.
        IntPtr display = XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var window = (nuint)ulong.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
            var message = new XClientMessageEvent
            {
                type = 33, // ClientMessage
                window = window,
                message_type = XInternAtom(display, "WM_PROTOCOLS", false),
                format = 32,
                data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            // With no propagation and an empty mask, the event goes to the client that created the
            // window, here the game. A result of 0 means it could not be sent.
            Assert.NotEqual(0, XSendEvent(display, window, false, 0, ref message));
            // Xlib buffers requests; the flush hands this one to the server.
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Offsets follow Xlib's layout on 64-bit systems, where long and pointers take 8 bytes: window
    /// comes after type, serial, send_event and display, at 32. The size is that of the whole
    /// XEvent union, 24 x 8 = 192 bytes, as XSendEvent takes a pointer to the union.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(32)] public nuint window;
        [FieldOffset(40)] public nuint message_type;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public nint data0;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, nuint window, bool propagate, long mask, ref XClientMessageEvent e);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
}
