using System.Runtime.InteropServices;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>
/// Loads the shared libraries that opening the window will load anyway (GLFW's X extensions, then GLX and Mesa's
/// GL driver) on a worker thread, so that their loading overlaps work on the main thread instead of adding to it.
/// Loading only maps and links them; nothing in them is started, and a library that is missing is skipped.
/// </summary>
internal static class GlLibraryPreload
{
    // Each library is opened the way its own user opens it (GLFW and GLX lazily and locally, Mesa its driver
    // at once and globally), so that their own opening later only finds it there.
    private const int RTLD_LAZY = 1;
    private const int RTLD_NOW = 2;
    private const int RTLD_GLOBAL = 0x100;

    // What glfwInit opens first thing, before it talks to the server.
    private static readonly string[] XExtensions =
    {
        "libXxf86vm.so.1", "libXext.so.6", "libXi.so.6", "libXrandr.so.2", "libXrender.so.1", "libXcursor.so.1",
        "libXinerama.so.1", "libX11-xcb.so.1",
    };

    private static int s_driverStarted;

    /// <summary>Loads GLFW's X extension libraries: a few milliseconds, best done before GLFW starts.</summary>
    public static void LoadXExtensions()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var name in XExtensions) _ = dlopen(name, RTLD_LAZY);
    }

    /// <summary>
    /// Starts loading GLX and Mesa's driver. Call as GLFW starts: its start spends tens of milliseconds reading the
    /// keyboard's compose table without loading anything, which is when the driver, the largest library of the
    /// window, can be loaded beside it (the dynamic loader lets only one thread load at a time).
    /// </summary>
    public static void StartDriver()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_driverStarted, 1) == 1) return;
        // The proprietary NVIDIA driver brings its own GLX; Mesa's would be loaded for nothing there.
        if (Directory.Exists("/proc/driver/nvidia")) return;
        StartupThread.Run("GL driver preload", static () =>
        {
            _ = dlopen("libGLX.so.0", RTLD_LAZY);
            IntPtr mesa = dlopen("libGLX_mesa.so.0", RTLD_LAZY);
            if (DriverDirectory(mesa) is { } directory && File.Exists(Path.Combine(directory, "swrast_dri.so")))
                _ = dlopen(Path.Combine(directory, "swrast_dri.so"), RTLD_NOW | RTLD_GLOBAL);
        });
    }

    // Mesa's own search path when it is set, else "dri" beside Mesa's GLX library, where distributions put it.
    // Every Mesa driver of one build is the same file under several names, so the software one stands for all.
    private static string? DriverDirectory(IntPtr mesa)
    {
        var configured = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        if (!string.IsNullOrEmpty(configured)) return configured.Split(':')[0];
        if (mesa == IntPtr.Zero) return null;
        IntPtr entry = dlsym(mesa, "__glx_Main");
        if (entry == IntPtr.Zero || !LoadedLibraries.TryFind(entry, out var info)) return null;
        return Path.GetDirectoryName(Marshal.PtrToStringUTF8(info.dli_fname)) is { } lib ? Path.Combine(lib, "dri") : null;
    }

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr dlopen([MarshalAs(UnmanagedType.LPUTF8Str)] string file, int mode);

    [DllImport("libc")]
    private static extern IntPtr dlsym(IntPtr handle, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
