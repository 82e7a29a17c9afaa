using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>One live particle. Position and velocity are in the emitter's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Billboard roll in degrees and its change per second.</summary>
    public float Rotation;
    public float AngularVelocity;

    /// <summary>Size and colour at the current age (start values shaped by the over-life curves).</summary>
    public float Size;
    public Color Color;

    /// <summary>Age as a fraction of the lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>A value picked uniformly in [Min, Max] for each particle; a single number means always that number.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);

    public float Sample() => Min == Max ? Min : Rand.Range(Min, Max);
}

/// <summary>A number of particles emitted at once when the emitter's time reaches <see cref="Time"/>.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }

    public int SampleCount() => MinCount >= MaxCount ? MinCount : Rand.Range(MinCount, MaxCount + 1);
}

/// <summary>
/// Where particles start and which way they fly, in the emitter's local space. The emitter's up (+y)
/// is the axis of the cone and hemisphere; circles and rings lie flat in its x-z plane.
/// </summary>
public enum EmitterShape
{
    Sphere,
    Hemisphere,
    Cone,
    Circle,
    Ring,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

/// <summary>What happens when emission has ended and the last particle has died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>The emitter's object is deactivated.</summary>
    Disable,

    /// <summary>The emitter raises <see cref="ParticleEmitter.OnStopped"/>.</summary>
    Callback,
}

public enum ParticleBlend
{
    Alpha,
    Additive,
}

/// <summary>A piecewise linear curve over a particle's life (time 0..1), held at its ends.</summary>
public sealed class ParticleCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>Keys as (time, value) pairs in ascending time.</summary>
    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time) throw new ArgumentException("Curve keys must be in ascending time.", nameof(keys));
            _times[i] = keys[i].Time;
            _values[i] = keys[i].Value;
        }
    }

    public static ParticleCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        if (t <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _values[last];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        float k = span <= 0f ? 1f : (t - _times[i - 1]) / span;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * k;
    }
}

/// <summary>A piecewise linear colour ramp over a particle's life (time 0..1), alpha included, held at its ends.</summary>
public sealed class ParticleGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public ParticleGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        _times = new float[keys.Length];
        _colors = new Color[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time) throw new ArgumentException("Gradient keys must be in ascending time.", nameof(keys));
            _times[i] = keys[i].Time;
            _colors[i] = keys[i].Color;
        }
    }

    /// <summary>Opaque white fading to transparent white: the usual fade-out.</summary>
    public static ParticleGradient FadeOut(float holdUntil = 0f) =>
        holdUntil > 0f ? new((0f, Color.White), (holdUntil, Color.White), (1f, Color.White.WithAlpha(0f))) : new((0f, Color.White), (1f, Color.White.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        return Color.Lerp(_colors[i - 1], _colors[i], span <= 0f ? 1f : (t - _times[i - 1]) / span);
    }
}
