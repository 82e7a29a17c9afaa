using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>
/// The channel being keyed in a fluent clip definition: add keys, choose the interpolation,
/// or go on with another channel or an event of the same clip. Converts back to the clip.
/// </summary>
public readonly struct ClipChannelBuilder
{
    private readonly AnimationClip _clip;
    private readonly Vector3Channel _channel;

    internal ClipChannelBuilder(AnimationClip clip, Vector3Channel channel)
    {
        _clip = clip;
        _channel = channel;
    }

    public AnimationClip Clip => _clip;
    public Vector3Channel Channel => _channel;

    public ClipChannelBuilder Key(float time, Vector3 value)
    {
        _channel.AddKey(time, value);
        return this;
    }

    public ClipChannelBuilder Key(float time, (float X, float Y, float Z) value) => Key(time, AnimationClip.ToVector(value));

    /// <summary>Repeats the latest key's value at a later time: a pause in the motion.</summary>
    public ClipChannelBuilder Hold(float time) => Key(time, _channel.GetKey(_channel.KeyCount - 1).Value);

    public ClipChannelBuilder Linear() => With(KeyInterpolation.Linear);
    public ClipChannelBuilder Stepped() => With(KeyInterpolation.Stepped);
    public ClipChannelBuilder Smooth() => With(KeyInterpolation.Smooth);

    public ClipChannelBuilder With(KeyInterpolation interpolation)
    {
        _channel.Interpolation = interpolation;
        return this;
    }

    public ClipChannelBuilder Move(string path, float time, Vector3 value) => _clip.Move(path, time, value);
    public ClipChannelBuilder Move(string path, float time, (float X, float Y, float Z) value) => _clip.Move(path, time, value);
    public ClipChannelBuilder Rotate(string path, float time, Vector3 degrees) => _clip.Rotate(path, time, degrees);
    public ClipChannelBuilder Rotate(string path, float time, (float X, float Y, float Z) degrees) => _clip.Rotate(path, time, degrees);
    public ClipChannelBuilder Scale(string path, float time, Vector3 value) => _clip.Scale(path, time, value);
    public ClipChannelBuilder Scale(string path, float time, (float X, float Y, float Z) value) => _clip.Scale(path, time, value);
    public AnimationClip Event(float time, string functionName) => _clip.Event(time, functionName);

    public static implicit operator AnimationClip(ClipChannelBuilder builder) => builder._clip;
}
