using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Cameras;

/// <summary>Builders for camera rig tests.</summary>
internal static class Rig
{
    public static CameraBrain Brain(CameraBlendDefinition blend)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>();
        var brain = go.AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        return brain;
    }

    public static CameraBrain Brain() => Brain(CameraBlendDefinition.Cut);

    /// <summary>A fixed virtual camera; inactive when <paramref name="active"/> is false.</summary>
    public static VirtualCamera Fixed(string name, Vector3 position, float yaw = 0f, float fov = 60f, int priority = 10, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        go.Transform.SetPositionAndRotation(position, Rotation.Euler(0f, yaw, 0f));
        var vc = go.AddComponent<VirtualCamera>();
        vc.FieldOfView = fov;
        vc.Priority = priority;
        return vc;
    }

    /// <summary>Switches views the way a game does: everything active off, then the chosen one on.</summary>
    public static void Show(VirtualCamera chosen, params VirtualCamera[] all)
    {
        foreach (var vc in all)
            if (vc.GameObject.ActiveSelf) vc.GameObject.SetActive(false);
        chosen.GameObject.SetActive(true);
    }

    public static Transform Point(string name, Vector3 position)
    {
        var t = new GameObject(name).Transform;
        t.Position = position;
        return t;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Moves its object by a fixed step in every Update, as gameplay moves a target.</summary>
internal sealed class Mover : Behaviour
{
    public Vector3 Step { get; set; }

    protected override void Update() => Transform.Position += Step;
}
