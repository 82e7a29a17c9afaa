namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>Tells whether a window can be opened at all, before Raylib is touched (it crashes without a display).</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "Merge Lanes: no display available (DISPLAY and WAYLAND_DISPLAY are not set).";
    public const string WindowFailedMessage = "Merge Lanes: the window could not be opened (no usable display or OpenGL 3.3).";

    /// <summary>True when a display server is named in the environment (always true off Linux and BSD).</summary>
    public static bool HasDisplay(Func<string, string?> getEnvironment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(getEnvironment("DISPLAY")) || !string.IsNullOrEmpty(getEnvironment("WAYLAND_DISPLAY"));
    }

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);
}
