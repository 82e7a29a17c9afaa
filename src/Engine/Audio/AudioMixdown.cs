namespace MergeLanes.Engine;

/// <summary>One play in a mix: a clip started at a time, at a linear volume.</summary>
public readonly record struct MixedPlay(AudioClip Clip, float Volume, double Start);

/// <summary>
/// Renders plays into one mono buffer as the device would sum them, optionally through the
/// output's limiter: for checking what a scene sounds like without a sound card.
/// </summary>
public static class AudioMixdown
{
    public static float[] Render(IReadOnlyList<MixedPlay> plays, int sampleRate, PeakLimiter? limiter = null)
    {
        double end = 0;
        foreach (var p in plays) end = Math.Max(end, p.Start + p.Clip.Length);
        var mix = new float[(int)Math.Ceiling(end * sampleRate)];
        foreach (var p in plays)
        {
            var src = p.Clip.Samples;
            double step = p.Clip.SampleRate / (double)sampleRate;
            long first = (long)Math.Round(p.Start * sampleRate);
            for (long i = Math.Max(0, first); i < mix.Length; i++)
            {
                // Linear interpolation when the clip's rate differs from the mix's.
                double at = (i - first) * step;
                int k = (int)at;
                if (k >= src.Length) break;
                float frac = (float)(at - k);
                float next = k + 1 < src.Length ? src[k + 1] : 0f;
                mix[i] += p.Volume * (src[k] + (next - src[k]) * frac);
            }
        }
        limiter?.Process(mix);
        return mix;
    }
}
