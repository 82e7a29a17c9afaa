using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>How a channel moves between its keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Smooth through every key, flat at turning points so a pose never overshoots.</summary>
    Smooth,
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Stepped,
}

/// <summary>
/// One animated vector of a node (position, Euler rotation in degrees, or scale): keys in time order,
/// turned into three curves when first sampled. In a looping clip the channel is periodic, so the
/// last key runs smoothly into the first key of the next loop.
/// </summary>
public sealed class Vector3Channel
{
    private readonly List<(float Time, Vector3 Value)> _keys = new();
    private readonly AnimationClip _clip;
    private AnimationCurve? _x, _y, _z;
    private KeyInterpolation _interpolation;

    internal Vector3Channel(AnimationClip clip) { _clip = clip; }

    public KeyInterpolation Interpolation
    {
        get => _interpolation;
        set { _interpolation = value; Invalidate(); }
    }

    public int KeyCount => _keys.Count;
    public (float Time, Vector3 Value) GetKey(int index) => _keys[index];

    /// <summary>Adds a key, replacing one at the same time.</summary>
    public void AddKey(float time, Vector3 value)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "Key times are finite and not negative.");
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < time) i++;
        if (i < _keys.Count && _keys[i].Time == time) _keys[i] = (time, value);
        else _keys.Insert(i, (time, value));
        Invalidate();
    }

    internal void Invalidate() => _x = null;

    /// <summary>The value at a time within the clip's first pass (0..length).</summary>
    public Vector3 Evaluate(float time)
    {
        if (_x is null) Build();
        return new Vector3(_x!.Evaluate(time), _y!.Evaluate(time), _z!.Evaluate(time));
    }

    private void Build()
    {
        bool loop = _clip.IsLooping;
        float length = _clip.Length;

        // The keys of one period; in a loop a key at the very end stands for the start of the next pass.
        var period = new List<(float Time, Vector3 Value)>(_keys.Count);
        foreach (var k in _keys)
        {
            if (loop && k.Time >= length)
            {
                if (k.Time == length && (period.Count == 0 || period[0].Time > 0f)) period.Insert(0, (0f, k.Value));
                continue;
            }
            period.Add(k);
        }

        int n = period.Count;
        var xs = new List<Keyframe>(n + 2);
        var ys = new List<Keyframe>(n + 2);
        var zs = new List<Keyframe>(n + 2);
        if (loop && n > 1)
        {
            // One wrapped key on each side, so the seam segment and its tangents repeat every pass.
            for (int i = period[0].Time > 0f ? -1 : 0; i <= n; i++)
                AddKey(xs, ys, zs, Periodic(period, i, length), Periodic(period, i - 1, length), Periodic(period, i + 1, length));
        }
        else
        {
            for (int i = 0; i < n; i++)
                AddKey(xs, ys, zs, period[i], i > 0 ? period[i - 1] : null, i < n - 1 ? period[i + 1] : null);
        }
        _y = new AnimationCurve(ys.ToArray());
        _z = new AnimationCurve(zs.ToArray());
        _x = new AnimationCurve(xs.ToArray());
    }

    private static (float Time, Vector3 Value) Periodic(List<(float Time, Vector3 Value)> period, int i, float length)
    {
        int n = period.Count;
        int k = ((i % n) + n) % n;
        int passes = (i - k) / n;
        return (period[k].Time + passes * length, period[k].Value);
    }

    private void AddKey(List<Keyframe> xs, List<Keyframe> ys, List<Keyframe> zs, (float Time, Vector3 Value) key,
        (float Time, Vector3 Value)? prev, (float Time, Vector3 Value)? next)
    {
        xs.Add(MakeKey(key.Time, key.Value.X, prev?.Time, prev?.Value.X, next?.Time, next?.Value.X));
        ys.Add(MakeKey(key.Time, key.Value.Y, prev?.Time, prev?.Value.Y, next?.Time, next?.Value.Y));
        zs.Add(MakeKey(key.Time, key.Value.Z, prev?.Time, prev?.Value.Z, next?.Time, next?.Value.Z));
    }

    private Keyframe MakeKey(float t, float v, float? tPrev, float? vPrev, float? tNext, float? vNext)
    {
        switch (_interpolation)
        {
            case KeyInterpolation.Stepped:
                return new Keyframe(t, v, float.PositiveInfinity, float.PositiveInfinity);
            case KeyInterpolation.Linear:
            {
                float inSlope = tPrev is { } tp ? Slope(tp, vPrev!.Value, t, v) : 0f;
                float outSlope = tNext is { } tn ? Slope(t, v, tn, vNext!.Value) : 0f;
                return new Keyframe(t, v, inSlope, outSlope);
            }
            default:
            {
                if (tPrev is not { } tp || tNext is not { } tn) return new Keyframe(t, v);
                float a = vPrev!.Value, b = vNext!.Value;
                // Flat at a turning point; otherwise the slope through both neighbours.
                if ((v >= a && v >= b) || (v <= a && v <= b)) return new Keyframe(t, v);
                float slope = Slope(tp, a, tn, b);
                return new Keyframe(t, v, slope, slope);
            }
        }
    }

    private static float Slope(float t0, float v0, float t1, float v1) => t1 > t0 ? (v1 - v0) / (t1 - t0) : 0f;
}
