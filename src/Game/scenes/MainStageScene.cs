using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// The main scene. Every value the game's objects take from the scene is set here.
/// </summary>
internal static class MainStageScene
{
    // Portrait framing of the 5×3 board (z = -1.5..-4.5) and the first enemy rows (z from 2.5).
    internal static readonly Vector3 CameraPosition = new(0f, 9.5f, -10.5f);
    internal static readonly Vector3 CameraLookAt = new(0f, 0f, -0.5f);
    internal const float CameraFieldOfView = 60f;

    internal static void Build()
    {
        BuildEnvironment();
    }

    private static void BuildEnvironment()
    {
        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        camObj.Transform.Position = CameraPosition;
        camObj.Transform.LookAt(CameraLookAt);

        var lightObj = new GameObject("Directional Light");
        lightObj.AddComponent<Light>().Intensity = 1f;
        lightObj.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.01f, 20f);
        ground.Transform.LocalScale = new Vector3(40f, 1f, 80f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Primitives.Plane;
        groundRenderer.SharedMaterial = new Material("Grass") { Color = new Color(0.42f, 0.68f, 0.33f) };

        var road = new GameObject("Road");
        road.Transform.Position = new Vector3(0f, 0f, 20f);
        road.Transform.LocalScale = new Vector3(6f, 1f, 80f);
        var roadRenderer = road.AddComponent<MeshRenderer>();
        roadRenderer.Mesh = Primitives.Plane;
        roadRenderer.SharedMaterial = new Material("Road") { Color = new Color(0.78f, 0.70f, 0.55f) };
    }
}
