using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Flow;

public sealed class BootTests
{
    [Fact]
    public void Boot_makes_the_startup_object_and_hands_over_to_the_main_stage()
    {
        using var host = new HeadlessHost();
        GameLauncher.Boot(host.Runtime);

        Assert.Equal(0, host.Runtime.VSyncCount);
        Assert.Equal(60, host.Runtime.TargetFrameRate);
        Assert.Equal("Boot", SceneManager.ActiveScene.Name);
        host.Step(2);
        Assert.Equal("MainStage", SceneManager.ActiveScene.Name);
        var startup = Startup.Instance;
        Assert.NotNull(startup);
        Assert.True(startup!.GameObject.SurvivesSceneLoad);
        Assert.NotNull(Camera.Main);
    }
}
