/*
 * Checks the values a curve gives between, at and outside its keys, and how it orders them. Each
 * test builds a curve from a factory or from explicit keyframes and compares Evaluate with numbers
 * worked out by hand, so no frame time or shared state is involved.
 */
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 4f)]
    [InlineData(3f, 4f)]
    public void Linear_runs_straight_between_its_keys_and_holds_outside(float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void EaseInOut_starts_and_ends_at_rest_and_rises_monotonically()
    {
        // Smoothstep gives 3u² - 2u³ of the way: at 1.02 u is 0.01, so the curve has risen by
        // about 0.003 of its 10, where a straight line would have risen by 0.1. That is why 0.01
        // tells the two apart.
        var curve = AnimationCurve.EaseInOut(1f, 10f, 3f, 20f);
        Assert.Equal(15f, curve.Evaluate(2f), 4);
        // Flat at both ends: the first hundredth of the time moves far less than a hundredth of the way.
        Assert.True(curve.Evaluate(1.02f) - 10f < 0.01f);
        Assert.True(20f - curve.Evaluate(2.98f) < 0.01f);
        float previous = curve.Evaluate(1f);
        for (float t = 1.05f; t <= 3f; t += 0.05f)
        {
            float v = curve.Evaluate(t);
            Assert.True(v >= previous, $"falls at {t}");
            previous = v;
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]        // flat tangents: smoothstep
    [InlineData(0.25f, 0f, 0f, 0.15625f)]
    [InlineData(0.25f, 1f, 1f, 0.25f)]  // tangents equal to the chord: a straight line
    [InlineData(0.5f, 3f, 3f, 0.5f)]    // symmetric tangents keep the midpoint
    public void Segments_follow_the_cubic_hermite_of_their_tangents(float time, float outTangent, float inTangent, float expected)
    {
        // Only the two inner tangents shape the segment. At 0.25 the end value contributes
        // 0.15625, and tangents of 1 add 0.140625 - 0.046875, giving 0.25. At 0.5 the tangent
        // weights are 0.125 and -0.125, so equal tangents cancel out.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, outTangent), new Keyframe(1f, 1f, inTangent, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step_and_the_degenerate_curves_are_constant()
    {
        var stepped = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, stepped.Evaluate(0.99f));
        Assert.Equal(5f, stepped.Evaluate(1f));

        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        var single = new AnimationCurve(new Keyframe(2f, 7f));
        Assert.Equal(7f, single.Evaluate(-5f));
        Assert.Equal(7f, single.Evaluate(9f));
        var constant = AnimationCurve.Constant(0f, 1f, 0.3f);
        Assert.Equal(0.3f, constant.Evaluate(0.5f), 6);
    }

    [Fact]
    public void Keys_stay_sorted_and_a_key_at_an_existing_time_replaces_it()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 2f), new Keyframe(0f, 0f));
        Assert.Equal(0f, curve[0].Time);
        // AddKey returns the index at which the key ends up, so replacing the key at time 1 gives
        // 1 again and the length stays 3.
        Assert.Equal(1, curve.AddKey(1f, 9f));
        Assert.Equal(1, curve.AddKey(1f, 3f));
        Assert.Equal(3, curve.Length);
        Assert.Equal(3f, curve.Evaluate(1f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
    }
}
