using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>How a position along a dolly track is counted.</summary>
public enum PathUnits
{
    /// <summary>Waypoint index: 0 is the first waypoint, 1.5 halfway between the second and the third.</summary>
    Path,

    /// <summary>World units travelled along the track from its first waypoint.</summary>
    Distance,
}

/// <summary>How the track runs between its waypoints.</summary>
public enum DollyInterpolation
{
    Linear,

    /// <summary>A uniform Catmull–Rom curve through every waypoint.</summary>
    CatmullRom,
}

/// <summary>
/// A path for cameras to ride on: waypoints in this object's local space, joined by straight lines
/// or a smooth curve, optionally closed into a loop. Distances are in world units and follow the
/// object's transform; the sampled length table is rebuilt only when the shape or the transform changes.
/// </summary>
public sealed class DollyTrack : Behaviour
{
    private readonly List<Vector3> _waypoints = new();
    private bool _looped;
    private DollyInterpolation _interpolation;
    private int _samplesPerSegment = 20;

    private int _shapeVersion;
    private int _tableVersion = -1;
    private Matrix4x4 _tableMatrix;
    private Vector3[] _samplePoints = Array.Empty<Vector3>();
    private float[] _sampleDistances = Array.Empty<float>();
    private int _sampleCount;

    public IReadOnlyList<Vector3> Waypoints => _waypoints;
    public int WaypointCount => _waypoints.Count;

    /// <summary>A looped track runs from its last waypoint back to its first, and positions wrap around.</summary>
    public bool Looped
    {
        get => _looped;
        set { if (_looped != value) { _looped = value; _shapeVersion++; } }
    }

    public DollyInterpolation Interpolation
    {
        get => _interpolation;
        set { if (_interpolation != value) { _interpolation = value; _shapeVersion++; } }
    }

    /// <summary>Samples per segment for lengths and closest points; more is finer and slower.</summary>
    public int SamplesPerSegment
    {
        get => _samplesPerSegment;
        set
        {
            int v = Math.Max(1, value);
            if (_samplesPerSegment != v) { _samplesPerSegment = v; _shapeVersion++; }
        }
    }

    public void SetWaypoints(params ReadOnlySpan<Vector3> localPoints)
    {
        _waypoints.Clear();
        foreach (var p in localPoints) _waypoints.Add(p);
        _shapeVersion++;
    }

    public void AddWaypoint(Vector3 localPoint)
    {
        _waypoints.Add(localPoint);
        _shapeVersion++;
    }

    public void SetWaypoint(int index, Vector3 localPoint)
    {
        _waypoints[index] = localPoint;
        _shapeVersion++;
    }

    private int SegmentCount
    {
        get
        {
            int n = _waypoints.Count;
            if (n < 2) return 0;
            return _looped ? n : n - 1;
        }
    }

    /// <summary>The largest position in path units (the start is always 0).</summary>
    public float MaxPathPosition => SegmentCount;

