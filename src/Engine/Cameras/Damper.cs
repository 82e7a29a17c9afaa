namespace MergeLanes.Engine;

/// <summary>
/// Exponential damping: a damping time is the time to close all but 1% of a gap. The share closed
/// in a frame depends only on the frame's length, so the motion is the same at any frame rate.
/// </summary>
internal static class Damper
{
    // -ln(0.01): after one damping time 1% of the gap is left.
    private const float Rate = 4.6051702f;

    /// <summary>The share (0..1) of the remaining gap to close over <paramref name="deltaTime"/>.</summary>
    public static float Factor(float dampingTime, float deltaTime)
    {
        if (!(dampingTime > 0f)) return 1f;
        if (!(deltaTime > 0f)) return 0f;
        return 1f - MathF.Exp(-Rate * deltaTime / dampingTime);
    }
}
