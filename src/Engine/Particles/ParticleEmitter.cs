using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>
/// A CPU particle emitter. While its object is active it is simulated once per frame after LateUpdate:
/// living particles age and move (gravity, drag), then new ones are emitted by bursts at set times and
/// by a rate over time. With <see cref="PlayOnAwake"/> it starts afresh each time its object becomes active.
/// When emission has ended (duration reached without looping, or <see cref="Stop"/>) and the last particle
/// has died, the run is over and the <see cref="StopAction"/> happens, once.
/// The particle buffer grows on demand up to <see cref="MaxParticles"/> and is reused after that.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[]? _particles;
    private int _count;
    private bool _shaded = true;
    private float _time;
    private float _rateCarry;
    private bool _playing;
    private bool _emitting;

    // ---- main ----
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public bool UseUnscaledTime { get; set; }

    // ---- start values, picked per particle ----
    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 5f;
    public MinMax StartSize { get; set; } = 1f;
    public MinMax StartRotation { get; set; } = 0f;
    public MinMax AngularVelocity { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is one of these, picked at random (<see cref="StartColor"/> is then unused).</summary>
    public Color[]? StartColorPalette { get; set; }

    // ---- emission ----
    public float RateOverTime { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();

    // ---- shape ----
    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    public float Radius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    // ---- over life ----
    /// <summary>Multiplies the physics gravity.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of the velocity lost per second.</summary>
    public float Drag { get; set; }

    public ParticleCurve? SizeOverLifetime { get; set; }
    public ParticleGradient? ColorOverLifetime { get; set; }

    // ---- drawing ----
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>The quad's image; null draws the backend's soft round dot.</summary>
    public Texture2D? Texture { get; set; }

    // ---- stop ----
    public ParticleStopAction StopAction { get; set; }

    /// <summary>Raised once per run when <see cref="StopAction"/> is <see cref="ParticleStopAction.Callback"/>.</summary>
    public event Action<ParticleEmitter>? OnStopped;

    /// <summary>From <see cref="Play"/> until the run is over (emission ended and no particle left).</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle of emission.</summary>
    public float Time => _time;

    /// <summary>The living particles, for drawing and inspection.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (_particles is null) return ReadOnlySpan<Particle>.Empty;
            // Size and colour only matter to whoever looks: worked out on the first look after a change.
            if (!_shaded) ShadeAll();
            return _particles.AsSpan(0, _count);
        }
    }

    protected internal override void OnEnable()
    {
        EngineRuntime.RequireCurrent().GetSystem<ParticleWorld>().Add(this);
        if (PlayOnAwake)
        {
            ClearSelf();
            PlaySelf();
        }
    }

    protected internal override void OnDisable() => EngineRuntime.Current?.GetSystem<ParticleWorld>().Remove(this);

    /// <summary>Starts emitting from time 0 (living particles stay); does nothing while already emitting.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(this, static e => e.PlaySelf());
    }

    /// <summary>Ends emission; with <paramref name="clear"/> the living particles vanish too, otherwise they live out their time.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren) ForChildren(this, clear ? static e => e.StopSelf(true) : static e => e.StopSelf(false));
    }

    /// <summary>Removes every living particle at once; emission goes on if it was running.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (withChildren) ForChildren(this, static e => e.ClearSelf());
    }

    /// <summary>Emits particles now, outside the bursts and the rate.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn(0f);
    }

    private void PlaySelf()
    {
        if (_playing && _emitting) return;
        // The buffer is made when a run begins, not at its first particle, so an emitter played once ahead of time
        // (a prepared effect) has it before it is needed.
        _particles ??= new Particle[Math.Min(Math.Max(1, MaxParticles), ExpectedPeak())];
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
    }

    private void StopSelf(bool clear)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    private void ClearSelf() => _count = 0;

    /// <summary>Grows the buffer by doubling up to <see cref="MaxParticles"/>; it never shrinks, so steady play allocates nothing.</summary>
    private bool Reserve()
    {
        int max = Math.Max(1, MaxParticles);
        if (_count >= max) return false;
        if (_particles is null) _particles = new Particle[Math.Min(max, ExpectedPeak())];
        else if (_count >= _particles.Length) Array.Resize(ref _particles, Math.Min(max, _particles.Length * 2));
        return true;
    }

    // Room for what the emitter's settings can have alive at once, so that playing it does not grow the buffer.
    private int ExpectedPeak()
    {
        long peak = 0;
        for (int i = 0; i < Bursts.Count; i++) peak += Math.Max(Bursts[i].MinCount, Bursts[i].MaxCount);
        if (RateOverTime > 0f) peak += (long)MathF.Ceiling(RateOverTime * MathF.Max(StartLifetime.Min, StartLifetime.Max));
        if (Looping && Bursts.Count > 0 && Duration > 0f) peak *= Math.Max(1, (long)MathF.Ceiling(MathF.Max(StartLifetime.Min, StartLifetime.Max) / Duration));
        return (int)Math.Clamp(peak, 16, int.MaxValue);
    }

    private static void ForChildren(ParticleEmitter root, Action<ParticleEmitter> act) => Descend(root.Transform, act);

    private static void Descend(Transform t, Action<ParticleEmitter> act)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var comps = child.GameObject.Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is ParticleEmitter { DestroyedSelf: false } e) act(e);
            Descend(child, act);
        }
    }

    // ---- simulation ----

    internal void Simulate(float dt)
    {
        if (dt > 0f && _count > 0) Age(dt);
        if (_emitting && dt > 0f) Advance(dt);
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            Finish();
        }
    }

    private void Age(float dt)
    {
        var gravity = Physics.Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var ps = _particles!;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
        _shaded = false;
    }

    private void Advance(float dt)
    {
        float from = _time;
        float to = _time + dt;
        if (Duration <= 0f)
        {
            EmitBetween(0f, 0f, endInclusive: true, after: dt);
            _emitting = false;
            return;
        }
        if (!Looping)
        {
            if (to >= Duration)
            {
                EmitBetween(from, Duration, endInclusive: true, after: to - Duration);
                _time = Duration;
                _emitting = false;
                return;
            }
        }
        else
        {
            while (to >= Duration)
            {
                EmitBetween(from, Duration, endInclusive: false, after: to - Duration);
                to -= Duration;
                from = 0f;
            }
        }
        EmitBetween(from, to, endInclusive: false, after: 0f);
        _time = to;
    }

    /// <summary>Emits what falls in [a, b) of the cycle (b included at a non-looping end); <paramref name="after"/> is the frame time left after b.</summary>
    private void EmitBetween(float a, float b, bool endInclusive, float after)
    {
        var bursts = Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            var burst = bursts[i];
            if (burst.Time < a || burst.Time > b || (burst.Time == b && !endInclusive)) continue;
            int n = burst.SampleCount();
            float age = b - burst.Time + after;
            for (int k = 0; k < n; k++) Spawn(age);
        }
        if (RateOverTime > 0f && b > a)
        {
            _rateCarry += RateOverTime * (b - a);
            // The tolerance keeps float round-off in the cycle time from dropping a particle now and then.
            int n = (int)(_rateCarry + 1e-4f);
            _rateCarry -= n;
            for (int k = 0; k < n; k++)
            {
                float at = a + (b - a) * (k + 0.5f) / n;
                Spawn(b - at + after);
            }
        }
    }

    private void Spawn(float age)
    {
        if (!Reserve()) return;
        var ps = _particles!;
        float lifetime = StartLifetime.Sample();
        if (lifetime <= 0f || age >= lifetime) return;

        SampleShape(out var pos, out var dir);
        float speed = StartSpeed.Sample();
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        ref var p = ref ps[_count++];
        p.Velocity = dir * speed;
        p.Position = pos + p.Velocity * age;
        p.Age = age;
        p.Lifetime = lifetime;
        p.StartSize = StartSize.Sample();
        var palette = StartColorPalette;
        p.StartColor = palette is { Length: > 0 } ? palette[Rand.Range(0, palette.Length)] : StartColor;
        p.Rotation = StartRotation.Sample();
        p.AngularVelocity = AngularVelocity.Sample();
        p.Rotation += p.AngularVelocity * age;
        _shaded = false;
    }

    private void ShadeAll()
    {
        var ps = _particles!;
        for (int i = 0; i < _count; i++) Shade(ref ps[i]);
        _shaded = true;
    }

    private void Shade(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
        p.Color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(t);
    }

    private void SampleShape(out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
                {
                    dir = RandomUnitVector();
                    if (Shape == EmitterShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                    pos = dir * (Radius * Rand.Value);
                    return;
                }
            case EmitterShape.Cone:
                {
                    var d = RandomInDisc();
                    float spread = MathF.Tan(Mathf.Clamp(ConeAngle, 0f, 89f) * Mathf.Deg2Rad);
                    pos = new Vector3(d.X * Radius, 0f, d.Y * Radius);
                    dir = Vector3.Normalize(new Vector3(d.X * spread, 1f, d.Y * spread));
                    return;
                }
            case EmitterShape.Circle:
                {
                    var d = RandomInDisc();
                    pos = new Vector3(d.X * Radius, 0f, d.Y * Radius);
                    dir = d.LengthSquared() > 1e-8f ? Vector3.Normalize(new Vector3(d.X, 0f, d.Y)) : RandomFlatDirection();
                    return;
                }
            default:
                {
                    dir = RandomFlatDirection();
                    pos = dir * Radius;
                    return;
                }
        }
    }

    private static Vector3 RandomUnitVector()
    {
        float z = Rand.Range(-1f, 1f);
        float a = Rand.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private static Vector3 RandomFlatDirection()
    {
        float a = Rand.Range(0f, MathF.PI * 2f);
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    private static Vector2 RandomInDisc()
    {
        float a = Rand.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(Rand.Value);
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    private void Finish()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleStopAction.Callback:
                OnStopped?.Invoke(this);
                break;
        }
    }
}
