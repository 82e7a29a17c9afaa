using BenchmarkDotNet.Attributes;
using MergeLanes.Bench.Worlds;

namespace MergeLanes.Bench.Benchmarks;

/// <summary>
/// One simulation frame of the run with the full board in battle: 15 units against up to 25 enemies,
/// blows, hit effects and coin pop-ups in flight. Each iteration gets a fresh world brought to the
/// battle, so every measured frame is one from the first seconds of fighting.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FRAMES_PER_ITERATION)]
public class RunFrameBenchmarks
{
    /// <summary>Four seconds of game time: the lanes still hold all their units and most enemies.</summary>
    public const int FRAMES_PER_ITERATION = 240;

    private FullBoardWorld? _world;

    [GlobalSetup]
    public void WarmUp() => FullBoardWorld.WarmUpBattleAtGamePace(FRAMES_PER_ITERATION);

    [IterationSetup]
    public void Setup()
    {
        _world = new FullBoardWorld();
        _world.StartRun(FullBoardWorld.FRAMES_TO_BATTLE);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _world = null;
    }

    [Benchmark(Description = "run frame, full board in battle")]
    public void BattleFrame() => _world!.Runtime.Step();
}
