using Common.FadeManagment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;

namespace MergeLanes.Game.Tests.Fade;

/// <summary>Where the scenes place the safe-area fit and the boot scene's covers, and that they run there.</summary>
public sealed class SceneFitTests
{
    [Theory]
    [InlineData(false, 0f, 0f, 1f, 1f)]
    [InlineData(true, 0f, 0.0625f, 1f, 0.9375f)] // 60 px kept clear at the top and at the bottom of 960
    public void The_main_scene_fits_its_hud_and_overlays_to_the_screen_safe_area(bool notch,
        float minX, float minY, float maxX, float maxY)
    {
        using var world = new GameWorld();
        if (notch) world.Host.Screen.SafeAreaOverride = new Rect(0f, 60f, 540f, 840f);
        world.StepUntilState(GameMain.GameState.GameStart);

        var fit = Objects.FindFirstObjectOfType<PaddingSafeArea>();
        Assert.True(fit.IsPresent());
        var rect = (RectTransform)fit.Transform;
        Assert.Equal(new System.Numerics.Vector2(minX, minY), rect.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2(maxX, maxY), rect.AnchorMax);
        Assert.Equal(System.Numerics.Vector2.Zero, rect.SizeDelta);
        var main = world.Main;
        foreach (var part in new Component[] { main.m_GameUI!, main.m_title!, main.m_result!, main.m_gameStartUi! })
            Assert.True(Under(part.Transform, rect), $"{part.Name} is outside the safe area");
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void The_boot_scene_clears_its_own_cover_and_leaves_a_self_timed_cover_with_nothing_to_cover()
    {
        using var world = new GameWorld();
        var bootFade = FadeManager.Instance!;
        var selfTimed = FadeMain.Instance!;
        Assert.NotNull(selfTimed.m_fadeImage);

        world.Host.Step(); // the boot scene starts, then gives way to the main scene at the end of the frame

        Assert.False(bootFade.IsPresent());
        Assert.True(bootFade.IsFading); // asked to clear before it went
        Assert.True(selfTimed.IsPresent());
        Assert.Same(selfTimed, FadeMain.Instance);
        Assert.False(selfTimed.m_fadeImage.IsPresent());
        var mainFade = FadeManager.Instance!;
        Assert.NotSame(bootFade, mainFade);
        Assert.Equal(1f, mainFade.Progress); // the main scene opens covered and clears through its own states
        world.StepUntilState(GameMain.GameState.GameStart);
        Assert.Equal(0f, mainFade.Progress);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
