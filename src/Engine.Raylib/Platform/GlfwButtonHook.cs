using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>
/// Counts the mouse button events GLFW delivers, so that a press and release arriving between two
/// polls (a quick click, a touchpad's tap) is not lost: raylib keeps only the button's state at the
/// end of each poll, where such a click leaves no trace. raylib's own callback is kept and called
/// first. Where GLFW cannot be reached (<see cref="RaylibGlfw"/>) the hook stays off and the pointer
/// works from raylib's state alone.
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
        if (!RaylibGlfw.TryResolve())
        {
            problem = RaylibGlfw.Problem;
            return false;
        }
        IntPtr window = RaylibGlfw.GetCurrentContext();
        if (window == IntPtr.Zero)
        {
            problem = "no window is current";
            return false;
        }
        s_raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)RaylibGlfw.SetMouseButtonCallback(window,
            (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        IsInstalled = true;
        return true;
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
}
