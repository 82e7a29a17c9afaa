using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>A named call at a time of a clip: the public parameterless method of that name on the animator's object.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);

/// <summary>The animated channels of one node, addressed by the path of child names below the animator ("Body/ArmL"; "" is the animator's own node).</summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path) { Path = path; }

    public string Path { get; }
    public Vector3Channel? Position { get; internal set; }

    /// <summary>Euler angles in degrees, so a key may turn past 180 (a full spin is 0 → 360).</summary>
    public Vector3Channel? Rotation { get; internal set; }
    public Vector3Channel? Scale { get; internal set; }
}

/// <summary>
/// Motion of a rigid-part model over <see cref="Length"/> seconds: per-node local position, rotation and
/// scale channels, and events. Author it fluently:
/// <code>
/// new AnimationClip("Attack", 0.6f)
///     .Rotate("Body/ArmR", 0f, (0, 0, 0)).Key(0.2f, (-90, 0, 0)).Key(0.6f, (0, 0, 0))
///     .Move("Body", 0f, (0, 0, 0)).Key(0.2f, (0, 0, 0.2f)).Key(0.6f, (0, 0, 0))
///     .Event(0.2f, "AnimEvent_Slash");
/// </code>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private bool _looping;

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a positive time.");
        Name = name;
        Length = length;
        _looping = loop;
    }

    public string Name { get; }
    public float Length { get; }

    public bool IsLooping
    {
        get => _looping;
        set
        {
            if (_looping == value) return;
            _looping = value;
            foreach (var t in _tracks)
            {
                t.Position?.Invalidate();
                t.Rotation?.Invalidate();
                t.Scale?.Invalidate();
            }
        }
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order (equal times in the order added).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Starts (or extends) the local-position channel of a node with a key.</summary>
    public ClipChannelBuilder Move(string path, float time, Vector3 value) => Key(path, ChannelKind.Position, time, value);
    public ClipChannelBuilder Move(string path, float time, (float X, float Y, float Z) value) => Move(path, time, ToVector(value));

    /// <summary>Starts (or extends) the local-rotation channel of a node with a key in Euler degrees.</summary>
    public ClipChannelBuilder Rotate(string path, float time, Vector3 degrees) => Key(path, ChannelKind.Rotation, time, degrees);
    public ClipChannelBuilder Rotate(string path, float time, (float X, float Y, float Z) degrees) => Rotate(path, time, ToVector(degrees));

    /// <summary>Starts (or extends) the local-scale channel of a node with a key.</summary>
    public ClipChannelBuilder Scale(string path, float time, Vector3 value) => Key(path, ChannelKind.Scale, time, value);
    public ClipChannelBuilder Scale(string path, float time, (float X, float Y, float Z) value) => Scale(path, time, ToVector(value));

    public AnimationClip Event(float time, string functionName)
    {
        if (!float.IsFinite(time) || time < 0f || time > Length) throw new ArgumentOutOfRangeException(nameof(time), time, "An event lies within the clip.");
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new AnimationEvent(time, functionName));
        return this;
    }

    public AnimationTrack? FindTrack(string path)
    {
        foreach (var t in _tracks)
            if (t.Path == path) return t;
        return null;
    }

    internal Vector3Channel Channel(string path, ChannelKind kind)
    {
        ArgumentNullException.ThrowIfNull(path);
        var track = FindTrack(path);
        if (track is null)
        {
            track = new AnimationTrack(path);
            _tracks.Add(track);
        }
        return kind switch
        {
            ChannelKind.Position => track.Position ??= new Vector3Channel(this),
            ChannelKind.Rotation => track.Rotation ??= new Vector3Channel(this),
            _ => track.Scale ??= new Vector3Channel(this),
        };
    }

    private ClipChannelBuilder Key(string path, ChannelKind kind, float time, Vector3 value)
    {
        var channel = Channel(path, kind);
        channel.AddKey(time, value);
        return new ClipChannelBuilder(this, channel);
    }

    internal static Vector3 ToVector((float X, float Y, float Z) v) => new(v.X, v.Y, v.Z);

    public override string ToString() => Name;
}

internal enum ChannelKind
{
    Position,
    Rotation,
    Scale,
}
