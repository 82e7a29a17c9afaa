/*
 * Boots the game through GameLauncher on a HeadlessHost and checks the hand-over from the Boot
 * scene to MainStage, along with the cover shown at launch. Boot leaves the Boot scene active, and
 * stepping the host brings in the main one, so checks on the first scene must come before any
 * step.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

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
    [Fact]
    public void The_launch_cover_the_window_shows_first_is_the_opaque_cover_the_boot_scene_opens_with()
    {
        using var host = new HeadlessHost();
        GameLauncher.Boot(host.Runtime);

        // The window shows the launch cover before the first frame; a different colour would flash at launch.
        var cover = FadeMain.Instance?.m_fadeImage;
        Assert.NotNull(cover);
        Assert.Equal(GameLauncher.LaunchCover, cover!.Color);
        Assert.Equal(1f, cover.Color.A);
        // An opaque image can still be dimmed by a canvas group above it, so the combined alpha is
        // checked as well as the colour's own.
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(cover.Transform));
    }
}
