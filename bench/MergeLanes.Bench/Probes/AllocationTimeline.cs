using MergeLanes.Bench.Worlds;

namespace MergeLanes.Bench.Probes;

/// <summary>Bytes allocated in each 40-frame window of one whole run, beside the units left on each side.</summary>
public static class AllocationTimeline
{
    public const int WINDOW = 40;

    public static void Run()
    {
        using var world = new FullBoardWorld();
        world.StartRun(0);
        for (int w = 0; w < 30 && world.State == GameMain.GameState.Game; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < WINDOW; i++) world.Runtime.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"frames {w * WINDOW,4}..{(w + 1) * WINDOW - 1,4}: {bytes,8} B  units {world.Generator.GenerateCharacterCount,2}  enemies {world.Generator.GenerateEnemyCount,2}");
        }
    }
}
