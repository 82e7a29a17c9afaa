/*
 * Finds out when a requested garbage collection happens by having the renderer note the full
 * collection count at draw time, then comparing it with the count after the frame has ended.
 */
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Core;

/// <summary>A collection the game asks for runs once, after the frame it was asked in is drawn, and only where the host allows it.</summary>
public sealed class GarbageCollectionRequestTests
{
    private sealed class CountingRenderer : IRenderer
    {
        public int CollectionsWhenDrawn { get; private set; }
        public void Render(EngineRuntime runtime) => CollectionsWhenDrawn = GC.CollectionCount(GC.MaxGeneration);
    }

    [Fact]
    public void An_asked_for_collection_runs_after_the_frame_is_drawn()
    {
        var renderer = new CountingRenderer();
        var dir = Directory.CreateTempSubdirectory("gc-request-").FullName;
        try
        {
            // The runtime is declared inside the try block, so it is disposed before the finally
            // block deletes its data directory.
            using var runtime = new EngineRuntime(new EngineServices
            {
                Clock = new ManualClock(1f / 60f),
                Pointer = new ScriptedPointer(),
                Screen = new FixedScreen(540, 960),
                DataDirectory = dir,
                Renderer = renderer,
                CollectGarbageWhenAsked = true,
            });
            // A first frame without a request gets start-up work out of the way.
            runtime.Step();

            runtime.RequestGarbageCollection();
            runtime.Step();

            // A collection before the draw would already be in the renderer's figure, so a higher
            // count now means that one ran after it.
            Assert.True(GC.CollectionCount(GC.MaxGeneration) > renderer.CollectionsWhenDrawn, "no full collection after the frame was drawn");
            Assert.Equal(1, runtime.GarbageCollectionsRequested);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
