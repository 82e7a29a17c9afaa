using System.Diagnostics;
using MergeLanes.Bench.Worlds;

namespace MergeLanes.Bench.Probes;

/// <summary>
/// Boot to the first interactive frame in this process, timed with a stopwatch: the first boot pays for
/// loading and compiling the code (what a player's launch pays), later ones show the steady cost.
/// </summary>
public static class StartupProbe
{
    public static void Run(int repeats)
    {
        Console.WriteLine($"process start to Main: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms");
        for (int i = 0; i < repeats; i++)
        {
            Time(realClock: true, i);
            Time(realClock: false, i);
        }
    }

    private static void Time(bool realClock, int run)
    {
        var watch = Stopwatch.StartNew();
        using var boot = new BootWorld(realClock);
        double constructed = watch.Elapsed.TotalMilliseconds;
        int frames = boot.StepToGameStart();
        double total = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"boot {run + 1} ({(realClock ? "real clock  " : "manual clock")}): {total,7:F1} ms to GameStart in {frames,3} frames " +
            $"(first scene built in {constructed:F1} ms, then {(total - constructed) / frames:F3} ms a frame)");
    }
}
