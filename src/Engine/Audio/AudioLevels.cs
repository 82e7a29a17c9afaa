namespace MergeLanes.Engine;

/// <summary>Peak and loudness of sample buffers, in linear terms and decibels relative to full scale.</summary>
public static class AudioLevels
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Root mean square over the whole buffer.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    public static float ToDb(float linear) => linear > 0f ? 20f * MathF.Log10(linear) : float.NegativeInfinity;

    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);
}
