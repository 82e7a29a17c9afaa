/*
 * Covers the three pieces that hide or frame the screen: ScreenFadeUI, which copies the
 * FadeManager's progress to a canvas group, FadeMain, which runs timed fades on its own image, and
 * PaddingSafeArea, which anchors a rectangle to the safe area. Tests that need the real scene
 * order use a GameWorld and step it to a named state; the others assemble the component by hand on
 * a HeadlessHost. Effects are read after a step, because the components do their work during
 * frames.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;

namespace MergeLanes.Game.Tests.Fade;

public class ScreenCoverTests
{
    /// <summary>
    /// Looks the cover up afresh on each call and throws if no ScreenFadeUI exists, so the main
    /// scene must have been built first.
    /// </summary>
    private static CanvasGroup CoverOf(GameWorld world) =>
        Objects.FindFirstObjectOfType<ScreenFadeUI>()!.GetComponent<CanvasGroup>()!;

    [Fact]
    public void The_cover_starts_opaque_fades_with_the_manager_and_stops_touches_until_fully_clear()
    {
        using var world = new GameWorld();
        world.Host.Step(); // the boot scene hands over; the main scene is built at the end of this frame
        var cover = CoverOf(world);
        Assert.Equal(1f, cover.Alpha); // covered already in the frame that builds the scene
        world.Host.Step();
        Assert.Equal(1f, cover.Alpha);
        Assert.True(cover.BlocksRaycasts);

        world.StepUntilState(GameMain.GameState.FadeInWait);
        world.Host.Step(5);
        // Five frames of 1/60 s are about 0.083 s, a third of the fade. The wide range leaves room
        // for the shape of the fade and for the frame on which it began.
        Assert.InRange(cover.Alpha, 0.05f, 0.95f); // part way through the 0.25 s fade
        Assert.True(cover.BlocksRaycasts);

        world.StepUntilState(GameMain.GameState.GameStart);
        world.Host.Step();
        Assert.Equal(0f, cover.Alpha);
        Assert.False(cover.BlocksRaycasts);
    }

    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(0f, false)]
    public void A_cover_that_may_block_does_so_for_any_trace_of_progress(float progress, bool blocks)
    {
        using var world = new GameWorld();
        world.StepUntilState(GameMain.GameState.GameStart);
        var fade = global::Common.FadeManagment.FadeManager.Instance!;
        // Move the progress to the wanted level in one long frame.
        world.Host.Clock.Step = 1f;
        // Progress is already 0 at GameStart, so the 0 case asks for the level it has, while 0.001
        // raises a trace of cover too faint to see that must still block.
        fade.StartFade(progress);
        world.Host.Step(2);
        Assert.Equal(progress, fade.Progress, 5);
        Assert.Equal(blocks, CoverOf(world).BlocksRaycasts);
    }

    [Fact]
    public void A_cover_without_touch_blocking_never_blocks()
    {
        using var host = new HeadlessHost();
        var group = UiFactory.CreateGroup(UiFactory.CreateCanvas("c").Transform, "g");
        var fadeUi = group.GameObject.AddComponent<ScreenFadeUI>();
        fadeUi.m_CanvasGroup = group;
        fadeUi.m_IsBlockTouch = false;
        new GameObject("fade").AddComponent<global::Common.FadeManagment.FadeManager>();
        host.Step(3);
        // Full alpha is the case in which a blocking cover would stop touches, so the false below
        // comes from m_IsBlockTouch and not from a clear cover.
        Assert.Equal(1f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
    }
}

public class FadeMainTests
{
    /// <summary>
    /// Builds a FadeMain with its own group and image. The two fields are assigned only after
    /// Instantiate returns, so whatever the component does while being created runs without them.
    /// </summary>
    private static FadeMain Make(out Image image, out CanvasGroup group)
    {
        group = UiFactory.CreateGroup(UiFactory.CreateCanvas("c").Transform, "fade");
        image = UiFactory.CreateImage(group.Transform, "cover", new Vector2(10, 10), Color.Black);
        var template = new ObjectTemplate<FadeMain>("FadeMain", () => new GameObject("FadeMain").AddComponent<FadeMain>());
        var fade = template.Instantiate();
        fade.m_fadeImage = image;
        fade.m_group = group;
        return fade;
    }

    [Fact]
    public void A_zero_length_uncover_clears_in_its_first_frame_and_releases_touches_on_the_next()
    {
        using var host = new HeadlessHost();
        // FadeMain holds a static Instance and later arrivals destroy themselves, so statics are
        // reset before this test makes its own.
        GameStatics.ResetAll();
        var fade = Make(out var image, out var group);
        // Set by hand so that the release two frames later is a visible change.
        group.BlocksRaycasts = true;
        Assert.True(fade.StartFadeIn(0f, 0f, null));
        Assert.False(fade.StartFadeOut(1f, 0f, null)); // one fade at a time
        host.Step();
        Assert.Equal(0f, image.Color.A);
        Assert.True(fade.EndedFadeIn());
        // The fade already reports its end here, yet touches stay blocked for the rest of this
        // frame; code that waits on EndedFadeIn cannot count on input in the same frame.
        Assert.True(group.BlocksRaycasts);
        host.Step();
        Assert.False(group.BlocksRaycasts);
    }

    [Fact]
    public void A_second_instance_destroys_itself_and_the_first_survives_scene_loads()
    {
        using var host = new HeadlessHost();
        GameStatics.ResetAll();
        var first = Make(out _, out _);
        var second = new GameObject("FadeMain2").AddComponent<FadeMain>();
        SceneManager.Register("Other", () => { });
        SceneManager.LoadScene("Other");
        // One step carries out both the scene change and the removal of the duplicate.
        host.Step();
        Assert.Same(first, FadeMain.Instance);
        Assert.True(first.IsPresent());
        Assert.False(second.IsPresent());
    }
}

public class PaddingSafeAreaTests
{
    [Fact]
    public void The_rectangle_covers_the_safe_area_as_fractions_of_the_screen()
    {
        using var host = new HeadlessHost();
        var rect = UiFactory.CreateStretched(UiFactory.CreateCanvas("c").Transform, "safe");
        rect.GameObject.AddComponent<PaddingSafeArea>();
        host.Step();
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.One, rect.AnchorMax);

        // A notch at the top and a bar at the bottom; turning the device refits.
        host.Screen.SafeAreaOverride = new Rect(0, 48, 540, 960 - 48 - 96);
        host.Screen.Orientation = DeviceOrientation.PortraitUpsideDown;
        host.Step();
        // The safe area starts at 48 and is 960 - 48 - 96 = 816 high, so it ends at 864. As
        // fractions of 960 that is 48 / 960 = 0.05 and 864 / 960 = 0.9.
        Assert.Equal(new Vector2(0f, 0.05f), rect.AnchorMin);
        Assert.Equal(1f - 0.1f, rect.AnchorMax.Y, 5);
        // With no size delta, the anchors alone decide the rectangle's size.
        Assert.Equal(Vector2.Zero, rect.SizeDelta);
    }
}
