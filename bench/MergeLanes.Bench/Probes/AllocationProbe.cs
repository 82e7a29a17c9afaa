using System.Numerics;
using MergeLanes.Bench.Worlds;
using MergeLanes.Engine;

namespace MergeLanes.Bench.Probes;

/// <summary>
/// Bytes allocated by the game's thread per steady frame, counted directly: warm up, then count over many frames.
/// Counts are exact, unlike times, so one run is enough.
/// </summary>
public static class AllocationProbe
{
    public const int WARM_UP_FRAMES = 120;
    public const int COUNTED_FRAMES = 240;

    public static void Run()
    {
        Report("merge phase, idle", MergeIdle());
        Report("merge phase, dragging a unit", MergeDragging());
        Report("run, lanes in battle", RunBattle(0));
        Report("run, battle after its first 2 s", RunBattle(WARM_UP_FRAMES));
    }

    public static long MergeIdle()
    {
        using var world = new FullBoardWorld();
        return Count(world, WARM_UP_FRAMES, COUNTED_FRAMES, null);
    }

    public static long MergeDragging()
    {
        using var world = new FullBoardWorld();
        var from = world.CellPoint(0, 2);
        var to = world.CellPoint(4, 0);
        world.Host.Pointer.Press(from);
        int frame = 0;
        // Back and forth over the board with the unit held, never released.
        return Count(world, WARM_UP_FRAMES, COUNTED_FRAMES, pointer =>
        {
            float t = (frame++ % 60) / 59f;
            pointer.MoveTo(Vector2.Lerp(from, to, t < 0.5f ? t * 2f : 2f - t * 2f));
        });
    }

    /// <summary>From the battle's start the effect pools and pop-ups still grow to their working size; after a warm-up they have it.</summary>
    public static long RunBattle(int warmUp)
    {
        using var world = new FullBoardWorld();
        world.StartRun(FullBoardWorld.FRAMES_TO_BATTLE);
        return Count(world, warmUp, COUNTED_FRAMES, null);
    }

    private static long Count(FullBoardWorld world, int warmUp, int frames, Action<ScriptedPointer>? input)
    {
        var runtime = world.Runtime;
        var pointer = world.Host.Pointer;
        for (int i = 0; i < warmUp; i++)
        {
            input?.Invoke(pointer);
            runtime.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        long processBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            input?.Invoke(pointer);
            runtime.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        s_lastProcessBytes = GC.GetTotalAllocatedBytes(precise: true) - processBefore;
        return bytes;
    }

    // Every thread's, as BenchmarkDotNet counts: the save writer's file calls land here, not on the game thread.
    private static long s_lastProcessBytes;

    private static void Report(string what, long bytes) =>
        Console.WriteLine($"{what,-32} {bytes,10} B over {COUNTED_FRAMES} frames = {bytes / (double)COUNTED_FRAMES,9:F1} B/frame; all threads {s_lastProcessBytes / (double)COUNTED_FRAMES,9:F1} B/frame");
}

