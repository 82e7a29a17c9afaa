using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>Local position, rotation and scale of every animated node, one slot per node.</summary>
internal sealed class AnimatorPose
{
    public AnimatorPose(int nodes)
    {
        Position = new Vector3[nodes];
        Rotation = new Quaternion[nodes];
        Scale = new Vector3[nodes];
        _eulerIn = new Vector3[nodes];
        _eulerOut = new Quaternion[nodes];
        for (int i = 0; i < nodes; i++)
        {
            Rotation[i] = Quaternion.Identity;
            Scale[i] = Vector3.One;
            _eulerIn[i] = new Vector3(float.NaN); // never equal: the first sample converts
        }
    }

    // The last Euler angles turned into a rotation per node: parts held still, or between equal keys,
    // skip the sines and cosines, which are most of a pose's cost.
    private readonly Vector3[] _eulerIn;
    private readonly Quaternion[] _eulerOut;

    public Vector3[] Position { get; }
    public Quaternion[] Rotation { get; }
    public Vector3[] Scale { get; }

    public void CopyFrom(AnimatorPose other)
    {
        other.Position.AsSpan().CopyTo(Position);
        other.Rotation.AsSpan().CopyTo(Rotation);
        other.Scale.AsSpan().CopyTo(Scale);
    }

    /// <summary>This pose becomes a + (b - a) × weight (rotations by spherical interpolation).</summary>
    public void Blend(AnimatorPose a, AnimatorPose b, float weight)
    {
        if (weight <= 0f) { CopyFrom(a); return; }
        if (weight >= 1f) { CopyFrom(b); return; }
        for (int i = 0; i < Position.Length; i++)
        {
            Position[i] = Vector3.Lerp(a.Position[i], b.Position[i], weight);
            Rotation[i] = Quaternion.Slerp(a.Rotation[i], b.Rotation[i], weight);
            Scale[i] = Vector3.Lerp(a.Scale[i], b.Scale[i], weight);
        }
    }

    /// <summary>Writes a state's clip at a time over the pose; channels the clip lacks keep their values.</summary>
    public void Sample(CompiledState state, double time, ChannelSampleCache? shared = null)
    {
        var channels = state.Channels;
        if (channels.Length == 0) return;
        float t = (float)ClipTime(state, time);
        for (int i = 0; i < channels.Length; i++)
        {
            ref readonly var c = ref channels[i];
            if (shared is null)
            {
                var v = c.Channel.Evaluate(t);
                switch (c.Kind)
                {
                    case ChannelKind.Position: Position[c.Node] = v; break;
                    case ChannelKind.Rotation: Rotation[c.Node] = ToRotation(c.Node, v); break;
                    default: Scale[c.Node] = v; break;
                }
                continue;
            }
            ref var e = ref shared.Get(c.Channel, t, out bool hit);
            if (!hit) e.Value = c.Channel.Evaluate(t);
            switch (c.Kind)
            {
                case ChannelKind.Position: Position[c.Node] = e.Value; break;
                case ChannelKind.Rotation:
                    if (!e.HasRotation)
                    {
                        e.Rotation = ToRotation(c.Node, e.Value);
                        e.HasRotation = true;
                    }
                    Rotation[c.Node] = e.Rotation;
                    break;
                default: Scale[c.Node] = e.Value; break;
            }
        }
    }

    private Quaternion ToRotation(int node, Vector3 euler)
    {
        if (_eulerIn[node] == euler) return _eulerOut[node];
        var q = MergeLanes.Engine.Rotation.Euler(euler);
        _eulerIn[node] = euler;
        _eulerOut[node] = q;
        return q;
    }

    /// <summary>Time within one pass of the clip: wrapped when looping, held at the end otherwise.</summary>
    public static double ClipTime(CompiledState state, double time)
    {
        double length = state.Length;
        if (state.IsLooping)
        {
            double t = time % length;
            return t < 0 ? t + length : t;
        }
        return Math.Clamp(time, 0.0, length);
    }
}