    /// <summary>The track's length in world units.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return _sampleCount == 0 ? 0f : _sampleDistances[_sampleCount - 1];
        }
    }

    /// <summary>The largest position in the given units.</summary>
    public float MaxPosition(PathUnits units) => units == PathUnits.Distance ? Length : MaxPathPosition;

    /// <summary>Clamps a position into the track, or wraps it around a looped track.</summary>
    public float NormalizePosition(float position, PathUnits units = PathUnits.Path)
    {
        float max = MaxPosition(units);
        if (!(max > 0f) || float.IsNaN(position)) return 0f;
        if (!_looped) return Mathf.Clamp(position, 0f, max);
        float wrapped = position - MathF.Floor(position / max) * max;
        return wrapped >= max ? 0f : wrapped;
    }

    /// <summary>The world point at a position along the track (the object's own position when it has no waypoints).</summary>
    public Vector3 EvaluatePosition(float position, PathUnits units = PathUnits.Path)
    {
        if (_waypoints.Count == 0) return Transform.Position;
        return Transform.TransformPoint(LocalPoint(ToPathPosition(position, units)));
    }

    /// <summary>The world direction of travel at a position (unit length; forward of the track object when undefined).</summary>
    public Vector3 EvaluateTangent(float position, PathUnits units = PathUnits.Path)
    {
        var local = SegmentCount == 0 ? Vector3.UnitZ : LocalTangent(ToPathPosition(position, units));
        var world = Vector3.TransformNormal(local, Transform.LocalToWorldMatrix);
        return world.LengthSquared() < 1e-12f ? Transform.Forward : Vector3.Normalize(world);
    }

    /// <summary>Facing along the track, with up toward the track object's up.</summary>
    public Quaternion EvaluateOrientation(float position, PathUnits units = PathUnits.Path) =>
        Rotation.LookRotation(EvaluateTangent(position, units), Transform.Up);

    /// <summary>The position in path units of a distance along the track.</summary>
    public float ToPathPosition(float position, PathUnits units)
    {
        if (units == PathUnits.Path) return NormalizePosition(position);
        EnsureTable();
        if (_sampleCount < 2) return 0f;
        float d = NormalizePosition(position, PathUnits.Distance);
        int lo = 0, hi = _sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_sampleDistances[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _sampleDistances[hi] - _sampleDistances[lo];
        float frac = span > 0f ? (d - _sampleDistances[lo]) / span : 0f;
        return (lo + frac) / _samplesPerSegment;
    }

    /// <summary>The distance along the track of a position in path units.</summary>
    public float ToDistance(float pathPosition)
    {
        EnsureTable();
        if (_sampleCount < 2) return 0f;
        float s = NormalizePosition(pathPosition) * _samplesPerSegment;
        int k = Math.Min((int)s, _sampleCount - 2);
        return Mathf.LerpUnclamped(_sampleDistances[k], _sampleDistances[k + 1], s - k);
    }

    /// <summary>The position along the track (in the given units) of the track point nearest a world point.</summary>
    public float FindClosestPoint(Vector3 worldPoint, PathUnits units = PathUnits.Path)
    {
        EnsureTable();
        if (_sampleCount < 2) return 0f;

        int best = 0;
        float bestT = 0f, bestSq = float.MaxValue;
        for (int k = 0; k + 1 < _sampleCount; k++)
        {
            var a = _samplePoints[k];
            var ab = _samplePoints[k + 1] - a;
            float lenSq = ab.LengthSquared();
            float t = lenSq > 0f ? Mathf.Clamp01(Vector3.Dot(worldPoint - a, ab) / lenSq) : 0f;
            float sq = (a + ab * t - worldPoint).LengthSquared();
            if (sq < bestSq) { bestSq = sq; best = k; bestT = t; }
        }
        float step = 1f / _samplesPerSegment;
        float pos = (best + bestT) * step;

        if (_interpolation == DollyInterpolation.CatmullRom)
            pos = RefineOnCurve(worldPoint, pos - step, pos + step);

        pos = NormalizePosition(pos);
        return units == PathUnits.Distance ? ToDistance(pos) : pos;
    }

    // The sampled chords lie within a hair of the curve; a short ternary search lands on the curve itself.
    private float RefineOnCurve(Vector3 worldPoint, float lo, float hi)
    {
        if (!_looped)
        {
            lo = MathF.Max(lo, 0f);
            hi = MathF.Min(hi, MaxPathPosition);
        }
        var toWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < 24; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            float d1 = (Vector3.Transform(LocalPoint(NormalizePosition(m1)), toWorld) - worldPoint).LengthSquared();
            float d2 = (Vector3.Transform(LocalPoint(NormalizePosition(m2)), toWorld) - worldPoint).LengthSquared();
            if (d1 <= d2) hi = m2; else lo = m1;
        }
        return (lo + hi) * 0.5f;
    }

    private void EnsureTable()
    {
        var matrix = Transform.LocalToWorldMatrix;
        if (_tableVersion == _shapeVersion && matrix == _tableMatrix) return;
        _tableVersion = _shapeVersion;
        _tableMatrix = matrix;

        int segments = SegmentCount;
        if (segments == 0)
        {
            _sampleCount = 0;
            return;
        }
        _sampleCount = segments * _samplesPerSegment + 1;
        if (_samplePoints.Length < _sampleCount)
        {
            _samplePoints = new Vector3[_sampleCount];
            _sampleDistances = new float[_sampleCount];
        }
        float total = 0f;
        for (int k = 0; k < _sampleCount; k++)
        {
            var p = Vector3.Transform(LocalPoint((float)k / _samplesPerSegment), matrix);
            if (k > 0) total += Vector3.Distance(_samplePoints[k - 1], p);
            _samplePoints[k] = p;
            _sampleDistances[k] = total;
        }
    }

    // pathPosition is already inside 0..MaxPathPosition.
    private Vector3 LocalPoint(float pathPosition)
    {
        int n = _waypoints.Count;
        if (n == 1) return _waypoints[0];
        Segment(pathPosition, out int i, out float t);
        if (_interpolation == DollyInterpolation.Linear)
            return Vector3.Lerp(_waypoints[i], Point(i + 1), t);
        var p0 = Point(i - 1); var p1 = _waypoints[i]; var p2 = Point(i + 1); var p3 = Point(i + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 LocalTangent(float pathPosition)
    {
        Segment(pathPosition, out int i, out float t);
        if (_interpolation == DollyInterpolation.Linear)
            return Point(i + 1) - _waypoints[i];
        var p0 = Point(i - 1); var p1 = _waypoints[i]; var p2 = Point(i + 1); var p3 = Point(i + 2);
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);
    }

    private void Segment(float pathPosition, out int index, out float t)
    {
        int last = SegmentCount - 1;
        index = Math.Min((int)MathF.Floor(pathPosition), last);
        t = pathPosition - index;
    }

    // Waypoint by index, wrapping on a loop; past the ends of an open track the end segment is mirrored
    // so that the curve leaves its end waypoints in a straight line.
    private Vector3 Point(int index)
    {
        int n = _waypoints.Count;
        if (_looped) return _waypoints[((index % n) + n) % n];
        if (index < 0) return 2f * _waypoints[0] - _waypoints[1];
        if (index >= n) return 2f * _waypoints[n - 1] - _waypoints[n - 2];
        return _waypoints[index];
    }
}
