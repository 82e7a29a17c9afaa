/// <summary>The side-to-side shake that answers a refused action: a sine whose width dies away over its time.</summary>
internal static class Shake
{
    /// <summary>The offset <paramref name="time"/> into a shake of <paramref name="duration"/>, swinging at <paramref name="rate"/> radians a second.</summary>
    internal static float Offset(float time, float duration, float rate, float width) =>
        MathF.Sin(time * rate) * width * (1f - time / duration);
}
