using BenchmarkDotNet.Attributes;
using MergeLanes.Bench.Worlds;

namespace MergeLanes.Bench.Benchmarks;

/// <summary>
/// The window's preparation of the 3D draw for the full board, without GL: the draw lists of every camera and their
/// instanced batches (<see cref="DrawPreparation"/>). "prepare" runs on a world whose
/// transforms are already up to date (the preparation's own work); "step and prepare" against "step" adds what the
/// frame's moved transforms cost when the draw list reads them, as in the window.
/// </summary>
[MemoryDiagnoser]
public class MergeDrawPreparationBenchmarks
{
    private FullBoardWorld? _world;
    private readonly DrawPreparation _preparation = new();

    [GlobalSetup]
    public void Setup()
    {
        DrawPreparation.WarmUpAtGamePace();
        _world = new FullBoardWorld();
        _world.Host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark(Description = "merge phase: prepare")]
    public void Prepare() => _preparation.Prepare(_world!.Runtime, _world.Host.Screen.Width, _world.Host.Screen.Height);

    [Benchmark(Baseline = true, Description = "merge phase: step")]
    public void Step() => _world!.Runtime.Step();

    [Benchmark(Description = "merge phase: step and prepare")]
    public void StepAndPrepare()
    {
        _world!.Runtime.Step();
        Prepare();
    }
}

/// <summary>As <see cref="MergeDrawPreparationBenchmarks"/>, in the battle's first seconds: a fresh world brought to the battle for each iteration.</summary>
[MemoryDiagnoser]
[InvocationCount(RunFrameBenchmarks.FRAMES_PER_ITERATION)]
public class BattleDrawPreparationBenchmarks
{
    private FullBoardWorld? _world;
    private readonly DrawPreparation _preparation = new();

    [GlobalSetup]
    public void WarmUp()
    {
        DrawPreparation.WarmUpAtGamePace();
        FullBoardWorld.WarmUpBattleAtGamePace(RunFrameBenchmarks.FRAMES_PER_ITERATION);
    }

    [IterationSetup]
    public void Setup()
    {
        _world = new FullBoardWorld();
        _world.StartRun(FullBoardWorld.FRAMES_TO_BATTLE);
        Prepare();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _world = null;
    }

    [Benchmark(Description = "battle: prepare")]
    public void Prepare() => _preparation.Prepare(_world!.Runtime, _world.Host.Screen.Width, _world.Host.Screen.Height);

    [Benchmark(Baseline = true, Description = "battle: step")]
    public void Step() => _world!.Runtime.Step();

    [Benchmark(Description = "battle: step and prepare")]
    public void StepAndPrepare()
    {
        _world!.Runtime.Step();
        Prepare();
    }
}
