/*
 * Checks the timing, end values, callbacks and refusals of the fade on a single GameStartUi. The
 * constructor builds the overlay with its own canvas group, the tests start fades on it, step the
 * host one frame at a time and read the group's alpha and the state back. xUnit creates a new
 * instance for each test case, so host and overlay are fresh each time and Dispose ends the host.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

namespace MergeLanes.Game.Tests.Flow;

/// <summary>The fade machine the start and title overlays share, on a bare overlay at 60 frames a second.</summary>
public sealed class OverlayFadeTests : IDisposable
{
    private const float DT = 1f / 60f;
    /// <summary>
    /// As a field initialiser this runs before the constructor body, so the host exists by the time
    /// the overlay is instantiated.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly GameStartUi _overlay;
    private readonly CanvasGroup _group;

    public OverlayFadeTests()
    {
        // The group and m_StartFade are set inside the template, before Instantiate returns the
        // live overlay. With m_StartFade off, the fades are those the tests start themselves.
        _overlay = new ObjectTemplate<GameStartUi>("Overlay", static () =>
        {
            var group = UiFactory.CreateGroup(UiFactory.CreateCanvas("Canvas").Transform, "Overlay");
            var ui = group.GameObject.AddComponent<GameStartUi>();
            ui.m_fadeImage = group;
            ui.m_StartFade = false;
            return ui;
        }).Instantiate();
        _group = _overlay.m_fadeImage!;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, 0f, 1f)] // a zero fade is a cut on its first frame
    [InlineData(true, 0f, 0f)]
    [InlineData(false, -1f, 1f)] // negative: the overlay's own 1 s
    [InlineData(true, float.NaN, 0f)]
    [InlineData(false, 0.5f, 1f)]
    public void A_fade_ends_after_its_time_at_the_exact_end_alpha(bool fadeOut, float fadeTime, float endAlpha)
    {
        // The alpha is put at the far end from the target, so the check after the start can tell
        // an untouched value from one that has already jumped.
        _group.Alpha = fadeOut ? 1f : 0f;
        Assert.True(fadeOut ? _overlay.StartFadeOut(fadeTime, 0f, null) : _overlay.StartFadeIn(fadeTime, 0f, null));
        Assert.Equal(fadeOut ? 1f : 0f, _group.Alpha); // the start does not touch the alpha
        Assert.False(_group.BlocksRaycasts);

        // NaN >= 0 is false, so NaN falls back to the overlay's own time just as -1 does.
        float expected = fadeTime >= 0f ? fadeTime : _overlay.m_fadeTime;
        int frames = 0;
        while (!(fadeOut ? _overlay.EndedFadeOut() : _overlay.EndedFadeIn()) && frames < 200)
        {
            _host.Step();
            frames++;
        }
        // The frame whose count reaches the time ends the fade (float sums may need one more).
        int minimum = Math.Max(1, (int)MathF.Floor(expected / DT + 1e-3f));
        // For 0.5 s the quotient is 30, so 30 or 31 frames pass; for 0 the minimum is raised to 1.
        // The added 0.001 keeps a quotient such as 29.9999 from being cut to 29.
        Assert.InRange(frames, minimum, minimum + 1);
        Assert.Equal(endAlpha, _group.Alpha);
        Assert.True(_overlay.IsFade);

        _host.Step(); // the end state clears the flag; a fade-in also takes touches again
        Assert.False(_overlay.IsFade);
        Assert.Equal(!fadeOut, _group.BlocksRaycasts);
        _host.Step(10);
        Assert.True(fadeOut ? _overlay.EndedFadeOut() : _overlay.EndedFadeIn());
    }

    [Fact]
    public void A_delay_holds_the_alpha_then_the_fade_starts_the_frame_after_it_ran_out()
    {
        _overlay.StartFadeIn(1f, 0.1f, null);
        Assert.Equal(OverlayFadeUi.State.delay, _overlay.m_state);
        int frames = 0;
        while (_overlay.m_state == OverlayFadeUi.State.delay)
        {
            _host.Step();
            frames++;
            Assert.Equal(0f, _group.Alpha);
        }
        // 0.1 s is 6 frames of 1/60 s, and rounding in the sum may cost a seventh.
        Assert.InRange(frames, 6, 7);
        _host.Step();
        Assert.Equal(DT, _group.Alpha, 4);
    }

    [Fact]
    public void A_second_start_while_fading_is_refused_and_leaves_the_running_fade_alone()
    {
        int first = 0, second = 0;
        Assert.True(_overlay.StartFadeIn(0.5f, 0f, () => first++));
        _host.Step(3);
        Assert.False(_overlay.StartFadeOut(0f, 0f, () => second++));
        Assert.False(_overlay.StartFadeIn(0f, 0f, () => second++));
        Assert.Equal(OverlayFadeUi.State.FadeIn, _overlay.m_state);
        // Three frames of 1/60 s out of 0.5 s give an alpha of 0.1, so the refused starts changed
        // neither the progress nor the length.
        Assert.Equal(3 * DT / 0.5f, _group.Alpha, 4);
        _host.Step(40);
        Assert.True(_overlay.EndedFadeIn());
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void The_end_callback_runs_once_and_a_fade_started_inside_it_is_refused()
    {
        bool refused = false;
        int calls = 0;
        _overlay.StartFadeIn(0f, 0f, () =>
        {
            calls++;
            refused = !_overlay.StartFadeOut(0f, 0f, null);
        });
        _host.Step(5);
        Assert.Equal(1, calls);
        // The flag is set inside the callback, so it would also be false if the callback had not
        // run.
        Assert.True(refused);
        Assert.True(_overlay.EndedFadeIn());
    }

    [Fact]
    public void The_press_during_a_fade_in_turns_it_into_a_full_fade_out_from_alpha_one()
    {
        _overlay.StartFadeIn(1f, 0f, null);
        _host.Step(20);
        _overlay.SimpleFadeOut();
        Assert.False(_group.BlocksRaycasts);
        _host.Step();
        // After 20 frames the alpha is about 1/3, but the fade-out counts down from 1: one frame
        // of a 1 s fade leaves 59/60, about 0.983.
        Assert.Equal(1f - DT / _overlay.m_fadeTime, _group.Alpha, 4);
        _host.StepSeconds(1.1f);
        Assert.True(_overlay.EndedFadeOut());
        Assert.Equal(0f, _group.Alpha);
        Assert.False(_group.BlocksRaycasts); // a faded-out overlay lets touches through
    }
}
