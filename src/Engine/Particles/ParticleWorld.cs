namespace MergeLanes.Engine;

/// <summary>The runtime's live particle emitters, stepped once per frame after LateUpdate and read by the drawing pass.</summary>
public sealed class ParticleWorld : IRuntimeSystem, IFrameStep
{
    private EngineRuntime? _runtime;

    /// <summary>Active emitters in the order they became active.</summary>
    public OrderedSet<ParticleEmitter> Emitters { get; } = new();

    void IRuntimeSystem.Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddFrameStep(FramePhase.PostLateUpdate, this);
    }

    internal void Add(ParticleEmitter emitter) => Emitters.Add(emitter);
    internal void Remove(ParticleEmitter emitter) => Emitters.Remove(emitter);

    public void FrameStep(EngineRuntime runtime)
    {
        int end = Emitters.Count;
        for (int i = 0; i < end; i++)
        {
            var e = Emitters[i];
            if (e is null) continue;
            try
            {
                e.Simulate(e.UseUnscaledTime ? runtime.UnscaledDeltaTime : runtime.DeltaTime);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Particles of {e} failed");
            }
        }
        Emitters.Compact();
    }

    public override string ToString() => $"ParticleWorld ({Emitters.LiveCount} emitters{(_runtime is null ? ", detached" : "")})";
}
