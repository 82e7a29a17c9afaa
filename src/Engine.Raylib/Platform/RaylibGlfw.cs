using System.Runtime.InteropServices;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>
/// The GLFW functions inside raylib's library. They are not exported, so they are found in the
/// library's symbol table (<see cref="ElfSymbols"/>), checked against an exported raylib function
/// to be sure the offsets apply. Null pointers where that fails (another platform, a stripped library).
/// </summary>
internal static unsafe class RaylibGlfw
{
    // Found once, by whichever thread asks first (the executable asks on a worker while it prepares the window);
    // a thread that asks meanwhile waits for that answer.
    private static readonly Lazy<string?> s_resolution = new(Resolve, LazyThreadSafetyMode.ExecutionAndPublication);

    public static delegate* unmanaged[Cdecl]<int> Init { get; private set; }
    public static delegate* unmanaged[Cdecl]<IntPtr> GetCurrentContext { get; private set; }
    public static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> SetMouseButtonCallback { get; private set; }

    /// <summary>glfwSetWindowPosCallback, or null when the library lacks it.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> SetWindowPosCallback { get; private set; }

    /// <summary>GLFW's X connection (glfwGetX11Display), or null when the library lacks it.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr> GetX11Display { get; private set; }

    /// <summary>Why the functions could not be found, or null once they are.</summary>
    public static string? Problem => s_resolution.IsValueCreated ? s_resolution.Value : null;

    /// <summary>Starts GLFW (nothing happens when it runs already); false when it cannot, null when GLFW cannot be reached.</summary>
    public static bool? TryStart() => TryResolve() ? Init() != 0 : null;

    /// <summary>Finds the functions once; true when they can be called.</summary>
    public static bool TryResolve() => s_resolution.Value is null;

    private static string? Resolve()
    {
        if (!OperatingSystem.IsLinux()) return "only on Linux";
        try
        {
            IntPtr library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            IntPtr poll = NativeLibrary.GetExport(library, "PollInputEvents");
            if (!LoadedLibraries.TryFind(poll, out var info)) return "the library's file is unknown";
            string path = Marshal.PtrToStringUTF8(info.dli_fname)!;
            var symbols = ElfSymbols.Find(path, "PollInputEvents", "glfwInit", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwGetX11Display",
                "glfwSetWindowPosCallback");
            if (!symbols.TryGetValue("PollInputEvents", out ulong pollAt) || !symbols.TryGetValue("glfwInit", out ulong initAt)
                || !symbols.TryGetValue("glfwGetCurrentContext", out ulong contextAt) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong buttonsAt)
                || info.dli_fbase + (nint)pollAt != poll)
                return "the library's symbol table does not have GLFW";
            Init = (delegate* unmanaged[Cdecl]<int>)(info.dli_fbase + (nint)initAt);
            GetCurrentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(info.dli_fbase + (nint)contextAt);
            SetMouseButtonCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(info.dli_fbase + (nint)buttonsAt);
            // Without it the window's position is asked of the display whenever it is read.
            if (symbols.TryGetValue("glfwSetWindowPosCallback", out ulong posAt))
                SetWindowPosCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(info.dli_fbase + (nint)posAt);
            // Only the watch on a lost X connection needs it.
            if (symbols.TryGetValue("glfwGetX11Display", out ulong x11Display))
                GetX11Display = (delegate* unmanaged[Cdecl]<IntPtr>)(info.dli_fbase + (nint)x11Display);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }
}
