/*
 * Checks how an animation clip is built and sampled, with no world or animator involved. Each test
 * makes its own clip through the chained calls, then reads the clip's lists or evaluates one
 * channel at chosen times. The cases run from construction and refused input to smooth, looping,
 * linear and stepped sampling.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Animation;

public class AnimationClipTests
{
    private static Vector3Channel Channel(AnimationClip clip, string path = "Arm") => clip.FindTrack(path)!.Rotation!;

    [Fact]
    public void The_fluent_builder_keys_several_nodes_and_channels_and_sorts_events()
    {
        // Key, Hold and Linear act on the channel opened last, while Event and Scale go back to
        // the clip. The arm gets keys at 0, 0.2, 0.3 and 0.6 s, and Body, named twice, still makes
        // one track.
        AnimationClip clip = new AnimationClip("Attack", 0.6f)
            .Rotate("Body/ArmR", 0f, (0, 0, 0)).Key(0.2f, (-90, 0, 0)).Hold(0.3f).Key(0.6f, (0, 0, 0))
            .Move("Body", 0f, (0, 1, 0)).Key(0.3f, (0, 1, 0.5f)).Linear()
            .Event(0.4f, "Second")
            .Event(0.2f, "First")
            .Scale("Body", 0f, Vector3.One);

        Assert.Equal(new[] { "Body/ArmR", "Body" }, clip.Tracks.Select(t => t.Path));
        var arm = clip.FindTrack("Body/ArmR")!;
        Assert.Null(arm.Position);
        Assert.Equal(4, arm.Rotation!.KeyCount);
        Assert.Equal(new Vector3(-90, 0, 0), arm.Rotation.GetKey(2).Value); // Hold repeats the latest key
        var body = clip.FindTrack("Body")!;
        Assert.Equal(KeyInterpolation.Linear, body.Position!.Interpolation);
        Assert.NotNull(body.Scale);
        Assert.Equal(new[] { "First", "Second" }, clip.Events.Select(e => e.FunctionName));
    }

    /// <summary>
    /// NaN has its own case because ordered comparisons with it are false, so a check for length
    /// &lt;= 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_clip_needs_a_positive_length(float length)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", length));
    }

    [Fact]
    public void Events_and_keys_outside_the_clip_are_refused()
    {
        var clip = new AnimationClip("x", 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Event(1.5f, "Late"));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Move("a", -0.1f, Vector3.Zero));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 30f)]
    [InlineData(0.5f, 90f)]
    [InlineData(1f, 0f)]
    public void A_smooth_channel_passes_through_every_key(float time, float expected)
    {
        var clip = new AnimationClip("x", 1f).Rotate("Arm", 0f, (0, 0, 0)).Key(0.2f, (30, 0, 0)).Key(0.5f, (90, 0, 0)).Key(1f, (0, 0, 0));
        Assert.Equal(expected, Channel(clip).Evaluate(time).X, 3);
    }

    [Fact]
    public void A_smooth_channel_does_not_overshoot_a_turning_point()
    {
        // The turning key at 0.4 s needs a flat tangent: any slope there would carry the curve
        // past -90 on one side. The 0.0001 only allows for rounding.
        var clip = new AnimationClip("swing", 1f).Rotate("Arm", 0f, (0, 0, 0)).Key(0.4f, (-90, 0, 0)).Key(1f, (0, 0, 0));
        var channel = Channel(clip);
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            float x = channel.Evaluate(t).X;
            Assert.InRange(x, -90.0001f, 0.0001f);
        }
    }

    [Theory]
    [InlineData(0f)]     // first key at the start
    [InlineData(0.1f)]   // first key after the start: the seam falls inside the wrap segment
    public void A_looping_channel_runs_through_the_seam_without_a_jump_or_a_kink(float firstKey)
    {
        // With a first key at 0.1 the keys lie at 0.1, 0.35 and 0.7, so the wrap segment runs from
        // 0.7 to 1.1 and the seam at 1 falls within it.
        var clip = new AnimationClip("walk", 1f, loop: true)
            .Rotate("Arm", firstKey, (0, 0, 0)).Key(firstKey + 0.25f, (40, 0, 0)).Key(firstKey + 0.6f, (-30, 0, 0));
        var channel = Channel(clip);
        const float h = 0.001f;
        float atStart = channel.Evaluate(0f).X;
        float atEnd = channel.Evaluate(1f).X;
        Assert.Equal(atStart, atEnd, 3);
        float slopeBefore = (atEnd - channel.Evaluate(1f - h).X) / h;
        float slopeAfter = (channel.Evaluate(h).X - atStart) / h;
        Assert.True(MathF.Abs(slopeBefore - slopeAfter) < 3f, $"slope {slopeBefore} before the seam, {slopeAfter} after");
        Assert.NotEqual(0f, slopeAfter, 1); // the motion keeps going through the seam rather than stopping there
    }

    [Fact]
    public void A_key_at_the_end_of_a_loop_stands_for_its_start()
    {
        // Looped, the key at 1 s also counts as time 0, so sampling there gives 10 and not the
        // first key's 90. Clearing the flag afterwards must change what an already sampled channel
        // returns.
        AnimationClip clip = new AnimationClip("spin", 1f, loop: true).Rotate("Arm", 0.5f, (0, 90, 0)).Key(1f, (0, 10, 0));
        Assert.Equal(10f, Channel(clip).Evaluate(0f).Y, 3);
        clip.IsLooping = false;
        Assert.Equal(90f, Channel(clip).Evaluate(0f).Y, 3); // not looping: held before the first key
    }

    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 5f)]
    [InlineData(KeyInterpolation.Stepped, 0.25f, 0f)]
    [InlineData(KeyInterpolation.Stepped, 0.5f, 10f)]
    public void Linear_and_stepped_channels(KeyInterpolation mode, float time, float expected)
    {
        // At 0.25 s the time is half-way to the second key, so linear gives 5 while stepped still
        // holds 0; a step takes the new value exactly at its key's time.
        var clip = new AnimationClip("x", 1f).Move("Arm", 0f, (0, 0, 0)).Key(0.5f, (10, 0, 0)).Key(1f, (0, 0, 0)).With(mode).Clip;
        Assert.Equal(expected, clip.FindTrack("Arm")!.Position!.Evaluate(time).X, 4);
    }
}
