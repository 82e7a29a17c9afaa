namespace MergeLanes.Engine;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}

/// <summary>
/// Attack, decay, sustain level and release of a note, seconds and 0..1. The gate stays open for the
/// note's duration; the release follows it, so a note sounds for duration + release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short struck note that dies away by itself.</summary>
    public static Envelope Pluck => new(0.004f, 0.18f, 0f, 0.02f);

    /// <summary>A held note with soft edges.</summary>
    public static Envelope Pad => new(0.02f, 0.08f, 0.7f, 0.12f);

    /// <summary>The level <paramref name="t"/> seconds after the start of a note whose gate is open for <paramref name="gate"/> seconds.</summary>
    public float LevelAt(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        if (Release <= 0f) return 0f;
        float r = (t - gate) / Release;
        return r >= 1f ? 0f : Held(gate) * (1f - r);
    }

    private float Held(float t)
    {
        if (t < Attack) return Attack <= 0f ? 1f : t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (Decay <= 0f ? 1f : t / Decay);
        return Sustain;
    }
}

/// <summary>
/// A small additive synthesiser for making clips in code: oscillators with pitch sweeps, filtered noise,
/// chords and envelopes mixed into one buffer, then soft-limited. Triangle, square and saw waves are
/// band-limited: built from their harmonics below the Nyquist frequency, so none folds back as an
/// audible alias. The same calls always give the same samples.
/// </summary>
public sealed class ToneSynth
{
    public const int DefaultSampleRate = 44100;

    private float[] _buffer = new float[256];
    private int _length;
    private uint _noise;

