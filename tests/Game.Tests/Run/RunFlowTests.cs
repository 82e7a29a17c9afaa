using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Game.Tests.Support;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Run;

/// <summary>The real main scene over the fixture tables: stage 1 has two empty enemy rows and one box in lane 3.</summary>
public sealed class RunFlowTests
{
    private static GameWorld InTitle()
    {
        var world = new GameWorld();
        world.StepUntilState(GameStart);
        world.TapStartOverlay();
        world.StepUntilState(Title, 200);
        world.Host.Step(90); // the rig has settled on the merge view
        return world;
    }

    private static void AssertOnScreen(Camera camera, Vector3 world, float bottom, float top)
    {
        var vp = camera.WorldToViewportPoint(world);
        Assert.True(vp.Z > 0f && vp.X > 0.02f && vp.X < 0.98f && vp.Y > bottom && vp.Y < top, $"{world} shows at {vp}");
    }

    [Fact]
    public void The_merge_view_shows_every_board_cell_and_the_first_enemy_rows_clear_of_the_hud()
    {
        using var world = InTitle();
        var camera = world.Main.MainCamera!;
        Assert.Equal(GameCamera.VirtualCameraType.Merge, world.Main.m_gameCamera!.CurrentCameraType);
        // The recruit button takes the bottom fifth, the coin counter the top tenth.
        foreach (var cell in world.Main.Stage!.GetPlayerCells().Values)
            AssertOnScreen(camera, cell.Transform.Position, 0.2f, 0.9f);
        foreach (var cell in world.Main.Stage.GetEnemyCells().Values)
            AssertOnScreen(camera, cell.Transform.Position, 0.2f, 0.9f);
    }

    [Fact]
    public void Lanes_with_units_and_no_enemy_run_to_the_goal_and_the_stage_is_won()
    {
        using var world = InTitle();
        world.Main.GenerateCharactor(0, 0, CharacterType.Player_1);
        world.Main.GenerateCharactor(3, 1, CharacterType.Player_1);
        world.Main.GenerateCharactor(3, 2, CharacterType.Player_1);
        world.Host.Step();
        int coins = GameParam.Instance!.HavingCoin;
        var run = world.Main.m_RungameManager!;
        var lead = CharacterGenerator.Instance!.LaneDatas[3].PlayerCharaList[1]!;

        world.Main.TitleUi!.SimpleFadeOut();
        world.StepUntilState(GameMain.GameState.Game, 120);
        Assert.Equal(RungameManager.State.Rungame, run.CurrentState);
        Assert.Equal(GameCamera.VirtualCameraType.Rungame, world.Main.m_gameCamera!.CurrentCameraType);

        world.Host.Step(150);
        // Past the blend the run view keeps the unit it tracks in the middle of the screen.
        AssertOnScreen(world.Main.MainCamera!, lead.Transform.Position, 0.25f, 0.75f);

        world.StepUntilState(Bonus, 900);
        Assert.True(lead.IsRungameEnd);
        Assert.Equal(run.GoalTrans!.Position.Z + run.m_GoalTargetOffset.Z, lead.Transform.Position.Z);
        Assert.True(GameParam.Instance.HavingCoin > coins, "the box in lane 3 was not opened on the way");
        Assert.Equal(new Vector3(0f, 0f, lead.Transform.Position.Z), run.CameraChaseObj!.Position);
        Assert.Empty(world.Errors);
    }
}
