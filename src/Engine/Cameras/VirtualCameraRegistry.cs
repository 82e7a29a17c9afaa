/*
 * Cameras list themselves here from OnEnable and leave in OnDisable; UpdateAll has each one work
 * out its state, and PickLive scans the list afresh, so a changed priority counts at the next
 * call.
 */
namespace MergeLanes.Engine;

/// <summary>The runtime's enabled virtual cameras, in the order they were activated.</summary>
internal sealed class VirtualCameraRegistry
{
    private readonly List<VirtualCamera> _cameras = new();
    private long _activations;

    public int Count => _cameras.Count;

    public void Add(VirtualCamera camera)
    {
        // Renewed even for a camera already listed, which then wins ties while keeping its old
        // place in the list.
        camera.ActivationOrder = ++_activations;
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    public void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    public void UpdateAll(int frame, float deltaTime)
    {
        for (int i = 0; i < _cameras.Count; i++) _cameras[i].UpdateState(frame, deltaTime);
    }

    /// <summary>The highest priority wins; among equals the one activated last.</summary>
    public VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            // With priority/order pairs 10/1, 10/3 and 5/4, the second wins: order matters only
            // between equal priorities.
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationOrder > best.ActivationOrder))
                best = c;
        }
        return best;
    }
}
