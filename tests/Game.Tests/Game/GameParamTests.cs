using MergeLanes.Engine;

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
        param.ForceStage(current);
        Assert.Equal(lastBefore, param.LastStage());
        Assert.Equal(next, param.NextStage());
        Assert.Equal(next, param.CurrentStage);
    }

    [Fact]
    public void Creation_sets_the_hint_flag_and_keeps_the_start_log_flag_clear()
    {
        using var host = new HeadlessHost();
        var param = new GameObject("P").AddComponent<GameParam>();
        Assert.True(param.ShowTutorial);
        Assert.False(param.IsStartLogSend);
        Assert.Equal(1, param.CurrentStage);
        Assert.Equal(1, param.GenerateLevel);
    }
}
