namespace MergeLanes.Engine;

/// <summary>A device without output that remembers what it was asked to play (headless runs and tests).</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    /// <summary>Older plays beyond this many are counted but not kept, so a long run stays small.</summary>
    public const int MaxRecords = 4096;

    // Room for a few minutes of play from the start, so that a run's frames do not grow it.
    private readonly List<PlayedSound> _played = new(1024);

    public bool IsReady => true;

    /// <summary>The plays so far, oldest first (at most <see cref="MaxRecords"/>).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Every play since the last <see cref="Clear"/>, kept or not.</summary>
    public int PlayCount { get; private set; }

    public void Prepare(AudioClip clip) { }

    public void Play(AudioClip clip, float volume)
    {
        PlayCount++;
        if (_played.Count >= MaxRecords) return;
        var runtime = EngineRuntime.Current;
        _played.Add(new PlayedSound(clip, volume, runtime?.FrameCount ?? 0, runtime?.RealtimeSinceStartup ?? 0));
    }

    /// <summary>How many times a clip was played.</summary>
    public int CountOf(AudioClip clip)
    {
        int n = 0;
        foreach (var p in _played)
            if (ReferenceEquals(p.Clip, clip)) n++;
        return n;
    }

    public void Clear()
    {
        _played.Clear();
        PlayCount = 0;
    }
}

/// <param name="Frame">The frame during which it was played.</param>
/// <param name="Realtime">Real seconds since start at the play.</param>
public readonly record struct PlayedSound(AudioClip Clip, float Volume, int Frame, double Realtime);
