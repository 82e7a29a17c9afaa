using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>A shape that ray casts can hit. Only enabled colliders of active objects take part.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }

    protected internal override void OnEnable() => EngineRuntime.RequireCurrent().Physics.Colliders.Add(this);
    protected internal override void OnDisable() => EngineRuntime.Current?.Physics.Colliders.Remove(this);

    /// <summary>Intersects a world ray; the distance is along the ray from its origin.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);
}

/// <summary>A box in the object's local space (centre and size), turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // A box scaled flat has no inside; its NaN inverse would report a hit at infinity.
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal)) return false;
        var o = Vector3.Transform(ray.Origin, toLocal) - Center;
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Size * 0.5f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axisHit = -1;
        float signHit = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = half[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            float sign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > tMin) { tMin = t1; axisHit = axis; signHit = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // Local t equals world t because the direction was transformed, not renormalised.
        float t = tMin >= 0 ? tMin : tMax;
        if (t < 0 || t > maxDistance) return false;
        var localNormal = Vector3.Zero;
        if (axisHit >= 0) localNormal[axisHit] = signHit;
        hit = new RaycastHit
        {
            Point = ray.GetPoint(t),
            Normal = axisHit >= 0 ? Vector3.Normalize(Transform.TransformDirection(localNormal)) : -ray.Direction,
            Distance = t,
            Collider = this,
        };
        return true;
    }
}
