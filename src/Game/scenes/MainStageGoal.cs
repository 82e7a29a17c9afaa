using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// The run manager with its camera point, and the goal marker dressed as a finish arch over the road. The banner
/// hangs above the camera's path, so the view is never crossed by it.
/// </summary>
internal static class MainStageGoal
{
    internal const float ARCH_HALF_WIDTH = 3.4f;
    // The banner hangs above the run view's height, so the camera passes under it instead of through it.
    internal const float ARCH_HEIGHT = 10f;
    internal const float BANNER_HEIGHT = 0.9f;

    internal static RungameManager BuildRun()
    {
        var run = new GameObject("RungameManager").AddComponent<RungameManager>();
        // The front unit stops just short of its enemy and engages a little before that.
        run.m_BattleOffset = new Vector3(0f, 0f, -1.1f);
        run.m_AttackStartOffset = new Vector3(0f, 0f, -1.6f);
        run.m_ChaseDistance = 1.4f;
        run.m_MoveSpeed = 2.5f;
        run.m_EnemyLevelDisplayNum = 2;
        run.GameObject.AddComponent<LeftBehindEnemies>();
        var chase = new GameObject("CameraChaseObj");
        chase.Transform.SetParent(run.Transform, false);
        run.m_CameraChaseObj = chase.Transform;
        var goal = new GameObject("Goal");
        goal.Transform.SetParent(run.Transform, false);
        BuildArch(goal.Transform);
        run.m_GoalTrans = goal.Transform;
        return run;
    }

    private static void BuildArch(Transform goal)
    {
        var post = new Material("GoalPost") { Color = new Color(0.92f, 0.22f, 0.2f) };
        for (int side = -1; side <= 1; side += 2)
        {
            var obj = Part(goal, side < 0 ? "PostLeft" : "PostRight", Primitives.Cylinder, post);
            obj.LocalPosition = new Vector3(side * ARCH_HALF_WIDTH, ARCH_HEIGHT * 0.5f, 0f);
            obj.LocalScale = new Vector3(0.3f, ARCH_HEIGHT, 0.3f);
        }
        var banner = Part(goal, "Banner", Primitives.Cube, new Material("GoalBanner") { MainTexture = RoadTextures.Banner });
        banner.LocalPosition = new Vector3(0f, ARCH_HEIGHT - BANNER_HEIGHT * 0.5f, 0f);
        banner.LocalScale = new Vector3(ARCH_HALF_WIDTH * 2f, BANNER_HEIGHT, 0.12f);
        var line = Part(goal, "FinishLine", Primitives.Plane, new Material("FinishLine") { MainTexture = RoadTextures.FinishLine });
        line.LocalPosition = new Vector3(0f, 0.004f, 0f);
        line.LocalScale = new Vector3(GameMain.CELL_X, 1f, 0.5f);
    }

    private static Transform Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return obj.Transform;
    }
}
