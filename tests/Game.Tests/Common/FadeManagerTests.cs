/*
 * Checks how FadeManager moves Progress towards a requested level, using a fixed frame step so
 * that elapsed time is exact arithmetic. Progress begins at 1 and a full sweep to 0 takes 0.25 s.
 * Fresh must step once before StartFade is called.
 */
using Common.FadeManagment;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Common;

public sealed class FadeManagerTests
{
    private static (HeadlessHost, FadeManager) Fresh(float step = 1f / 60f)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameStep = step });
        var fade = new GameObject("Fade").AddComponent<FadeManager>();
        host.Step(); // registers the fading function before the first request
        return (host, fade);
    }

    [Fact]
    public void Full_clear_lasts_a_quarter_second_and_stops_the_frame_after()
    {
        var (host, fade) = Fresh(0.05f);
        // The host arrives in a tuple, so this discard-style local is what disposes it when the
        // test ends.
        using var _ = host;
        fade.StartFade(0f);
        Assert.True(fade.IsFading);
        host.Step(4);
        // Four steps of 0.05 s make 0.2 s, so Progress is 1 - 0.2 / 0.25 = 0.2.
        Assert.Equal(0.2f, fade.Progress, 4);
        host.Step(); // elapsed 0.25: reaches the target
        Assert.Equal(0f, fade.Progress, 4);
        // Reaching the target does not clear IsFading; one more frame does.
        Assert.True(fade.IsFading);
        host.Step();
        Assert.False(fade.IsFading);
    }

    [Fact]
    public void Request_for_the_level_already_reached_does_not_fade()
    {
        var (host, fade) = Fresh();
        using var _ = host;
        fade.StartFade(1f);
        Assert.False(fade.IsFading);
        Assert.Equal(1f, fade.Progress);
    }

    [Fact]
    public void Turning_mid_fade_restarts_from_the_current_progress()
    {
        var (host, fade) = Fresh(0.05f);
        using var _ = host;
        fade.StartFade(0f);
        host.Step(3); // 1 → 0.4
        Assert.Equal(0.4f, fade.Progress, 4);
        fade.StartFade(1f);
        // The way back from 0.4 to 1 is 0.6 of a full sweep, so it takes 0.6 × 0.25 = 0.15 s, or
        // three steps.
        host.Step(3); // 0.6 of the way over 0.15 s
        Assert.Equal(1f, fade.Progress, 4);
        host.Step();
        Assert.False(fade.IsFading);
    }

    [Fact]
    public void A_frame_longer_than_the_fade_lands_on_the_target()
    {
        var (host, fade) = Fresh(1f);
        using var _ = host;
        fade.StartFade(0f);
        host.Step();
        // One step of 1 s is four times the fade's length, so the exact 0 shows that Progress is
        // clamped and does not overshoot.
        Assert.Equal(0f, fade.Progress);
    }
}
