namespace MergeLanes.Engine;

/// <summary>The platform's sound output, given by the host in <see cref="EngineServices.Extras"/>.</summary>
public interface IAudioDevice
{
    /// <summary>False when there is no working output; plays are then silent.</summary>
    bool IsReady { get; }

    /// <summary>Makes the clip ready to play without a delay on its first play (optional work).</summary>
    void Prepare(AudioClip clip);

    /// <summary>Starts the clip once at a linear volume (0..1); overlapping plays mix.</summary>
    void Play(AudioClip clip, float volume);
}

/// <summary>The runtime's sound output: the host's device, or a silent recording one when the host has none.</summary>
public sealed class AudioSystem : IRuntimeSystem
{
    public IAudioDevice Device { get; set; } = new NullAudioDevice();

    void IRuntimeSystem.Attach(EngineRuntime runtime)
    {
        var device = runtime.Services.Get<IAudioDevice>();
        if (device is not null) Device = device;
    }

    public static AudioSystem Current => EngineRuntime.RequireCurrent().GetSystem<AudioSystem>();
}
