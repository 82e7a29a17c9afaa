using System.Numerics;
using BenchmarkDotNet.Attributes;
using MergeLanes.Bench.Worlds;
using MergeLanes.Engine;

namespace MergeLanes.Bench.Benchmarks;

/// <summary>One frame of the merge phase with all fifteen cells filled: at rest (also with the debug menu there, closed), and with a unit held and dragged.</summary>
[MemoryDiagnoser]
public class MergeFrameBenchmarks
{
    private FullBoardWorld? _world;
    private ScriptedPointer? _pointer;
    private Vector2 _from;
    private Vector2 _to;
    private int _frame;

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle()
    {
        _world = new FullBoardWorld();
        _world.Host.Step(60);
    }

    [GlobalSetup(Target = nameof(IdleFrameWithDebugMenu))]
    public void SetupIdleWithDebugMenu()
    {
        _world = new FullBoardWorld(debugMenu: true);
        _world.Host.Step(60);
    }

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag()
    {
        _world = new FullBoardWorld();
        _pointer = _world.Host.Pointer;
        _from = _world.CellPoint(0, 2);
        _to = _world.CellPoint(4, 0);
        _pointer.Press(_from);
        _world.Host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark(Description = "merge frame, full board at rest")]
    public void IdleFrame() => _world!.Runtime.Step();

    /// <summary>What a developer's launch with the closed debug menu adds to the resting frame.</summary>
    [Benchmark(Description = "merge frame, full board at rest, debug menu closed")]
    public void IdleFrameWithDebugMenu() => _world!.Runtime.Step();

    /// <summary>The held unit sweeps over the board and back once a second, never let go.</summary>
    [Benchmark(Description = "merge frame, dragging a unit")]
    public void DragFrame()
    {
        float t = (_frame++ % 60) / 59f;
        _pointer!.MoveTo(Vector2.Lerp(_from, _to, t < 0.5f ? t * 2f : 2f - t * 2f));
        _world!.Runtime.Step();
    }
}
