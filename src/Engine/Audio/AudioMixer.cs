namespace MergeLanes.Engine;

/// <summary>
/// Named volume groups whose levels are exposed parameters in decibels.
/// A source routed to a group plays at the product of the levels from that group up to the master.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The level taken as silence.</summary>
    public const float SilenceDb = -80f;

    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = new();

    /// <summary>Makes a mixer with a master group whose level is exposed under <paramref name="masterParameter"/> (none when null).</summary>
    public AudioMixer(string name, string? masterParameter = "MasterVolume")
    {
        Name = name;
        Master = AddGroupCore("Master", null, masterParameter);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under a parent (the master when null) with its level exposed as a parameter at 0 dB.</summary>
    public AudioMixerGroup AddGroup(string name, string? volumeParameter, AudioMixerGroup? parent = null) =>
        AddGroupCore(name, parent ?? Master, volumeParameter);

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (g.Name == name) return g;
        return null;
    }

    /// <summary>Sets an exposed parameter; false (and nothing changes) when no parameter has that name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_parameters.ContainsKey(name)) return false;
        _parameters[name] = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter; false with 0 when no parameter has that name.</summary>
    public bool GetFloat(string name, out float decibels) => _parameters.TryGetValue(name, out decibels);

    /// <summary>Decibels to a linear factor; at or below <see cref="SilenceDb"/> it is 0.</summary>
    public static float DecibelsToLinear(float decibels) =>
        decibels <= SilenceDb ? 0f : MathF.Pow(10f, decibels / 20f);

    internal float ParameterLinear(string? name) =>
        name is not null && _parameters.TryGetValue(name, out var db) ? DecibelsToLinear(db) : 1f;

    private AudioMixerGroup AddGroupCore(string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        if (volumeParameter is not null) _parameters[volumeParameter] = 0f;
        var group = new AudioMixerGroup(this, name, parent, volumeParameter);
        _groups.Add(group);
        return group;
    }
}

/// <summary>One volume group of a mixer.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The exposed parameter holding this group's level, or null for a fixed 0 dB.</summary>
    public string? VolumeParameter { get; }

    /// <summary>The linear factor of this group and every group above it.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g is not null; g = g.Parent) v *= Mixer.ParameterLinear(g.VolumeParameter);
            return v;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
