/*
 * Treats a display as available when DISPLAY or WAYLAND_DISPLAY is non-empty; window tests skip
 * otherwise, without trying a connection.
 */
namespace MergeLanes.Window.Tests.Smoke;

internal static class DisplayFacts
{
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string SkipReason = "no display: set DISPLAY or run under xvfb-run (scripts/test does)";
}
