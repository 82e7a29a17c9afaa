using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Audio;

/// <summary>
/// Plays clips through Raylib's audio device. Each clip becomes a 16-bit sound with a few aliases,
/// so that up to <see cref="VoicesPerClip"/> plays of one clip overlap. The mixed output goes through
/// a <see cref="PeakLimiter"/>, so sounds that start together never clip. Without a working device
/// everything is silent and the log says so once.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const int VoicesPerClip = 4;
    public const string UnavailableMessage = "Audio device unavailable; the game runs silently.";

    private sealed class Voices
    {
        public Sound Main;
        public Sound[] Aliases = Array.Empty<Sound>();
        public int Next;

        public Sound this[int i] => i == 0 ? Main : Aliases[i - 1];
        public int Count => 1 + Aliases.Length;
    }

    private readonly Dictionary<AudioClip, Voices> _voices = new(ReferenceEqualityComparer.Instance);
    private bool _warned;
    private bool _disposed;

    /// <summary>Raylib mixes in 32-bit float stereo; the limiter runs on its audio thread only.</summary>
    private static readonly PeakLimiter s_limiter = new(48000, channels: 2);

    public unsafe RaylibAudioDevice()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (IsReady) Raylib.AttachAudioMixedProcessor(&LimitMix);
        if (!IsReady && EngineRuntime.Current is not null) WarnOnce();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void LimitMix(void* buffer, uint frames) =>
        s_limiter.Process(new Span<float>(buffer, (int)frames * s_limiter.Channels));

    public bool IsReady { get; private set; }

    /// <summary>Makes a device and registers it as the host's audio service.</summary>
    public static RaylibAudioDevice AddTo(IDictionary<Type, object> extras)
    {
        var device = new RaylibAudioDevice();
        extras[typeof(IAudioDevice)] = device;
        return device;
    }

    public void Prepare(AudioClip clip)
    {
        if (!IsReady)
        {
            WarnOnce();
            return;
        }
        VoicesOf(clip);
    }

    public void Play(AudioClip clip, float volume)
    {
        if (!IsReady)
        {
            WarnOnce();
            return;
        }
        var voices = VoicesOf(clip);
        if (voices is null) return;
        // Prefer a voice that is free; when all sound, restart the one whose turn it is.
        int pick = voices.Next;
        for (int i = 0; i < voices.Count; i++)
        {
            int k = (voices.Next + i) % voices.Count;
            if (!Raylib.IsSoundPlaying(voices[k]))
            {
                pick = k;
                break;
            }
        }
        voices.Next = (pick + 1) % voices.Count;
        var sound = voices[pick];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    private void WarnOnce()
    {
        if (_warned) return;
        _warned = true;
        Log.Warning(UnavailableMessage);
    }

    private Voices? VoicesOf(AudioClip clip)
    {
        if (_voices.TryGetValue(clip, out var voices)) return voices;
        if (clip.SampleCount == 0) return null;
        var main = LoadSound(clip);
        if (!Raylib.IsSoundValid(main))
        {
            Log.Warning($"Sound '{clip.Name}' could not be loaded.");
            return null;
        }
        voices = new Voices { Main = main, Aliases = new Sound[VoicesPerClip - 1] };
        for (int i = 0; i < voices.Aliases.Length; i++) voices.Aliases[i] = Raylib.LoadSoundAlias(main);
        _voices[clip] = voices;
        return voices;
    }

    private static unsafe Sound LoadSound(AudioClip clip)
    {
        var pcm = new short[clip.SampleCount];
        var src = clip.Samples;
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(src[i] * 32767f), -32768, 32767);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound copies the samples, so the managed buffer may go once it is made.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values)
        {
            foreach (var alias in v.Aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(v.Main);
        }
        _voices.Clear();
        if (IsReady)
        {
            unsafe { Raylib.DetachAudioMixedProcessor(&LimitMix); }
            Raylib.CloseAudioDevice();
        }
        IsReady = false;
    }
}
