using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>
/// Plays clips through the runtime's audio device. The heard volume is the play's scale × <see cref="Volume"/>
/// × the routed mixer group's level; a muted, inactive or disabled source plays nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private double _playEnds = double.NegativeInfinity;

    /// <summary>The clip of <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Linear volume 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    public bool Mute { get; set; }
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True while the last clip started by this source is still sounding (real time).</summary>
    public bool IsPlaying => EngineRuntime.RequireCurrent().RealtimeSinceStartup < _playEnds;

    /// <summary>Plays a clip once over whatever this source is already playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Emit(clip, volumeScale);
    }

    /// <summary>Plays <see cref="Clip"/> once from its start.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        Emit(Clip, 1f);
    }

    /// <summary>Forgets the running play; the device lets already started sound finish (clips are short).</summary>
    public void Stop() => _playEnds = double.NegativeInfinity;

    /// <summary>Plays a clip once from a temporary source placed at a world point; the source goes away when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        go.AddComponent<DestroyAfterRealtime>().End = EngineRuntime.RequireCurrent().RealtimeSinceStartup + clip.Length;
    }

    private void Emit(AudioClip clip, float volumeScale)
    {
        if (Mute) return;
        float volume = Mathf.Clamp01(volumeScale * _volume * (OutputAudioMixerGroup?.EffectiveVolume ?? 1f));
        var runtime = EngineRuntime.RequireCurrent();
        _playEnds = Math.Max(_playEnds, runtime.RealtimeSinceStartup + clip.Length);
        if (volume <= 0f) return;
        runtime.GetSystem<AudioSystem>().Device.Play(clip, volume);
    }

    /// <summary>Destroys its object once real time reaches <see cref="End"/>.</summary>
    private sealed class DestroyAfterRealtime : Behaviour
    {
        public double End { get; set; }

        protected internal override void Update()
        {
            if (EngineRuntime.RequireCurrent().RealtimeSinceStartup >= End) Objects.Destroy(GameObject);
        }
    }
}
