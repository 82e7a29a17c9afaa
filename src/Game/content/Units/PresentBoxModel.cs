/*
 * Builds the coin box object from primitive meshes and gives it a looping idle animation. Build
 * creates the PresentBox component, sets its money value, hangs the meshes below a Model node and
 * puts the Animator on that node. The controller is made on first use and then shared by the boxes
 * built later.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>The coin box: a bright gift box with a crossed ribbon and a bow, bobbing gently where it waits.</summary>
internal static class PresentBoxModel
{
    internal const int GET_MONEY_VALUE = 100;
    internal const string IDLE = "Idle";
    internal const float IDLE_LENGTH = 1.2f;

    private static readonly Lazy<AnimatorController> s_controller = new(BuildController);

    internal static AnimatorController Controller => s_controller.Value;

    internal static PresentBox Build()
    {
        var root = new GameObject("PresentBox");
        var box = root.AddComponent<PresentBox>();
        box.m_GetMoneyValue = GET_MONEY_VALUE;

        var paper = UnitMaterials.Solid("Present_Paper", Color.FromHex("#FF4F8B"));
        var ribbon = UnitMaterials.Solid("Present_Ribbon", Color.FromHex("#FFD93B"));
        var model = ModelKit.Node(root.Transform, "Model", Vector3.Zero);
        ModelKit.Part(model, "Shadow", Primitives.Plane, new Vector3(0f, 0.012f, 0f), new Vector3(0.85f, 1f, 0.85f), null, UnitMaterials.Shadow);
        // The idle clip finds this node by the name "Gift", so the two must stay equal. The shadow
        // is its sibling, which keeps it on the ground while the gift bobs.
        var gift = ModelKit.Node(model, "Gift", Vector3.Zero);
        ModelKit.Part(gift, "Box", Primitives.Cube, new Vector3(0f, 0.24f, 0f), new Vector3(0.56f, 0.48f, 0.56f), null, paper);
        ModelKit.Part(gift, "Lid", Primitives.Cube, new Vector3(0f, 0.52f, 0f), new Vector3(0.62f, 0.12f, 0.62f), null, paper);
        // The ribbons reach 0.32 sideways and 0.59 up, 0.01 beyond the lid on each count, so they
        // show on its surface.
        ModelKit.Part(gift, "RibbonX", Primitives.Cube, new Vector3(0f, 0.29f, 0f), new Vector3(0.64f, 0.6f, 0.1f), null, ribbon);
        ModelKit.Part(gift, "RibbonZ", Primitives.Cube, new Vector3(0f, 0.29f, 0f), new Vector3(0.1f, 0.6f, 0.64f), null, ribbon);
        ModelKit.Part(gift, "BowL", Primitives.Sphere, new Vector3(-0.09f, 0.63f, 0f), new Vector3(0.2f, 0.12f, 0.1f), new Vector3(0f, 0f, 25f), ribbon);
        ModelKit.Part(gift, "BowR", Primitives.Sphere, new Vector3(0.09f, 0.63f, 0f), new Vector3(0.2f, 0.12f, 0.1f), new Vector3(0f, 0f, -25f), ribbon);
        ModelKit.Part(gift, "Knot", Primitives.Sphere, new Vector3(0f, 0.61f, 0f), new Vector3(0.09f, 0.08f, 0.09f), null, ribbon);

        var animator = model.GameObject.AddComponent<Animator>();
        animator.Controller = Controller;
        return box;
    }

    private static AnimatorController BuildController()
    {
        float h = IDLE_LENGTH * 0.5f;
        // With a length of 1.2 the gift is highest at 0.6. The squash peaks at 0.3, during the
        // rise, and is gone by 0.6. Each track ends on its first value to loop cleanly.
        var idle = new AnimationClip("PresentBox_Idle", IDLE_LENGTH, loop: true)
            .Move("Gift", 0f, Vector3.Zero).Key(h, new Vector3(0f, 0.05f, 0f)).Key(IDLE_LENGTH, Vector3.Zero)
            .Rotate("Gift", 0f, (0f, -4f, 0f)).Key(h, (0f, 4f, 0f)).Key(IDLE_LENGTH, (0f, -4f, 0f))
            .Scale("Gift", 0f, Vector3.One).Key(h * 0.5f, new Vector3(1.03f, 0.97f, 1.03f)).Key(h, Vector3.One).Key(IDLE_LENGTH, Vector3.One)
            .Clip;
        var c = new AnimatorController("PresentBox");
        c.AddState(IDLE, idle);
        return c;
    }
}
