using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>The runtime's colliders and bodies.</summary>
public sealed class PhysicsWorld
{
    private RaycastHit[] _scratch = new RaycastHit[16];

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    internal OrderedSet<Collider> Colliders { get; } = new();
    internal OrderedSet<Rigidbody> Bodies { get; } = new();
    internal RaycastHit[] SingleHit { get; } = new RaycastHit[1];

    internal void StepBodies(float dt)
    {
        foreach (var body in Bodies) body.Integrate(dt, Gravity);
    }

    internal void Compact()
    {
        Colliders.Compact();
        Bodies.Compact();
    }

    /// <summary>
    /// Fills <paramref name="results"/> with colliders on the mask's layers that the ray meets within
    /// <paramref name="maxDistance"/>, nearest first, at most as many as the buffer holds; returns the count.
    /// </summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance, int layerMask)
    {
        int found = 0;
        foreach (var collider in Colliders)
        {
            if ((layerMask & (1 << collider.GameObject.Layer)) == 0) continue;
            if (!collider.Raycast(ray, maxDistance, out var hit)) continue;
            if (found == _scratch.Length) Array.Resize(ref _scratch, found * 2);
            _scratch[found++] = hit;
        }
        // Insertion sort by distance: a handful of hits, no allocation.
        for (int i = 1; i < found; i++)
        {
            var h = _scratch[i];
            int j = i - 1;
            while (j >= 0 && _scratch[j].Distance > h.Distance) { _scratch[j + 1] = _scratch[j]; j--; }
            _scratch[j + 1] = h;
        }
        int n = Math.Min(found, results.Length);
        Array.Copy(_scratch, results, n);
        return n;
    }
}

/// <summary>Ray casts against the current runtime's colliders.</summary>
public static class Physics
{
    public const int DefaultLayerMask = ~0;

    public static Vector3 Gravity
    {
        get => EngineRuntime.RequireCurrent().Physics.Gravity;
        set => EngineRuntime.RequireCurrent().Physics.Gravity = value;
    }

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayerMask) =>
        EngineRuntime.RequireCurrent().Physics.RaycastNonAlloc(ray, results, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayerMask)
    {
        var buffer = EngineRuntime.RequireCurrent().Physics.SingleHit;
        int n = RaycastNonAlloc(ray, buffer, maxDistance, layerMask);
        hit = n > 0 ? buffer[0] : default;
        return n > 0;
    }
}
