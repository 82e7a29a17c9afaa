using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// The node tree every unit model shares, so that one set of clips moves them all:
/// <code>
/// Model (animator, scaled to the unit's size)
/// ├ Shadow
/// └ Rig (feet on the ground)
///   ├ Body (hips)
///   │ ├ Head
///   │ ├ ArmL, ArmR (shoulders) ─ ArmR/Weapon (the hand's grip)
///   │ └ Cape (between the shoulders, at the back)
///   └ LegL, LegR (hips)
/// </code>
/// Clips move Rig and Body and turn the others, so a node's rest position may differ from model
/// to model except for Rig and Body, whose positions clips set.
/// </summary>
internal sealed class UnitRig
{
    internal const string RIG = "Rig";
    internal const string BODY = "Rig/Body";
    internal const string HEAD = "Rig/Body/Head";
    internal const string ARM_L = "Rig/Body/ArmL";
    internal const string ARM_R = "Rig/Body/ArmR";
    internal const string WEAPON = "Rig/Body/ArmR/Weapon";
    internal const string CAPE = "Rig/Body/Cape";
    internal const string LEG_L = "Rig/LegL";
    internal const string LEG_R = "Rig/LegR";

    /// <summary>Hip height of every model at size 1.</summary>
    internal const float HIP_HEIGHT = 0.34f;

    internal static readonly Vector3 BodyRest = new(0f, HIP_HEIGHT, 0f);

    /// <summary>The grip holds the weapon pointing forward while the arm hangs; a raised arm points it up.</summary>
    internal static readonly Vector3 WeaponRestEuler = new(90f, 0f, 0f);

    private UnitRig(Transform model, Vector3 shoulder, float legSpread)
    {
        Model = model;
        Rig = ModelKit.Node(model, "Rig", Vector3.Zero);
        Body = ModelKit.Node(Rig, "Body", BodyRest);
        Head = ModelKit.Node(Body, "Head", new Vector3(0f, 0.34f, 0f));
        ArmL = ModelKit.Node(Body, "ArmL", new Vector3(-shoulder.X, shoulder.Y, shoulder.Z));
        ArmR = ModelKit.Node(Body, "ArmR", shoulder);
        Weapon = ModelKit.Node(ArmR, "Weapon", new Vector3(0f, -0.29f, 0f), WeaponRestEuler);
        Cape = ModelKit.Node(Body, "Cape", new Vector3(0f, 0.30f, -0.13f));
        LegL = ModelKit.Node(Rig, "LegL", new Vector3(-legSpread, HIP_HEIGHT, 0f));
        LegR = ModelKit.Node(Rig, "LegR", new Vector3(legSpread, HIP_HEIGHT, 0f));
    }

    internal Transform Model { get; }
    internal Transform Rig { get; }
    internal Transform Body { get; }
    internal Transform Head { get; }
    internal Transform ArmL { get; }
    internal Transform ArmR { get; }
    internal Transform Weapon { get; }
    internal Transform Cape { get; }
    internal Transform LegL { get; }
    internal Transform LegR { get; }

    /// <summary>Builds the nodes under <paramref name="model"/> with a blob shadow <paramref name="shadowSize"/> wide.</summary>
    internal static UnitRig Build(Transform model, Vector2 shadowSize, Vector3? shoulder = null, float legSpread = 0.09f)
    {
        ModelKit.Part(model, "Shadow", Primitives.Plane, new Vector3(0f, 0.012f, 0f), new Vector3(shadowSize.X, 1f, shadowSize.Y), null, UnitMaterials.Shadow);
        return new UnitRig(model, shoulder ?? new Vector3(0.24f, 0.29f, 0f), legSpread);
    }
}