    public ToneSynth(int sampleRate = DefaultSampleRate, uint seed = 0x9E3779B9u)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        _noise = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }

    /// <summary>Seconds written so far: the end of the latest note's release.</summary>
    public float Length => _length / (float)SampleRate;

    /// <summary>The frequency of a note given in semitones from A4 (440 Hz); 3 is C5, -9 is C4.</summary>
    public static float Note(float semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>A note at a fixed pitch.</summary>
    public ToneSynth Tone(Waveform wave, float start, float duration, float frequency, float amplitude, Envelope envelope) =>
        Sweep(wave, start, duration, frequency, frequency, amplitude, envelope);

    /// <summary>A note whose pitch glides exponentially from one frequency to another over its gate.</summary>
    public ToneSynth Sweep(Waveform wave, float start, float duration, float fromHz, float toHz, float amplitude, Envelope envelope)
    {
        if (wave == Waveform.Noise) return Noise(start, duration, amplitude, envelope, fromHz, toHz);
        int first = ToSample(start);
        int count = ToSample(duration + Math.Max(0f, envelope.Release));
        Ensure(first + count);
        double phase = 0;
        float ratio = fromHz > 0f && toHz > 0f ? toHz / fromHz : 1f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float k = duration <= 0f ? 1f : Math.Min(t / duration, 1f);
            float f = fromHz * MathF.Pow(ratio, k);
            float dt = Math.Min(0.5f, f / SampleRate);
            phase += dt;
            phase -= Math.Floor(phase);
            _buffer[first + i] += amplitude * envelope.LevelAt(t, duration) * Oscillate(wave, (float)phase, dt);
        }
        return this;
    }

    /// <summary>Several notes together; the amplitude is shared among them so the chord is as loud as one note.</summary>
    public ToneSynth Chord(Waveform wave, float start, float duration, ReadOnlySpan<float> frequencies, float amplitude, Envelope envelope)
    {
        if (frequencies.Length == 0) return this;
        float each = amplitude / MathF.Sqrt(frequencies.Length);
        foreach (var f in frequencies) Tone(wave, start, duration, f, each, envelope);
        return this;
    }

    /// <summary>White noise through a low-pass filter whose cutoff glides from one frequency to another (0: unfiltered).</summary>
    public ToneSynth Noise(float start, float duration, float amplitude, Envelope envelope, float fromCutoffHz = 0f, float toCutoffHz = 0f)
    {
        int first = ToSample(start);
        int count = ToSample(duration + Math.Max(0f, envelope.Release));
        Ensure(first + count);
        float y = 0f;
        bool filtered = fromCutoffHz > 0f;
        float to = toCutoffHz > 0f ? toCutoffHz : fromCutoffHz;
        float ratio = filtered ? to / fromCutoffHz : 1f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float white = NextNoise();
            if (filtered)
            {
                float k = duration <= 0f ? 1f : Math.Min(t / duration, 1f);
                float fc = fromCutoffHz * MathF.Pow(ratio, k);
                float a = 1f - MathF.Exp(-2f * MathF.PI * fc / SampleRate);
                y += a * (white - y);
                // A low-passed signal loses level; bring it back roughly to the white noise's loudness.
                white = y * MathF.Min(4f, MathF.Sqrt(SampleRate / (2f * MathF.PI * fc) + 1f));
            }
            _buffer[first + i] += amplitude * envelope.LevelAt(t, duration) * white;
        }
        return this;
    }

    /// <summary>Silence up to a time, so a clip can end with a pause.</summary>
    public ToneSynth Rest(float until)
    {
        int end = ToSample(until);
        Ensure(end);
        return this;
    }

    /// <summary>The mix as a clip, soft-limited so that it never leaves -1..1 and quiet parts stay untouched.</summary>
    public AudioClip Build(string name)
    {
        var samples = new float[_length];
        for (int i = 0; i < _length; i++) samples[i] = SoftLimit(_buffer[i]);
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// The mix brought to a loudness (RMS over the whole clip, dB relative to full scale), then
    /// soft-limited; so that clips can be balanced against each other whatever their notes.
    /// </summary>
    public AudioClip Build(string name, float loudnessDb)
    {
        float rms = AudioLevels.Rms(_buffer.AsSpan(0, _length));
        float target = AudioLevels.FromDb(loudnessDb);
        float gain = rms > 0f ? target / rms : 1f;
        var samples = new float[_length];
        // The soft limit takes a little off loud peaks; make that up in a couple of rounds.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < _length; i++) samples[i] = SoftLimit(_buffer[i] * gain);
            float got = AudioLevels.Rms(samples);
            if (!(got > 0f) || MathF.Abs(AudioLevels.ToDb(got) - loudnessDb) < 0.05f) break;
            gain *= target / got;
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Linear below 0.6, then bending smoothly toward ±1.</summary>
    public static float SoftLimit(float x)
    {
        const float knee = 0.6f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float over = (a - knee) / (1f - knee);
        return MathF.CopySign(knee + (1f - knee) * MathF.Tanh(over), x);
    }

    /// <summary>
    /// One sample of a wave. Triangle, square and saw are summed from their harmonics up to
    /// <see cref="HarmonicCeiling"/> of the sample rate, so none folds back as an alias.
    /// </summary>
    /// <param name="dt">Phase advance per sample (frequency / sample rate).</param>
    private static float Oscillate(Waveform wave, float phase, float dt)
    {
        if (wave == Waveform.Sine) return MathF.Sin(phase * 2f * MathF.PI);
        int top = Math.Max(1, (int)(HarmonicCeiling / dt));
        double theta = 2.0 * Math.PI * phase;
        return wave switch
        {
            Waveform.Square => (float)(4.0 / Math.PI * OddHarmonics(theta, top, triangle: false)),
            Waveform.Triangle => (float)(-8.0 / (Math.PI * Math.PI) * OddHarmonics(theta, top, triangle: true)),
            Waveform.Saw => (float)(-2.0 / Math.PI * AllHarmonics(theta, top)),
            _ => 0f,
        };
    }

    // sin(kθ) and cos(kθ) come from the Chebyshev recurrence x(k+d) = 2cos(dθ)·x(k) − x(k−d):
    // two multiply-adds per harmonic instead of a sine each.

    /// <summary>Σ sin(kθ)/k over k = 1..top.</summary>
    private static double AllHarmonics(double theta, int top)
    {
        double twoCos = 2.0 * Math.Cos(theta), prev = 0.0, cur = Math.Sin(theta), sum = 0.0;
        for (int k = 1; k <= top; k++)
        {
            sum += cur / k;
            double next = twoCos * cur - prev;
            prev = cur;
            cur = next;
        }
        return sum;
    }

    /// <summary>Σ sin(kθ)/k (square) or Σ cos(kθ)/k² (triangle) over odd k up to top.</summary>
    private static double OddHarmonics(double theta, int top, bool triangle)
    {
        double twoCos2 = 2.0 * Math.Cos(2.0 * theta);
        double prev = triangle ? Math.Cos(-theta) : Math.Sin(-theta);
        double cur = triangle ? Math.Cos(theta) : Math.Sin(theta);
        double sum = 0.0;
        for (int k = 1; k <= top; k += 2)
        {
            sum += triangle ? cur / ((double)k * k) : cur / k;
            double next = twoCos2 * cur - prev;
            prev = cur;
            cur = next;
        }
        return sum;
    }

    /// <summary>The highest harmonic kept, as a fraction of the sample rate (just under half of it).</summary>
    public const float HarmonicCeiling = 0.45f;

    private float NextNoise()
    {
        // xorshift32: deterministic, so a clip is a pure function of the calls that made it
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    private int ToSample(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    private void Ensure(int end)
    {
        if (end > _buffer.Length) Array.Resize(ref _buffer, Math.Max(end, _buffer.Length * 2));
        if (end > _length) _length = end;
    }
}
