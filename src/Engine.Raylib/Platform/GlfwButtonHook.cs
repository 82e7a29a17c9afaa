using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>
/// Counts the mouse button events GLFW delivers, so that a press and release arriving between two
/// polls (a quick click, a touchpad's tap) is not lost: raylib keeps only the button's state at the
/// end of each poll, where such a click leaves no trace. GLFW lives inside raylib's library without
/// exports, so its functions are found in the library's symbol table; raylib's own callback is kept
/// and called first. Where anything does not match (another platform, a stripped library) the hook
/// stays off and the pointer works from raylib's state alone.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    private const int GLFW_PRESS = 1;
    private const int GLFW_RELEASE = 0;
    private const int LeftButton = 0;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibCallback;
    private static int s_presses;
    private static int s_releases;

    public static bool IsInstalled { get; private set; }

    /// <summary>Hooks the current GLFW window (call on the window's thread after it opened); the reason when it could not.</summary>
    public static bool TryInstall(out string? problem)
    {
        problem = null;
        if (IsInstalled) return true;
        if (!OperatingSystem.IsLinux())
        {
            problem = "only on Linux";
            return false;
        }
        try
        {
            IntPtr library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            IntPtr poll = NativeLibrary.GetExport(library, "PollInputEvents");
            if (dladdr(poll, out var info) == 0 || info.dli_fname == IntPtr.Zero)
            {
                problem = "the library's file is unknown";
                return false;
            }
            string path = Marshal.PtrToStringUTF8(info.dli_fname)!;
            var symbols = ElfSymbols.Find(path, "PollInputEvents", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count != 3 || info.dli_fbase + (nint)symbols["PollInputEvents"] != poll)
            {
                problem = "the library's symbol table does not have GLFW";
                return false;
            }
            var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)(info.dli_fbase + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(info.dli_fbase + (nint)symbols["glfwSetMouseButtonCallback"]);
            IntPtr window = getContext();
            if (window == IntPtr.Zero)
            {
                problem = "no window is current";
                return false;
            }
            s_raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window,
                (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            IsInstalled = true;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>Forgets the hook when its window is closed; the next window is hooked afresh.</summary>
    public static void Forget()
    {
        IsInstalled = false;
        s_raylibCallback = null;
        Take();
    }

    /// <summary>The presses and releases of the left button since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (s_presses, s_releases);
        s_presses = 0;
        s_releases = 0;
        return taken;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
        if (button != LeftButton) return;
        if (action == GLFW_PRESS) s_presses++;
        else if (action == GLFW_RELEASE) s_releases++;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr dli_fname;
        public IntPtr dli_fbase;
        public IntPtr dli_sname;
        public IntPtr dli_saddr;
    }

    [DllImport("libc")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
