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

    // The runtime recompiles hot code with full optimisation only once some wall time passes without new code
    // to compile. Iterations run frames far faster than a game shows them, and the world built before each one
    // kept putting that off: without this, the battle's code stayed unoptimised for dozens of iterations and the
    // mean measured mostly that. One battle at the game's own pace first leaves the code as a game plays it.
    [GlobalSetup]
    public void PlayOneBattleAtGamePace()
    {
        using var world = new FullBoardWorld();
        world.StartRun(FullBoardWorld.FRAMES_TO_BATTLE);
        for (int i = 0; i < FRAMES_PER_ITERATION && world.State == GameMain.GameState.Game; i++)
        {
            world.Runtime.Step();
            Thread.Sleep(1000 / 60);
        }
    }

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
