using System.Diagnostics;
using MergeLanes.Bench.Worlds;

namespace MergeLanes.Bench.Probes;

/// <summary>
/// The window's preparation of the 3D draw timed frame by frame after each step, as the window runs it (the step
/// leaves moved transforms for the draw list to bring up to date): the draw lists and the grouping apart, medians
/// over the merge phase at rest and over the battle, with the bytes the preparation allocated; then the same frame
/// prepared again, its transforms now up to date ("settled": the preparation's own work).
/// </summary>
public static class DrawPreparationProbe
{
    public static void Run(int frames)
    {
        DrawPreparation.WarmUpAtGamePace();
        var preparation = new DrawPreparation();
        using (var world = new FullBoardWorld())
        {
            world.Host.Step(60);
            Report("merge", world, preparation, frames);
        }
        using (var world = new FullBoardWorld())
        {
            world.StartRun(FullBoardWorld.FRAMES_TO_BATTLE);
            Report("battle", world, preparation, frames);
        }
    }

    private static void Report(string phase, FullBoardWorld world, DrawPreparation preparation, int frames)
    {
        // Its lists are sized for the world in the first frame prepared, which is not timed.
        preparation.Prepare(world.Runtime, world.Host.Screen.Width, world.Host.Screen.Height);
        var lists = new List<double>();
        var grouping = new List<double>();
        var settledLists = new List<double>();
        var settledGrouping = new List<double>();
        long allocated = 0;
        int draws = 0, batches = 0;
        for (int i = 0; i < frames && (phase == "merge" || world.State == GameMain.GameState.Game); i++)
        {
            world.Runtime.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (l, g) = preparation.PrepareTimed(world.Runtime, world.Host.Screen.Width, world.Host.Screen.Height);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            lists.Add(Microseconds(l));
            grouping.Add(Microseconds(g));
            var (sl, sg) = preparation.PrepareTimed(world.Runtime, world.Host.Screen.Width, world.Host.Screen.Height);
            settledLists.Add(Microseconds(sl));
            settledGrouping.Add(Microseconds(sg));
            draws += preparation.Draws;
            batches += preparation.Batches;
        }
        int n = lists.Count;
        Console.WriteLine($"{phase}: draw lists {Spread(lists)}, grouping {Spread(grouping)}; {draws / n} draws and {batches / n} batches a frame, " +
                          $"{allocated / (double)n:F1} B/frame allocated, {n} frames");
        Console.WriteLine($"{phase}, settled: draw lists {Spread(settledLists)}, grouping {Spread(settledGrouping)}");
    }

    private static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    private static string Spread(List<double> us)
    {
        us.Sort();
        return $"median {us[us.Count / 2]:F1} us (p90 {us[us.Count * 9 / 10]:F1})";
    }
}
