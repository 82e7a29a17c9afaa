using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>
/// Keeps the window's position as GLFW reports its moves, so that reading it costs nothing: raylib's
/// <c>GetWindowPosition</c> asks the X server and waits for the answer, a tenth of a millisecond or more
/// of every frame that reads it. raylib's own callback is kept and called first. Where GLFW cannot be
/// reached (<see cref="RaylibGlfw"/>) the hook stays off and the position is asked for every time.
/// </summary>
internal static unsafe class GlfwPositionHook
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, void> s_raylibCallback;
    private static int s_x;
    private static int s_y;

    public static bool IsInstalled { get; private set; }

    /// <summary>Hooks the current GLFW window (call on the window's thread after it opened), starting from where it stands now.</summary>
    public static bool TryInstall(int x, int y)
    {
        if (IsInstalled) return true;
        if (!RaylibGlfw.TryResolve() || RaylibGlfw.SetWindowPosCallback == null) return false;
        IntPtr window = RaylibGlfw.GetCurrentContext();
        if (window == IntPtr.Zero) return false;
        Set(x, y);
        s_raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)RaylibGlfw.SetWindowPosCallback(window,
            (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)&OnMoved);
        IsInstalled = true;
        return true;
    }

    /// <summary>Forgets the hook when its window is closed; the next window is hooked afresh.</summary>
    public static void Forget()
    {
        IsInstalled = false;
        s_raylibCallback = null;
    }

    /// <summary>The window's top left on the screen as last reported (or set).</summary>
    public static (int X, int Y) Position => (s_x, s_y);

    /// <summary>Takes a position read from the display, which a move of the game's own may be ahead of its report.</summary>
    public static void Set(int x, int y)
    {
        s_x = x;
        s_y = y;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMoved(IntPtr window, int x, int y)
    {
        if (s_raylibCallback != null) s_raylibCallback(window, x, y);
        Set(x, y);
    }
}
