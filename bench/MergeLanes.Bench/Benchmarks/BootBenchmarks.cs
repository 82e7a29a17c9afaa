using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using MergeLanes.Bench.Worlds;

namespace MergeLanes.Bench.Benchmarks;

/// <summary>Boot of the real game to the start overlay that takes the first tap (the GameStart state), frames stepped as fast as they run.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class BootBenchmarks
{
    [Benchmark(Description = "boot to the first interactive frame")]
    public int BootToGameStart()
    {
        using var boot = new BootWorld();
        return boot.StepToGameStart();
    }
}
