/*
 * Steps the result screen without the rest of the game and checks the clear and failure sequences:
 * order of steps, length in frames, end values and buttons. The constructor builds the screen
 * through ResultScreenScene, and the tests start a sequence and step the host until
 * CurrentActState is none again. That state is both the rest before a start and the end of a
 * sequence, so it tells a test when to stop.
 */
using System.Numerics;
using MergeLanes.Engine;
using static ResultUi.ActState;

namespace MergeLanes.Game.Tests.Flow;

/// <summary>The result screen as the main scene builds it, stepped on its own at 60 frames a second.</summary>
public sealed class ResultScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ResultUi _result;

    public ResultScreenTests()
    {
        // One root, so the camera that carries the confetti comes alive with the canvas.
        var root = new ObjectTemplate("Result", static () =>
        {
            var fixture = new GameObject("Fixture");
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.Transform.SetParent(fixture.Transform, false);
            var canvas = MergeLanes.Engine.UI.UiFactory.CreateCanvas("Canvas");
            canvas.Transform.SetParent(fixture.Transform, false);
            ResultScreenScene.Build(canvas.Transform, camera);
            return fixture;
        }).Instantiate();
        _result = root.GetComponentInChildren<ResultUi>()!;
    }

    public void Dispose() => _host.Dispose();

    private GameObject Next => _result.m_nextButton!;
    private GameObject Retry => _result.m_retryButton!;

    /// <summary>
    /// Returns the number of frames stepped until the sequence ends. Reaching the limit is not an
    /// error here, so callers have to check the count or the end result themselves.
    /// </summary>
    private int StepUntilIdle(int max = 600)
    {
        int frames = 0;
        while (_result.CurrentActState != none && frames < max)
        {
            _host.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Starts_hidden_with_both_buttons_off()
    {
        Assert.Equal(none, _result.CurrentActState);
        Assert.Equal(0f, _result.m_clearImage!.Color.A);
        Assert.Equal(Vector3.Zero, _result.m_clearImage.Transform.LocalScale);
        Assert.Equal(0f, _result.m_back!.Color.A);
        Assert.Equal(0f, _result.m_loseGroup!.Alpha);
        Assert.False(Next.ActiveSelf);
        Assert.False(Retry.ActiveSelf);
    }

    [Fact]
    public void Clear_grows_the_banner_fires_the_confetti_and_shows_next_after_two_seconds()
    {
        Retry.SetActive(true); // the clear does not hide a retry button left on
        int finished = 0;
        _result.StartClearAct(() => finished++);
        var seen = new List<ResultUi.ActState>();
        int frames = 0;
        // The state is noted before each step, so Clear_Init is seen although it lasts a single
        // frame.
        while (_result.CurrentActState != none && frames < 400)
        {
            if (seen.Count == 0 || seen[^1] != _result.CurrentActState) seen.Add(_result.CurrentActState);
            _host.Step();
            frames++;
        }
        Assert.Equal(new[] { Clear_Init, Clear_FadeIn, Clear_Particle, Clear_Interval, Clear_FInish }, seen);
        // One preparing frame, 61 growing frames, one particle frame, 61 waiting frames, the finish.
        Assert.InRange(frames, 124, 126);
        Assert.True(Next.ActiveSelf);
        Assert.True(Retry.ActiveSelf);
        Assert.Equal(1, finished);

        // The banner keeps the curve's value at the last counter not above 1, in alpha and scale.
        float last = 60f / 60f - 1f / 60f;
        // The last counter is 59/60, about 0.983, so the banner stops on the curve just short of
        // its end. That is why the value is compared with the curve and not with 1.
        float v = _result.m_outQuad.Evaluate(last);
        var clear = _result.m_clearImage!;
        Assert.InRange(clear.Color.A, v - 0.02f, v + 0.02f);
        Assert.Equal(clear.Color.A, clear.Transform.LocalScale.X, 5);
        Assert.True(clear.Color.A > 0.95f);
        Assert.All(_result.m_clearParticle, e => Assert.True(e!.IsPlaying));
    }

    [Fact]
    public void Failure_dims_the_screen_drops_the_banner_in_and_shows_retry()
    {
        Next.SetActive(true); // the failure does not hide a next button left on
        var lose = _result.m_loseImage!;
        // The banner starts 100 above its resting place. The target has to be worked out before
        // the start, because the sequence moves the transform.
        var restingPlace = lose.Transform.LocalPosition - new Vector3(0f, 100f, 0f);
        _result.StartFailedAct(null);
        _host.Step(2);
        Assert.Equal(Failed_FadeIn, _result.CurrentActState);
        Assert.Equal(0f, _result.m_loseGroup!.Alpha);
        Assert.False(Retry.ActiveSelf);

        // The two frames stepped above belong to the sequence, so they are added to the count.
        int frames = 2 + StepUntilIdle();
        Assert.InRange(frames, 184, 188); // about three seconds: dim, banner, a breath
        Assert.True(Retry.ActiveSelf);
        Assert.True(Next.ActiveSelf);
        Assert.InRange(_result.m_back!.Color.A, 0.49f, 0.5f);
        Assert.Equal(1f, lose.Color.A);
        Assert.Equal(1f, _result.m_loseGroup.Alpha);
        Assert.Equal(restingPlace, lose.Transform.LocalPosition);
        Assert.Equal(0f, _result.m_clearImage!.Color.A);
    }

    [Fact]
    public void A_restart_from_the_other_sequence_begins_again_at_its_init_step()
    {
        _result.StartFailedAct(null);
        // After 70 of about 186 frames the failure is still running, so its retry button has not
        // been shown. That is why Retry must still be off at the end of the clear.
        _host.Step(70);
        _result.StartClearAct(null);
        Assert.Equal(Clear_Init, _result.CurrentActState);
        StepUntilIdle();
        Assert.True(Next.ActiveSelf);
        Assert.False(Retry.ActiveSelf);
    }

    [Fact]
    public void Frames_longer_than_a_second_end_every_timed_step_in_one_frame()
    {
        _host.Clock.Step = 1.5f;
        _result.StartClearAct(null);
        // At 1.5 s a frame the steps of one second are over at once, so the five steps of the
        // sequence take five frames. The failure started next, without a reset between, takes five
        // as well.
        Assert.Equal(5, StepUntilIdle());
        _result.StartFailedAct(null);
        Assert.Equal(5, StepUntilIdle());
        Assert.True(Retry.ActiveSelf);
    }

    [Fact]
    public void Reset_stops_a_sequence_and_hides_everything_while_the_confetti_plays_on_until_cleared()
    {
        _result.StartClearAct(null);
        // The first three steps take 1 + 61 + 1 = 63 frames, so frame 70 falls early in the
        // interval, after the confetti was fired and before the next button appears.
        _host.Step(70);
        Assert.Equal(Clear_Interval, _result.CurrentActState);
        _result._Reset();
        Assert.Equal(none, _result.CurrentActState);
        Assert.Equal(0f, _result.m_clearImage!.Color.A);
        Assert.Equal(Vector3.Zero, _result.m_clearImage.Transform.LocalScale);
        Assert.False(Next.ActiveSelf);
        Assert.False(Retry.ActiveSelf);
        // Five more frames show that the sequence does not resume after the reset, while the
        // particles already in the air live on.
        _host.Step(5);
        Assert.Equal(none, _result.CurrentActState);
        Assert.Contains(_result.m_clearParticle, e => e!.ParticleCount > 0);

        _result.ResetClearParticle();
        Assert.All(_result.m_clearParticle, e =>
        {
            Assert.False(e!.IsEmitting);
            Assert.Equal(0, e.ParticleCount);
        });
        // Clearing stops the emission and removes the particles at once, but IsPlaying is checked
        // after one more frame, when the emitter has had an update to notice that it is empty.
        _host.Step();
        Assert.All(_result.m_clearParticle, e => Assert.False(e!.IsPlaying));
    }

    [Fact]
    public void An_empty_confetti_list_does_not_hold_the_sequence_up()
    {
        // With no emitters the particle step has nothing to fire, and the sequence must still go
        // on to show the next button.
        _result.m_clearParticle = Array.Empty<ParticleEmitter?>();
        _result.StartClearAct(null);
        StepUntilIdle();
        Assert.True(Next.ActiveSelf);
    }
}
