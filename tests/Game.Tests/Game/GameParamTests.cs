/*
 * Checks the stage counter of GameParam, first as a lone component in a bare host and then in a
 * whole game started from a save. The second test waits for GameParam to appear, looks at it
 * before the title is reached, and then steps on to see what the launch has set and logged.
 */
using MergeLanes.Engine;
using MergeLanes.Game.Tests.Support;

namespace MergeLanes.Game.Tests.Game;

public sealed class GameParamTests
{
    [Theory]
    [InlineData(20, 20, 1, true)]
    [InlineData(19, 20, 20, false)]
    [InlineData(25, 20, 1, true)]
    [InlineData(1, 20, 2, false)]
    public void Next_stage_wraps_after_the_last(int current, int max, int next, bool lastBefore)
    {
        using var host = new HeadlessHost();
        var param = new GameObject("P").AddComponent<GameParam>();
        param.StageMax = max;
        // ForceStage takes a number beyond StageMax as it is: 25 of 20 counts as the last stage
        // and is followed by 1.
        param.ForceStage(current);
        Assert.Equal(lastBefore, param.LastStage());
        // NextStage changes CurrentStage as well as returning it, so LastStage has to be asked
        // before this call.
        Assert.Equal(next, param.NextStage());
        Assert.Equal(next, param.CurrentStage);
    }

    [Fact]
    public void A_launch_plays_stage_one_with_the_hint_even_when_the_save_names_a_later_stage()
    {
        var save = new SaveData { stage_id = 7, isFirstMoneyGetted = true, havingCoin = 10 };
        using var world = new GameWorld(dataDirectory: GameWorld.DataDirectoryWith(save));
        Assert.True(world.Host.StepUntil(() => GameParam.Instance is not null, 30));
        var param = GameParam.Instance!;
        // Read before the title is reached, so the true value further down must come from the
        // launch itself.
        Assert.False(param.IsStartLogSend);

        world.StepToTitle();

        Assert.Equal(1, param.CurrentStage);
        Assert.Equal(1, param.GenerateLevel);
        Assert.True(param.IsStartLogSend);
        Assert.Equal(1, world.Log.Count(LogLevel.Info, "[Publisher] LevelStarted level=1"));
        // Stage 1 of the fixture layout: two enemy rows and its one present box in lane 3.
        Assert.Equal(10, world.Main.Stage!.GetEnemyCells().Count);
        Assert.Single(CharacterGenerator.Instance!.LaneDatas[3].PresentBoxList);
        world.Host.Step(2);
        Assert.True(param.ShowTutorial);
        Assert.True(Objects.FindFirstObjectOfType<FingerCursor>().IsPresent()); // the hint shows with the first title overlay
    }
}
