using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Rendering;

namespace MergeLanes.Bench.Worlds;

/// <summary>
/// What the window's renderer does on the main thread before it writes the instances and hands the meshes to GL, with
/// no GL: every drawing camera's draw list, then its opaque and transparent draws grouped into instanced batches, each
/// draw given its instance's place. The view is the headless screen's, as the window's game area would be.
/// </summary>
public sealed class DrawPreparation
{
    private readonly DrawList _list = new();
    private readonly InstanceBatches _batches = new();
    private readonly List<Camera> _cameras = new();

    /// <summary>Draws listed in the last frame prepared, every camera together.</summary>
    public int Draws { get; private set; }

    /// <summary>Instanced batches of the last frame prepared, every camera together.</summary>
    public int Batches { get; private set; }

    public void Prepare(EngineRuntime runtime, int width, int height)
    {
        Cameras(runtime);
        Draws = Batches = 0;
        for (int i = 0; i < _cameras.Count; i++)
        {
            _list.Build(runtime.Rendering, _cameras[i], width / (float)height, height);
            Group();
        }
    }

    /// <summary>
    /// Prepares the merge phase's frames at the game's pace (a frame every 1/60 s) for four seconds, so that the runtime
    /// has recompiled the preparation with full optimisation before it is timed (see <see cref="FullBoardWorld.WarmUpBattleAtGamePace"/>).
    /// </summary>
    public static void WarmUpAtGamePace(int frames = 240)
    {
        using var world = new FullBoardWorld();
        var preparation = new DrawPreparation();
        for (int i = 0; i < frames; i++)
        {
            world.Runtime.Step();
            preparation.Prepare(world.Runtime, world.Host.Screen.Width, world.Host.Screen.Height);
            Thread.Sleep(1000 / 60);
        }
    }

    /// <summary>Times the two halves of one frame's preparation in stopwatch ticks: the draw lists, then the grouping.</summary>
    public (long Lists, long Grouping) PrepareTimed(EngineRuntime runtime, int width, int height)
    {
        long lists = 0, grouping = 0;
        Cameras(runtime);
        Draws = Batches = 0;
        for (int i = 0; i < _cameras.Count; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            _list.Build(runtime.Rendering, _cameras[i], width / (float)height, height);
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            Group();
            long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            lists += t1 - t0;
            grouping += t2 - t1;
        }
        return (lists, grouping);
    }

    private void Cameras(EngineRuntime runtime)
    {
        _cameras.Clear();
        var cameras = runtime.Rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i] is { IsActiveAndEnabled: true } cam) _cameras.Add(cam);
        RaylibRenderer.SortByDepth(_cameras);
    }

    private void Group()
    {
        Draws += _list.Opaque.Count + _list.Transparent.Count;
        if (_list.Opaque.Count > 0)
        {
            _batches.Build(_list.Opaque, keepOrder: false, _list.Room);
            Batches += _batches.Count;
        }
        if (_list.Transparent.Count > 0)
        {
            _batches.Build(_list.Transparent, keepOrder: true, _list.Room);
            Batches += _batches.Count;
        }
    }
}
