/*
 * Assembles the nodes, meshes and materials of one player unit from a PlayerLook and keeps no
 * state between calls. Build makes the rig and an empty ModelParts first, then hands rig joints
 * and parts to the private builders. Which Add method a builder calls decides whether a renderer
 * is listed as colour, white or weapon, or only has its outline recorded. Offsets are local to the
 * joint, with +Z as the front, so a part moves with the joint it hangs on.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>The seven player units: one humanoid, dressed by its level's look.</summary>
internal static class PlayerModels
{
    internal static UnitModel Build(Transform model, PlayerLook look)
    {
        // The level is part of the material name because each level has its own body colour;
        // BuildCape names its material the same way.
        var body = UnitMaterials.Solid($"Player_{look.Level}_Body", look.Body);
        var blade = look.GoldTrim ? UnitMaterials.Gold : UnitMaterials.Steel;
        var rig = UnitRig.Build(model, new Vector2(0.62f, 0.5f));
        var parts = new ModelParts(UnitMaterials.OutLine);
        // The unit receives the ModelParts object while its lists are still empty. The builders
        // below must fill this same instance, as parts added to another one would not belong to
        // the unit.
        var unit = new UnitModel(rig, parts, body, UnitMaterials.White, blade);
        var trim = look.GoldTrim ? UnitMaterials.Gold : UnitMaterials.Steel;

        // Torso and hips.
        parts.AddColor(rig.Body, "Torso", Primitives.Cube, new Vector3(0f, 0.17f, 0f), new Vector3(0.36f, 0.30f, 0.24f), body);
        // The belt is 0.02 wider and deeper than the torso, so where they overlap in height (0.02
        // to 0.06) its faces stand 0.01 outside instead of sharing a plane.
        parts.AddWhite(rig.Body, "Belt", Primitives.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(0.38f, 0.06f, 0.26f), UnitMaterials.White);
        // Centred at a depth of 0.125, the sash reaches 0.135 and so shows 0.015 in front of the
        // torso, whose face is at 0.12.
        if (look.GoldTrim)
            parts.AddOther(rig.Body, "Sash", Primitives.Cube, new Vector3(0f, 0.17f, 0.125f), new Vector3(0.08f, 0.30f, 0.02f), UnitMaterials.Gold, outline: false);

        BuildHead(parts, rig.Head, look);
        // A null pad material leaves the shoulder bare, so one argument carries both whether there
        // is a pad and which metal it has.
        BuildArm(parts, rig.ArmL, "L", body, look.ShoulderPads ? trim : null);
        BuildArm(parts, rig.ArmR, "R", body, look.ShoulderPads ? trim : null);
        BuildLeg(parts, rig.LegL, "L", body);
        BuildLeg(parts, rig.LegR, "R", body);
        if (look.Shield) BuildShield(parts, rig.ArmL, body, trim);
        if (look.Cape is { } cape) BuildCape(parts, rig.Cape, cape, look.GoldTrim, look.Level);
        BuildSword(parts, rig.Weapon, look, blade);

        unit.AddBlinking(new Vector3(0f, 0.32f, 0f), new Vector3(0.62f, 0.8f, 0.5f));
        unit.TopHeight = HeadTop(look.Gear);
        // The point moves forward with the blade: level 1 gives 0.35 + 0.20 = 0.55, level 7 gives
        // 0.35 + 0.60 = 0.95.
        unit.StrikePoint = new Vector3(0.12f, 0.5f, 0.35f + look.BladeLength);
        return unit;
    }

    /// <summary>
    /// Uses fixed heights and measures no mesh, so resizing or moving headgear in BuildHead needs a
    /// matching change here. The default arm serves the plumed and winged helmets, which both carry
    /// the plume: 0.34 + 0.56 = 0.90 above the hips.
    /// </summary>
    private static float HeadTop(HeadGear gear) => UnitRig.HIP_HEIGHT + 0.34f + gear switch
    {
        HeadGear.Hair => 0.34f,
        HeadGear.Helmet => 0.38f,
        HeadGear.KettleHelmet => 0.38f,
        HeadGear.Crown => 0.52f,
        _ => 0.56f,
    };

    /// <summary>
    /// Hair and Crown have their own cases; the default takes the four helmets, which share dome,
    /// rim and nasal and gain extras by further tests. A new HeadGear value without a case would
    /// therefore get the plain helmet.
    /// </summary>
    private static void BuildHead(ModelParts parts, Transform head, PlayerLook look)
    {
        parts.AddOther(head, "Face", Primitives.Sphere, new Vector3(0f, 0.16f, 0f), new Vector3(0.34f, 0.34f, 0.34f), UnitMaterials.Skin);
        parts.AddOther(head, "EyeL", Primitives.Sphere, new Vector3(-0.065f, 0.18f, 0.15f), new Vector3(0.05f, 0.06f, 0.04f), UnitMaterials.Eye, outline: false);
        parts.AddOther(head, "EyeR", Primitives.Sphere, new Vector3(0.065f, 0.18f, 0.15f), new Vector3(0.05f, 0.06f, 0.04f), UnitMaterials.Eye, outline: false);
        var steel = look.GoldTrim ? UnitMaterials.Gold : UnitMaterials.Steel;
        switch (look.Gear)
        {
            case HeadGear.Hair:
                parts.AddOther(head, "Hair", Primitives.Sphere, new Vector3(0f, 0.22f, -0.03f), new Vector3(0.36f, 0.26f, 0.34f), UnitMaterials.Hair);
                break;
            case HeadGear.Crown:
                // The crown has no dome to cover the head, so the hair goes under it.
                parts.AddOther(head, "Hair", Primitives.Sphere, new Vector3(0f, 0.22f, -0.03f), new Vector3(0.36f, 0.26f, 0.34f), UnitMaterials.Hair);
                BuildCrown(parts, head);
                break;
            default:
                var helmet = ModelKit.Node(head, "Helmet", Vector3.Zero);
                parts.AddOther(helmet, "Dome", Primitives.Sphere, new Vector3(0f, 0.24f, -0.035f), new Vector3(0.39f, 0.32f, 0.39f), steel);
                parts.AddOther(helmet, "Rim", Primitives.Cylinder, new Vector3(0f, 0.255f, -0.02f), new Vector3(0.40f, 0.035f, 0.40f), steel);
                parts.AddOther(helmet, "Nasal", Primitives.Cube, new Vector3(0f, 0.17f, 0.19f), new Vector3(0.035f, 0.1f, 0.02f), steel, outline: false);
                // A kettle helmet's wide brim: seen from above and behind it widens the head's outline.
                if (look.Gear == HeadGear.KettleHelmet)
                    parts.AddOther(helmet, "Brim", Primitives.Cylinder, new Vector3(0f, 0.235f, -0.02f), new Vector3(0.62f, 0.03f, 0.62f), steel);
                // The winged helmet is the plumed one plus wings, so it passes both this test and
                // the next.
                if (look.Gear is HeadGear.PlumedHelmet or HeadGear.WingedHelmet)
                {
                    var plume = UnitMaterials.Solid("Plume", Color.FromHex("#D9262E"));
                    parts.AddOther(helmet, "Plume", Primitives.Sphere, new Vector3(0f, 0.40f, -0.05f), new Vector3(0.11f, 0.2f, 0.32f), plume, new Vector3(-15f, 0f, 0f));
                }
                if (look.Gear == HeadGear.WingedHelmet)
                {
                    parts.AddOther(helmet, "WingL", Primitives.Cube, new Vector3(-0.2f, 0.28f, -0.03f), new Vector3(0.03f, 0.16f, 0.12f), UnitMaterials.White, new Vector3(0f, 0f, 20f));
                    parts.AddOther(helmet, "WingR", Primitives.Cube, new Vector3(0.2f, 0.28f, -0.03f), new Vector3(0.03f, 0.16f, 0.12f), UnitMaterials.White, new Vector3(0f, 0f, -20f));
                }
                break;
        }
    }

    private static void BuildCrown(ModelParts parts, Transform head)
    {
        var crown = ModelKit.Node(head, "Crown", new Vector3(0f, 0.33f, -0.01f));
        parts.AddOther(crown, "Band", Primitives.Cylinder, Vector3.Zero, new Vector3(0.30f, 0.09f, 0.30f), UnitMaterials.Gold);
        for (int i = 0; i < 5; i++)
        {
            // Five points stand 72 degrees apart on a circle of radius 0.12, starting at the
            // front: i = 0 gives (0, 0.11, 0.12), i = 1 about (0.114, 0.11, 0.037).
            float a = i * MathF.Tau / 5f;
            var at = new Vector3(MathF.Sin(a) * 0.12f, 0.11f, MathF.Cos(a) * 0.12f);
            parts.AddOther(crown, "Point" + i, Primitives.Cone, at, new Vector3(0.07f, 0.15f, 0.07f), UnitMaterials.Gold, outline: false);
        }
        var ruby = UnitMaterials.Glow("Ruby", Color.FromHex("#FF2A4F"));
        parts.AddOther(crown, "Gem", Primitives.Sphere, new Vector3(0f, 0.01f, 0.15f), new Vector3(0.05f, 0.05f, 0.03f), ruby, outline: false);
    }

    /// <summary>
    /// The arm node is the shoulder pivot, so the parts lie at negative Y and swing around it: the
    /// upper arm ends at -0.27 and the hand, centred at -0.29, covers that end.
    /// </summary>
    private static void BuildArm(ModelParts parts, Transform arm, string side, Material body, Material? pad)
    {
        parts.AddColor(arm, "UpperArm" + side, Primitives.Cube, new Vector3(0f, -0.13f, 0f), new Vector3(0.10f, 0.28f, 0.11f), body);
        parts.AddWhite(arm, "Hand" + side, Primitives.Sphere, new Vector3(0f, -0.29f, 0f), new Vector3(0.11f, 0.11f, 0.11f), UnitMaterials.White);
        if (pad is not null)
            parts.AddOther(arm, "Pad" + side, Primitives.Sphere, new Vector3(0f, 0.0f, 0f), new Vector3(0.17f, 0.11f, 0.17f), pad);
    }

    private static void BuildLeg(ModelParts parts, Transform leg, string side, Material body)
    {
        parts.AddColor(leg, "Leg" + side, Primitives.Cube, new Vector3(0f, -0.15f, 0f), new Vector3(0.13f, 0.26f, 0.14f), body);
        parts.AddOther(leg, "Boot" + side, Primitives.Cube, new Vector3(0f, -0.30f, 0.025f), new Vector3(0.145f, 0.08f, 0.2f), UnitMaterials.Leather);
    }

    private static void BuildShield(ModelParts parts, Transform armL, Material body, Material trim)
    {
        // Strapped to the outside of the forearm, face turned outward.
        var shield = ModelKit.Node(armL, "Shield", new Vector3(-0.075f, -0.17f, 0.02f), new Vector3(0f, 0f, 90f));
        parts.AddOther(shield, "Board", Primitives.Cylinder, Vector3.Zero, new Vector3(0.30f, 0.035f, 0.30f), trim);
        // The node's 90 degree roll turns local +Y outward. The emblem's outer face is at 0.012 +
        // 0.015 = 0.027 against the board's 0.0175, so it stands proud of the board.
        parts.AddColor(shield, "Emblem", Primitives.Cylinder, new Vector3(0f, 0.012f, 0f), new Vector3(0.2f, 0.03f, 0.2f), body);
    }

    private static void BuildCape(ModelParts parts, Transform capeNode, Color color, bool fur, int level)
    {
        var cape = UnitMaterials.Solid($"Player_{level}_Cape", color);
        float length = fur ? 0.56f : 0.42f;
        // Lowering the centre by half the length keeps the top edge on the cape node, so the cloth
        // swings from there: a length of 0.56 spans 0 to -0.56.
        parts.AddOther(capeNode, "CapeCloth", Primitives.Cube, new Vector3(0f, -length * 0.5f, 0f), new Vector3(0.38f, length, 0.03f), cape);
        if (fur) parts.AddOther(capeNode, "Collar", Primitives.Cylinder, new Vector3(0f, 0.01f, 0.06f), new Vector3(0.42f, 0.06f, 0.26f), UnitMaterials.White);
    }

    /// <summary>
    /// Stacks the sword along +Y from a grip centred on the weapon node. Grip and pommel stay out
    /// of the Weapon list because they keep their own material, yet their outlines go with the
    /// weapon's.
    /// </summary>
    private static void BuildSword(ModelParts parts, Transform weapon, PlayerLook look, Material blade)
    {
        var pommel = look.GoldTrim || look.Level >= 5 ? UnitMaterials.Gold : UnitMaterials.Steel;
        float grip = look.Level >= 6 ? 0.16f : 0.11f;
        parts.AddWeaponOther(weapon, "Grip", Primitives.Cylinder, Vector3.Zero, new Vector3(0.04f, grip, 0.04f), UnitMaterials.Leather);
        parts.AddWeaponOther(weapon, "Pommel", Primitives.Sphere, new Vector3(0f, -grip * 0.5f - 0.015f, 0f), new Vector3(0.05f, 0.05f, 0.05f), pommel);
        parts.AddWeapon(weapon, "Guard", Primitives.Cube, new Vector3(0f, grip * 0.5f + 0.012f, 0f), new Vector3(look.BladeWidth + 0.1f, 0.03f, 0.05f), blade, UnitMaterials.Sheen);
        // This is the guard's upper face: its centre offset 0.012 plus half its 0.03 thickness. At
        // level 1 that is 0.055 + 0.027 = 0.082, so the blade spans 0.082 to 0.282 and the tip
        // ends at 0.332.
        float baseY = grip * 0.5f + 0.027f;
        parts.AddWeapon(weapon, "Blade", Primitives.Cube, new Vector3(0f, baseY + look.BladeLength * 0.5f, 0f), new Vector3(look.BladeWidth, look.BladeLength, 0.02f), blade, UnitMaterials.Sheen);
        parts.AddWeapon(weapon, "Tip", Primitives.Cone, new Vector3(0f, baseY + look.BladeLength + 0.025f, 0f), new Vector3(look.BladeWidth, 0.05f, 0.02f), blade, UnitMaterials.Sheen);
    }
}
