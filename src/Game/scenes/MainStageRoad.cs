using System.Numerics;
using MergeLanes.Engine;

/// <summary>The road under the lanes: a tiled strip with kerbs from behind the board to past the farthest goal, and lane arrows.</summary>
internal static class MainStageRoad
{
    internal const float STRIP_WIDTH = 6f;
    internal const float KERB_WIDTH = 0.25f;
    internal const float KERB_HEIGHT = 0.08f;

    // From behind the back row of the board to past the far edge of the run view at the goal of the longest layout.
    internal const float ROAD_START_Z = -9f;
    internal const float ROAD_END_Z = 58f;

    /// <summary>Where the lane arrows stand: in the gap between the board and the first enemy row.</summary>
    internal const float ARROW_Z = 0.5f;

    internal static Road Build()
    {
        var road = BuildRoad("Road", new Vector3(0f, 0f, (ROAD_START_Z + ROAD_END_Z) * 0.5f));
        road.SetScale(new Vector3(STRIP_WIDTH, 1f, ROAD_END_Z - ROAD_START_Z));
        BuildArrows();
        return road;
    }

    private static Road BuildRoad(string name, Vector3 position)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        var road = obj.AddComponent<Road>();

        var main = new GameObject("Main");
        main.Transform.SetParent(obj.Transform, false);
        var tilling = TiledAlongRoad(main, Primitives.Plane, new Material("RoadStrip") { MainTexture = RoadTextures.Strip }, RoadTextures.STRIP_LOOP);

        road.m_main = main.Transform;
        road.m_meshRenderer = tilling.m_meshRenderer;
        road.m_tillingMaterial = tilling;
        road.m_left = Kerb(obj.Transform, "Left", -1f);
        road.m_right = Kerb(obj.Transform, "Right", 1f);
        return road;
    }

    // The edge node sits on the strip's side; its block leans outward so that it never covers the strip.
    private static Transform Kerb(Transform road, string name, float side)
    {
        var edge = new GameObject(name);
        edge.Transform.SetParent(road, false);
        var block = new GameObject("Kerb");
        block.Transform.SetParent(edge.Transform, false);
        block.Transform.LocalPosition = new Vector3(side * KERB_WIDTH * 0.5f, KERB_HEIGHT * 0.5f, 0f);
        block.Transform.LocalScale = new Vector3(KERB_WIDTH, KERB_HEIGHT, 1f);
        TiledAlongRoad(block, Primitives.Cube, new Material("Kerb") { MainTexture = RoadTextures.Kerb }, 1f);
        return edge.Transform;
    }

    /// <summary>A mesh whose texture repeats every <paramref name="loopLength"/> world units along the road.</summary>
    private static TillingMaterial TiledAlongRoad(GameObject obj, Mesh mesh, Material material, float loopLength)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        var tilling = obj.AddComponent<TillingMaterial>();
        tilling.m_meshRenderer = renderer;
        tilling.m_tillingParam = TillingMaterial.TillingParam.Vertical;
        tilling.m_loopLength = loopLength;
        return tilling;
    }

    private static void BuildArrows()
    {
        var root = new GameObject("LaneArrows");
        var material = new Material("LaneArrow") { MainTexture = RoadTextures.Arrow, Transparent = true, Lit = false };
        for (int lane = 0; lane < GameMain.CELL_X; lane++)
        {
            var arrow = new GameObject("Arrow_" + lane);
            arrow.Transform.SetParent(root.Transform, false);
            arrow.Transform.Position = new Vector3(lane - (GameMain.CELL_X - 1) * 0.5f, 0.005f, ARROW_Z);
            arrow.AddComponent<LookTarget>().m_dir = Vector3.UnitZ;
            var face = new GameObject("Face");
            face.Transform.SetParent(arrow.Transform, false);
            face.Transform.LocalScale = new Vector3(0.7f, 1f, 0.9f);
            var renderer = face.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Plane;
            renderer.SharedMaterial = material;
        }
    }
}
