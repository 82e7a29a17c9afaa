using System.Numerics;
using MergeLanes.Game.Tests.Board;
using MergeLanes.Game.Tests.Effects;
using static CharacterType;

namespace MergeLanes.Game.Tests.Perf;

/// <summary>
/// Steady frames of the merge phase and of the battle allocate nothing. Allocation counts on the game's thread are exact,
/// so this holds on any machine; how long the frames take is measured in the benchmarks, not here. They run in a
/// process of their own (scripts/test), one world at a time as in the game: after the rest of the suite in the same
/// process, a frame now and then counted a few kilobytes that no frame of a world alone in its process ever does.
/// </summary>
[Trait("Process", "Own")]
public sealed class SteadyFrameAllocationTests
{
    private const int WarmUpFrames = 120;
    private const int CountedFrames = 240;

    private static BoardWorld FullBoard()
    {
        var units = new List<(CharacterType, int, int)>();
        CharacterType[] byRow = { Player_3, Player_2, Player_1 };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                units.Add((byRow[y], x, y));
        return new BoardWorld(save: BoardWorld.Save(1_000, 15, units.ToArray()));
    }

    public static IEnumerable<object[]> Gestures() => new[]
    {
        new object[] { "at rest" },
        new object[] { "holding a unit and sweeping it over the board" },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Merge_phase_frames_allocate_nothing(string gesture)
    {
        using var world = FullBoard();
        Assert.Equal(15, world.Generator.GenerateCharacterCount);
        var from = world.CellPoint(0, 2);
        var to = world.CellPoint(4, 0);
        bool dragging = gesture != "at rest";
        int frame = 0;
        void Frame()
        {
            if (dragging)
            {
                // One sample queued ahead of the frame that reads it, as scripted gestures run.
                float t = (frame++ % 60) / 59f;
                world.Host.Pointer.MoveTo(Vector2.Lerp(from, to, t < 0.5f ? t * 2f : 2f - t * 2f));
            }
            world.Host.Runtime.Step();
        }
        if (dragging) world.Host.Pointer.Press(from);
        for (int i = 0; i < WarmUpFrames; i++) Frame();
        if (dragging) Assert.True(world.Host.Pointer.IsHeld);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < CountedFrames; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameMain.GameState.Title, world.State);
        Assert.Equal(15, world.Generator.GenerateCharacterCount);
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// Every frame of a stage's battle, from the first after the run button to the one that ends it, in the first world
    /// on a fresh thread (its per-thread caches cold, as in a process's first battle), with the saves handed to a
    /// worker as the game's hosts do.
    /// </summary>
    [Theory]
    [MemberData(nameof(StageBattle.Stages), MemberType = typeof(StageBattle))]
    public void A_whole_battle_allocates_nothing_on_the_game_thread(int stage, CharacterType front, CharacterType back)
    {
        var allocating = new List<string>();
        int frames = 0;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var world = StageBattle.AtTitle(stage, front, back, writeFilesInBackground: true);
                StageBattle.StartBattle(world);
                long mark = 0;
                Action<int> afterFrame = frame =>
                {
                    long now = GC.GetAllocatedBytesForCurrentThread();
                    if (now != mark && allocating.Count < 10) allocating.Add($"frame {frame}: {now - mark} B");
                    frames = frame + 1;
                    mark = GC.GetAllocatedBytesForCurrentThread();
                };
                mark = GC.GetAllocatedBytesForCurrentThread();
                StageBattle.PlayOut(world, afterFrame);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException($"The battle failed: {failure}");
        Assert.True(frames > 60, $"the battle lasted only {frames} frames");
        Assert.True(allocating.Count == 0, $"battle frames allocated: {string.Join(", ", allocating)}");
    }
}
