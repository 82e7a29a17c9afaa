/*
 * Checks what GameInput reports about taps and slides when a headless host plays a scripted
 * pointer. Make hands out a host and an active input, and the caller disposes the host. The input
 * is sampled by hand: the host steps first so the pointer script moves on, then InputUpdate reads
 * the result. A slide therefore needs several such rounds: one for the press, one for the move and
 * one more before it is reported.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Game;

public sealed class GameInputTests
{
    private static (HeadlessHost, GameInput) Make(float dpi = 100f)
    {
        var host = new HeadlessHost(new HeadlessOptions { Dpi = dpi });
        // IsActive is set here because an inactive input reads no taps.
        return (host, new GameInput { IsActive = true });
    }

    private static void Frame(HeadlessHost host, GameInput input)
    {
        host.Step();
        input.InputUpdate();
    }

    [Fact]
    public void Release_leaves_no_position_and_no_slide()
    {
        var (host, input) = Make();
        using var _ = host;
        host.Pointer.Press(new Vector2(50, 50)).Release();
        host.Step();
        input.InputUpdate();
        Assert.True(input.IsTapDown);
        Frame(host, input);
        Assert.True(input.IsTapUp);
        Assert.Equal(Vector3.Zero, input.TapPos);
        Assert.Equal(Vector3.Zero, input.TapDownPos);
        // Starting from One shows that GetSlide overwrites the argument with zero even when it
        // returns false.
        var slide = Vector3.One;
        Assert.False(input.GetSlide(ref slide));
        Assert.Equal(Vector3.Zero, slide);
    }

    [Theory]
    [InlineData(10f, false)]  // exactly 0.1 inch at 100 dpi
    [InlineData(10.5f, true)]
    public void Slide_needs_more_than_a_tenth_of_an_inch_and_rises_a_frame_later(float dx, bool slides)
    {
        var (host, input) = Make();
        using var _ = host;
        host.Pointer.Press(new Vector2(100, 100));
        Frame(host, input);
        host.Pointer.MoveTo(new Vector2(100 + dx, 100));
        Frame(host, input);
        var slide = Vector3.Zero;
        Assert.False(input.GetSlide(ref slide)); // the moved position is only stored this frame
        host.Pointer.Hold();
        Frame(host, input);
        Assert.Equal(slides, input.GetSlide(ref slide));
        // The distance is written in inches whether or not the threshold is passed: 10 / 100 = 0.1
        // and 10.5 / 100 = 0.105.
        Assert.Equal(dx / 100f, slide.X, 4);
    }

    [Fact]
    public void Inactive_sampling_reads_no_taps_and_deactivating_mid_slide_reanchors()
    {
        var (host, input) = Make();
        using var _ = host;
        host.Pointer.Press(new Vector2(0, 0));
        Frame(host, input);
        host.Pointer.MoveTo(new Vector2(50, 0));
        Frame(host, input);
        host.Pointer.Hold(2);
        Frame(host, input);
        var slide = Vector3.Zero;
        Assert.True(input.GetSlide(ref slide));
        input.IsActive = false;
        // Switching off moves the anchor up to the last pointer position, so the slide measured
        // afterwards is zero instead of half an inch.
        Assert.Equal(new Vector3(50, 0, 0), input.TapDownPos);
        Frame(host, input);
        Assert.False(input.IsTap);
        input.GetSlide(ref slide);
        Assert.Equal(Vector3.Zero, slide);
    }

    [Fact]
    public void Zero_dpi_screen_counts_as_96()
    {
        var (host, input) = Make(dpi: 0f);
        using var _ = host;
        host.Pointer.Press(new Vector2(0, 0));
        Frame(host, input);
        host.Pointer.MoveTo(new Vector2(96, 0));
        Frame(host, input);
        var slide = Vector3.Zero;
        input.GetSlide(ref slide);
        // 96 pixels at the assumed 96 dpi make one inch; dividing by the real 0 would give no
        // finite number.
        Assert.Equal(1f, slide.X, 4);
        Assert.True(float.IsFinite(slide.Y));
    }
}
