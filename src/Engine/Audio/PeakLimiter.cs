namespace MergeLanes.Engine;

/// <summary>
/// Keeps a mix under a ceiling: the gain drops at once to what the loudest channel of a frame
/// needs and recovers smoothly afterwards, so overlapping sounds never clip and quiet passages
/// are left alone. The same code limits the window's output and the mixes rendered in tests.
/// </summary>
public sealed class PeakLimiter
{
    public const float DefaultCeilingDb = -1f;

    private readonly float _release;
    private float _gain = 1f;

    /// <param name="releaseSeconds">Time for the gain to recover most of the way after a peak.</param>
    public PeakLimiter(int sampleRate, int channels = 1, float ceilingDb = DefaultCeilingDb, float releaseSeconds = 0.08f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        Channels = channels;
        Ceiling = AudioLevels.FromDb(ceilingDb);
        _release = 1f - MathF.Exp(-1f / (Math.Max(1e-3f, releaseSeconds) * sampleRate));
    }

    public int Channels { get; }

    /// <summary>The highest level let through, linear.</summary>
    public float Ceiling { get; }

    /// <summary>The gain applied to the last frame (1 when nothing was limited).</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> interleaved)
    {
        int channels = Channels;
        for (int f = 0; f + channels <= interleaved.Length; f += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(interleaved[f + c]));
            _gain += (1f - _gain) * _release;
            if (_gain > 0.999f) _gain = 1f;   // under 0.01 dB: done recovering
            if (peak * _gain > Ceiling) _gain = Ceiling / peak;
            if (_gain >= 1f) continue;
            for (int c = 0; c < channels; c++) interleaved[f + c] *= _gain;
        }
    }
}
