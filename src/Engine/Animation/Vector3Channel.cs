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
/// turned into Hermite segments when first sampled. In a looping clip the channel is periodic, so the
/// last key runs smoothly into the first key of the next loop.
/// </summary>
public sealed class Vector3Channel
{
    private readonly List<(float Time, Vector3 Value)> _keys = new();
    private readonly AnimationClip _clip;
    private KeyInterpolation _interpolation;

    private static int s_nextId;

    internal Vector3Channel(AnimationClip clip) { _clip = clip; }

    /// <summary>How many channels the process has made so far.</summary>
    internal static int Count => Volatile.Read(ref s_nextId);

    /// <summary>Unique in the process: where a world's <see cref="ChannelSampleCache"/> keeps this channel's last sample.</summary>
    internal int Id { get; } = Interlocked.Increment(ref s_nextId) - 1;

    /// <summary>Changes whenever the keys or their interpolation do, so a cached sample of older keys is not used.</summary>
    internal int Version { get; private set; }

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

    internal void Invalidate()
    {
        _times = null;
        Version++;
    }

    // Built form: key times and values with in/out tangents per key, searched once per sample for all three axes.
    private float[]? _times;
    private Vector3[] _values = Array.Empty<Vector3>();
    private Vector3[] _in = Array.Empty<Vector3>();
    private Vector3[] _out = Array.Empty<Vector3>();

    /// <summary>The value at a time within the clip's first pass (0..length).</summary>
    public Vector3 Evaluate(float time)
    {
        var times = _times ?? Build();
        int n = times.Length;
        if (n == 0) return Vector3.Zero;
        if (time <= times[0]) return _values[0];
        if (time >= times[n - 1]) return _values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        if (_interpolation == KeyInterpolation.Stepped) return _values[lo];
        float dt = times[hi] - times[lo];
        if (dt <= 0f) return _values[hi];
        float s = (time - times[lo]) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = (s3 - 2f * s2 + s) * dt;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = (s3 - s2) * dt;
        return h00 * _values[lo] + h10 * _out[lo] + h01 * _values[hi] + h11 * _in[hi];
    }

    private float[] Build()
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
        var built = new List<(float Time, Vector3 Value, Vector3 In, Vector3 Out)>(n + 2);
        if (loop && n > 1)
        {
            // One wrapped key on each side, so the seam segment and its tangents repeat every pass.
            for (int i = period[0].Time > 0f ? -1 : 0; i <= n; i++)
                built.Add(MakeKey(Periodic(period, i, length), Periodic(period, i - 1, length), Periodic(period, i + 1, length)));
        }
        else
        {
            for (int i = 0; i < n; i++)
                built.Add(MakeKey(period[i], i > 0 ? period[i - 1] : null, i < n - 1 ? period[i + 1] : null));
        }
        _values = new Vector3[built.Count];
        _in = new Vector3[built.Count];
        _out = new Vector3[built.Count];
        var times = new float[built.Count];
        for (int i = 0; i < built.Count; i++)
        {
            times[i] = built[i].Time;
            _values[i] = built[i].Value;
            _in[i] = built[i].In;
            _out[i] = built[i].Out;
        }
        _times = times;
        return times;
    }

    private static (float Time, Vector3 Value) Periodic(List<(float Time, Vector3 Value)> period, int i, float length)
    {
        int n = period.Count;
        int k = ((i % n) + n) % n;
        int passes = (i - k) / n;
        return (period[k].Time + passes * length, period[k].Value);
    }

    private (float, Vector3, Vector3, Vector3) MakeKey((float Time, Vector3 Value) key, (float Time, Vector3 Value)? prev, (float Time, Vector3 Value)? next)
    {
        var (ix, ox) = Tangents(key.Time, key.Value.X, prev?.Time, prev?.Value.X, next?.Time, next?.Value.X);
        var (iy, oy) = Tangents(key.Time, key.Value.Y, prev?.Time, prev?.Value.Y, next?.Time, next?.Value.Y);
        var (iz, oz) = Tangents(key.Time, key.Value.Z, prev?.Time, prev?.Value.Z, next?.Time, next?.Value.Z);
        return (key.Time, key.Value, new Vector3(ix, iy, iz), new Vector3(ox, oy, oz));
    }

    private (float In, float Out) Tangents(float t, float v, float? tPrev, float? vPrev, float? tNext, float? vNext)
    {
        if (_interpolation == KeyInterpolation.Linear)
        {
            float inSlope = tPrev is { } tp0 ? Slope(tp0, vPrev!.Value, t, v) : 0f;
            float outSlope = tNext is { } tn0 ? Slope(t, v, tn0, vNext!.Value) : 0f;
            return (inSlope, outSlope);
        }
        if (_interpolation == KeyInterpolation.Stepped || tPrev is not { } tp || tNext is not { } tn) return (0f, 0f);
        float a = vPrev!.Value, b = vNext!.Value;
        // Flat at a turning point; otherwise the slope through both neighbours.
        if ((v >= a && v >= b) || (v <= a && v <= b)) return (0f, 0f);
        float slope = Slope(tp, a, tn, b);
        return (slope, slope);
    }

    private static float Slope(float t0, float v0, float t1, float v1) => t1 > t0 ? (v1 - v0) / (t1 - t0) : 0f;
}
