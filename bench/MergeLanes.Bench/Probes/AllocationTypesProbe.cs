using System.Diagnostics.Tracing;
using MergeLanes.Bench.Worlds;

namespace MergeLanes.Bench.Probes;

/// <summary>
/// Which types the steady run frames allocate: the runtime's allocation ticks (one per ~100 KB) over many
/// battle frames, tallied by type. A guide to where to look, not a count.
/// </summary>
public static class AllocationTypesProbe
{
    public static void Run(int worlds)
    {
        using var listener = new TickListener();
        for (int w = 0; w < worlds; w++)
        {
            using var world = new FullBoardWorld(seed: 12345 + w);
            world.StartRun(FullBoardWorld.FRAMES_TO_BATTLE);
            listener.Counting = true;
            for (int i = 0; i < 400 && world.State == GameMain.GameState.Game; i++) world.Runtime.Step();
            listener.Counting = false;
        }
        foreach (var (type, n) in listener.Ticks.OrderByDescending(p => p.Value))
            Console.WriteLine($"{n,5}  {type}");
    }

    private sealed class TickListener : EventListener
    {
        public volatile bool Counting;
        public readonly Dictionary<string, int> Ticks = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Counting || e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (Ticks) Ticks[type] = Ticks.GetValueOrDefault(type) + 1;
        }
    }
}
