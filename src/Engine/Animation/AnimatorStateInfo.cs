namespace MergeLanes.Engine;

/// <summary>
/// What a layer is playing. <see cref="NormalizedTime"/> counts passes through the clip: 1.5 is half-way
/// through the second loop; it keeps growing past 1 in a clip that does not loop too (the pose holds the last frame).
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, int tagHash, float normalizedTime, float length, float speed, bool isLooping)
    {
        ShortNameHash = shortNameHash;
        FullPathHash = fullPathHash;
        TagHash = tagHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        IsLooping = isLooping;
    }

    public int ShortNameHash { get; }

    /// <summary>Hash of "layer name.state name".</summary>
    public int FullPathHash { get; }
    public int TagHash { get; }
    public float NormalizedTime { get; }

    /// <summary>Length of the state's clip in seconds.</summary>
    public float Length { get; }
    public float Speed { get; }
    public bool IsLooping { get; }

    /// <summary>True for the state's short name or its "layer.state" path.</summary>
    public bool IsName(string name)
    {
        int hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}

/// <summary>Progress of a layer's cross-fade.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(float normalizedTime, float duration)
    {
        NormalizedTime = normalizedTime;
        Duration = duration;
    }

    /// <summary>0 at the start of the cross-fade, 1 at its end.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds.</summary>
    public float Duration { get; }
}
