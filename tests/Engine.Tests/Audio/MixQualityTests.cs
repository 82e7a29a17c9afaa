namespace MergeLanes.Engine.Tests.Audio;

public class MixQualityTests
{
    private const int Rate = ToneSynth.DefaultSampleRate;

    /// <summary>Level of one frequency in a steady stretch of a clip, dB relative to the fundamental's.</summary>
    private static float Level(AudioClip clip, float hz, float fundamentalHz)
    {
        var s = clip.Samples.AsSpan(Rate / 10, Rate / 5);
        return AudioLevels.ToDb(Amplitude(s, hz) / Amplitude(s, fundamentalHz));
    }

    private static float Amplitude(ReadOnlySpan<float> s, float hz)
    {
        double re = 0, im = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (s.Length - 1));   // Hann window
            double a = 2 * Math.PI * hz * i / Rate;
            re += w * s[i] * Math.Cos(a);
            im -= w * s[i] * Math.Sin(a);
        }
        return (float)Math.Sqrt(re * re + im * im);
    }

    [Theory]
    [InlineData(Waveform.Square, 2900f, -9.5f)]
    [InlineData(Waveform.Saw, 2900f, -9.5f)]
    [InlineData(Waveform.Square, 1760f, -9.5f)]
    [InlineData(Waveform.Triangle, 2900f, -19.1f)]
    public void Triangle_square_and_saw_waves_leave_no_alias_below_the_Nyquist_frequency(Waveform wave, float hz, float thirdHarmonicDb)
    {
        var clip = new ToneSynth().Tone(wave, 0f, 0.4f, hz, 0.5f, Envelope.Pad).Build("tone");

        // Partials above half the sample rate would fold back to these frequencies.
        var aliases = Enumerable.Range(1, 40).Select(n => n * hz).Where(f => f > Rate / 2f)
            .Select(f => Math.Abs(f - Rate * MathF.Round(f / Rate))).Where(f => f > 200f && f < Rate / 2f - 200f).Take(6).ToArray();
        Assert.NotEmpty(aliases);
        foreach (var alias in aliases)
            Assert.True(Level(clip, alias, hz) < -40f, $"{wave} {hz} Hz: alias at {alias:F0} Hz is {Level(clip, alias, hz):F1} dB");
        // The wave keeps its own partials: a third (square, saw) or a ninth (triangle) of the fundamental at the third harmonic.
        Assert.InRange(Level(clip, 3 * hz, hz), thirdHarmonicDb - 1.5f, thirdHarmonicDb + 1.5f);
    }

    [Fact]
    public void The_limiter_keeps_summed_sounds_under_its_ceiling_and_leaves_quiet_ones_alone()
    {
        var hit = new ToneSynth().Sweep(Waveform.Square, 0f, 0.1f, 300f, 80f, 0.9f, Envelope.Pluck).Build("hit");
        var plays = Enumerable.Range(0, 4).Select(i => new MixedPlay(hit, 1f, i * 0.01)).ToList();
        plays.Add(new MixedPlay(hit, 0.1f, 1.0));  // a quiet one long after

        var raw = AudioMixdown.Render(plays, Rate);
        var limiter = new PeakLimiter(Rate);
        var limited = AudioMixdown.Render(plays, Rate, limiter);

        Assert.True(AudioLevels.Peak(raw) > 2f);
        Assert.True(AudioLevels.Peak(limited) <= limiter.Ceiling + 1e-6f);
        Assert.Equal(-1f, AudioLevels.ToDb(limiter.Ceiling), 3);
        // By the quiet play the gain has recovered: it comes through as it was.
        int quiet = Rate;
        Assert.Equal(raw.AsSpan(quiet, 2000).ToArray(), limited.AsSpan(quiet, 2000).ToArray());
    }

    [Fact]
    public void A_rendered_mix_survives_the_trip_through_a_wav_file()
    {
        var tone = new ToneSynth().Tone(Waveform.Sine, 0f, 0.05f, 440f, 0.5f, Envelope.Pad).Build("a");
        var mix = AudioMixdown.Render(new[] { new MixedPlay(tone, 0.5f, 0.01) }, Rate);
        var path = Path.Combine(Path.GetTempPath(), "ml-mix-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            WavFile.Write(path, mix, Rate);
            var back = WavFile.Read(path, out int rate);
            Assert.Equal(Rate, rate);
            Assert.Equal(mix.Length, back.Length);
            Assert.Equal(AudioLevels.Peak(mix), AudioLevels.Peak(back), 3);
            Assert.Equal(0f, back[..(Rate / 100 - 1)].Max(MathF.Abs));   // silence before the start
        }
        finally
        {
            File.Delete(path);
        }
    }
}
