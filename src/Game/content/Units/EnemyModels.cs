/*
 * Assembles enemy figures from primitive shapes hung on the joints of a rig. Build picks a builder
 * by kind number. A builder makes its materials, then the rig, then the part list and the
 * UnitModel that ties them together, so the rig has to exist first. It then adds parts at offsets
 * local to a joint, and ends with the blink volume, top height and strike point, numbers worked
 * out by hand from the part sizes. Arms and Legs serve the goblin, orc and knight, while the slime
 * has only nubs and no weapon.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// The four enemy kinds, each with its own silhouette: a slime, a goblin with a club, an armoured orc
/// with an axe, and a dark knight. Modelled facing +z like the players; their cells turn them round.
/// </summary>
internal static class EnemyModels
{
    /// <summary>Model sizes of Enemy_1..Enemy_4.</summary>
    internal static readonly float[] SIZES = { 1.05f, 0.95f, 1.25f, 1.35f };

    /// <summary>
    /// Kinds count from 1 while SIZES counts from 0, so kind 3 goes with SIZES[2]. The size is not
    /// applied here. Any number outside 1 to 3, including 0 and negatives, gives the dark knight
    /// rather than an error.
    /// </summary>
    internal static UnitModel Build(Transform model, int kind) => kind switch
    {
        1 => Slime(model),
        2 => Goblin(model),
        3 => Orc(model),
        _ => DarkKnight(model),
    };

    private static UnitModel Slime(Transform model)
    {
        var body = UnitMaterials.Solid("Enemy_1_Body", Color.FromHex("#6FD44A"));
        // The fourth argument is left at its default here, as this kind adds nothing to the leg
        // joints.
        var rig = UnitRig.Build(model, new Vector2(0.8f, 0.72f), new Vector3(0.3f, -0.12f, 0.05f));
        var parts = new ModelParts(UnitMaterials.OutLine);
        // The three materials follow the way parts are added below: the first is used by AddColor,
        // the second by AddWhite, the third by AddWeapon. The other builders keep the same match,
        // so change a material in both places. With no weapon parts here, the body material fills
        // the third slot.
        var unit = new UnitModel(rig, parts, body, UnitMaterials.White, body);

        // One blob from the ground up to the hips' height and a little above; the limbs are nubs.
        parts.AddColor(rig.Body, "Blob", Primitives.Sphere, new Vector3(0f, -0.1f, 0f), new Vector3(0.72f, 0.5f, 0.64f), body);
        parts.AddColor(rig.Body, "Crest", Primitives.Sphere, new Vector3(0f, 0.13f, -0.02f), new Vector3(0.28f, 0.24f, 0.28f), body);
        // Lowers the head joint into the blob, so that the face offsets below land on its front
        // surface instead of above it.
        rig.Head.LocalPosition = new Vector3(0f, -0.02f, 0f);
        parts.AddWhite(rig.Head, "EyeWhiteL", Primitives.Sphere, new Vector3(-0.11f, 0.02f, 0.26f), new Vector3(0.13f, 0.15f, 0.08f), UnitMaterials.White);
        parts.AddWhite(rig.Head, "EyeWhiteR", Primitives.Sphere, new Vector3(0.11f, 0.02f, 0.26f), new Vector3(0.13f, 0.15f, 0.08f), UnitMaterials.White);
        // Pupils must reach further forward than the whites to be seen: 0.3 + 0.015 = 0.315
        // against 0.26 + 0.04 = 0.30.
        parts.AddOther(rig.Head, "PupilL", Primitives.Sphere, new Vector3(-0.1f, 0.01f, 0.3f), new Vector3(0.06f, 0.08f, 0.03f), UnitMaterials.Eye, outline: false);
        parts.AddOther(rig.Head, "PupilR", Primitives.Sphere, new Vector3(0.1f, 0.01f, 0.3f), new Vector3(0.06f, 0.08f, 0.03f), UnitMaterials.Eye, outline: false);
        parts.AddOther(rig.Head, "Mouth", Primitives.Cube, new Vector3(0f, -0.1f, 0.28f), new Vector3(0.12f, 0.03f, 0.02f), UnitMaterials.Eye, outline: false);
        // Hung on the arm joints, so the nubs follow whatever moves the arms. Arms is not called,
        // so the weapon joint stays where the rig put it.
        parts.AddColor(rig.ArmL, "NubL", Primitives.Sphere, new Vector3(0f, -0.03f, 0f), new Vector3(0.16f, 0.12f, 0.14f), body);
        parts.AddColor(rig.ArmR, "NubR", Primitives.Sphere, new Vector3(0f, -0.03f, 0f), new Vector3(0.16f, 0.12f, 0.14f), body);

        // Centre and size of a volume around the body: its height runs from -0.06 - 0.31 = -0.37
        // to 0.25, which takes in the blob's underside at -0.35 and the crest's top at 0.25.
        unit.AddBlinking(new Vector3(0f, -0.06f, 0f), new Vector3(0.8f, 0.62f, 0.72f));
        // The crest ends at 0.13 + 0.12 = 0.25 above the hips, so 0.26 just clears it. Raise this
        // along with any taller part.
        unit.TopHeight = UnitRig.HIP_HEIGHT + 0.26f;
        // Forward is +z. The strike point lies further out for the kinds with longer reach: 0.4
        // here, then 0.55, 0.7 and 0.85.
        unit.StrikePoint = new Vector3(0f, 0.3f, 0.4f);
        return unit;
    }

    private static UnitModel Goblin(Transform model)
    {
        var skin = UnitMaterials.Solid("Enemy_2_Body", Color.FromHex("#9CB83A"));
        var club = UnitMaterials.Solid("Enemy_2_Club", Color.FromHex("#7A4A22"));
        var rig = UnitRig.Build(model, new Vector2(0.6f, 0.5f), new Vector3(0.22f, 0.24f, 0f), 0.085f);
        var parts = new ModelParts(UnitMaterials.OutLine);
        var unit = new UnitModel(rig, parts, skin, UnitMaterials.White, club);

        parts.AddOther(rig.Body, "Tunic", Primitives.Cube, new Vector3(0f, 0.13f, 0f), new Vector3(0.34f, 0.26f, 0.24f), UnitMaterials.Leather);
        // The belly's front is at 0.08 + 0.08 = 0.16 and the tunic's at 0.12, so skin bulges
        // through the cloth.
        parts.AddColor(rig.Body, "Belly", Primitives.Sphere, new Vector3(0f, 0.1f, 0.08f), new Vector3(0.3f, 0.22f, 0.16f), skin);
        rig.Head.LocalPosition = new Vector3(0f, 0.28f, 0.02f);
        parts.AddColor(rig.Head, "Skull", Primitives.Sphere, new Vector3(0f, 0.15f, 0f), new Vector3(0.36f, 0.32f, 0.34f), skin);
        // Mirrored parts negate both x and the z turn. A positive turn about z tips a cone's point
        // toward -x, so the left ear points outward; with the wrong sign it would point into the
        // skull.
        parts.AddColor(rig.Head, "EarL", Primitives.Cone, new Vector3(-0.24f, 0.18f, -0.02f), new Vector3(0.09f, 0.22f, 0.05f), skin, new Vector3(0f, 0f, 75f));
        parts.AddColor(rig.Head, "EarR", Primitives.Cone, new Vector3(0.24f, 0.18f, -0.02f), new Vector3(0.09f, 0.22f, 0.05f), skin, new Vector3(0f, 0f, -75f));
        // A turn of 80 degrees about x swings the cone's point from up to almost straight ahead.
        parts.AddColor(rig.Head, "Nose", Primitives.Cone, new Vector3(0f, 0.13f, 0.19f), new Vector3(0.07f, 0.12f, 0.07f), skin, new Vector3(80f, 0f, 0f));
        parts.AddWhite(rig.Head, "EyeL", Primitives.Sphere, new Vector3(-0.08f, 0.2f, 0.15f), new Vector3(0.08f, 0.07f, 0.05f), UnitMaterials.White);
        parts.AddWhite(rig.Head, "EyeR", Primitives.Sphere, new Vector3(0.08f, 0.2f, 0.15f), new Vector3(0.08f, 0.07f, 0.05f), UnitMaterials.White);
        parts.AddOther(rig.Head, "PupilL", Primitives.Sphere, new Vector3(-0.08f, 0.2f, 0.175f), new Vector3(0.035f, 0.04f, 0.02f), UnitMaterials.Eye, outline: false);
        parts.AddOther(rig.Head, "PupilR", Primitives.Sphere, new Vector3(0.08f, 0.2f, 0.175f), new Vector3(0.035f, 0.04f, 0.02f), UnitMaterials.Eye, outline: false);
        Arms(parts, rig, skin, 0.09f, 0.24f);
        Legs(parts, rig, skin, 0.12f, UnitMaterials.Leather);

        // Weapon offsets are measured from the weapon joint, which Arms has moved to the hand. The
        // weapon is built upward along +y from there, with y = 0 in the grip.
        parts.AddWeaponOther(rig.Weapon, "Handle", Primitives.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.045f, 0.22f, 0.045f), UnitMaterials.Wood);
        parts.AddWeapon(rig.Weapon, "ClubHead", Primitives.Cylinder, new Vector3(0f, 0.24f, 0f), new Vector3(0.14f, 0.2f, 0.14f), club, UnitMaterials.Sheen);
        // Centred on the upper end of the club head, 0.24 + 0.1 = 0.34, so the flattened sphere
        // forms a domed cap.
        parts.AddWeapon(rig.Weapon, "ClubTop", Primitives.Sphere, new Vector3(0f, 0.34f, 0f), new Vector3(0.14f, 0.08f, 0.14f), club, UnitMaterials.Sheen);

        unit.AddBlinking(new Vector3(0f, 0.25f, 0f), new Vector3(0.55f, 0.72f, 0.46f));
        // Head joint height plus the skull's top within it: 0.15 + 0.16 = 0.31, rounded up to
        // 0.32. The 0.28 repeats the head position set above, so change both together.
        unit.TopHeight = UnitRig.HIP_HEIGHT + 0.28f + 0.32f;
        unit.StrikePoint = new Vector3(0.1f, 0.45f, 0.55f);
        return unit;
    }

    private static UnitModel Orc(Transform model)
    {
        var skin = UnitMaterials.Solid("Enemy_3_Body", Color.FromHex("#5C8A43"));
        var plate = UnitMaterials.Solid("Enemy_3_Plate", Color.FromHex("#B9BEC8"));
        var rig = UnitRig.Build(model, new Vector2(0.8f, 0.62f), new Vector3(0.3f, 0.3f, 0f), 0.12f);
        var parts = new ModelParts(UnitMaterials.OutLine);
        var unit = new UnitModel(rig, parts, skin, plate, UnitMaterials.Steel);

        parts.AddColor(rig.Body, "Torso", Primitives.Cube, new Vector3(0f, 0.17f, 0f), new Vector3(0.48f, 0.34f, 0.3f), skin);
        // As deep as the torso but moved 0.02 forward: it covers the chest at 0.17 against 0.15,
        // and leaves skin showing at the back.
        parts.AddWhite(rig.Body, "Breastplate", Primitives.Cube, new Vector3(0f, 0.2f, 0.02f), new Vector3(0.5f, 0.26f, 0.3f), plate);
        parts.AddOther(rig.Body, "Belt", Primitives.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.07f, 0.32f), UnitMaterials.Leather);
        rig.Head.LocalPosition = new Vector3(0f, 0.36f, 0.03f);
        parts.AddColor(rig.Head, "Skull", Primitives.Sphere, new Vector3(0f, 0.15f, 0f), new Vector3(0.36f, 0.32f, 0.34f), skin);
        parts.AddColor(rig.Head, "Jaw", Primitives.Cube, new Vector3(0f, 0.06f, 0.06f), new Vector3(0.3f, 0.1f, 0.24f), skin);
        // The tusks start at 0.13 - 0.045 = 0.085, below the jaw's top at 0.11, so their bases are
        // sunk in the jaw and show no gap.
        parts.AddWhite(rig.Head, "TuskL", Primitives.Cone, new Vector3(-0.08f, 0.13f, 0.17f), new Vector3(0.04f, 0.09f, 0.04f), plate);
        parts.AddWhite(rig.Head, "TuskR", Primitives.Cone, new Vector3(0.08f, 0.13f, 0.17f), new Vector3(0.04f, 0.09f, 0.04f), plate);
        parts.AddOther(rig.Head, "EyeL", Primitives.Sphere, new Vector3(-0.07f, 0.2f, 0.155f), new Vector3(0.05f, 0.035f, 0.03f), UnitMaterials.Glow("OrcEye", Color.FromHex("#FFD23A")), outline: false);
        parts.AddOther(rig.Head, "EyeR", Primitives.Sphere, new Vector3(0.07f, 0.2f, 0.155f), new Vector3(0.05f, 0.035f, 0.03f), UnitMaterials.Glow("OrcEye", Color.FromHex("#FFD23A")), outline: false);
        // A node at zero offset groups the cap and horns under one transform, while their
        // coordinates still read as head coordinates.
        var helmet = ModelKit.Node(rig.Head, "Helmet", Vector3.Zero);
        parts.AddWhite(helmet, "Cap", Primitives.Sphere, new Vector3(0f, 0.24f, -0.02f), new Vector3(0.39f, 0.24f, 0.38f), plate);
        parts.AddOther(helmet, "HornL", Primitives.Cone, new Vector3(-0.2f, 0.32f, 0f), new Vector3(0.07f, 0.18f, 0.07f), UnitMaterials.White, new Vector3(0f, 0f, 35f));
        parts.AddOther(helmet, "HornR", Primitives.Cone, new Vector3(0.2f, 0.32f, 0f), new Vector3(0.07f, 0.18f, 0.07f), UnitMaterials.White, new Vector3(0f, 0f, -35f));
        Arms(parts, rig, skin, 0.13f, 0.3f);
        // Placed at the shoulder joints rather than on the body, so the plates swing with the
        // arms.
        parts.AddWhite(rig.ArmL, "PauldronL", Primitives.Sphere, new Vector3(-0.02f, 0f, 0f), new Vector3(0.22f, 0.14f, 0.22f), plate);
        parts.AddWhite(rig.ArmR, "PauldronR", Primitives.Sphere, new Vector3(0.02f, 0f, 0f), new Vector3(0.22f, 0.14f, 0.22f), plate);
        Legs(parts, rig, skin, 0.16f, UnitMaterials.Leather);

        parts.AddWeaponOther(rig.Weapon, "Haft", Primitives.Cylinder, new Vector3(0f, 0.14f, 0f), new Vector3(0.05f, 0.5f, 0.05f), UnitMaterials.Wood);
        parts.AddWeapon(rig.Weapon, "AxeHead", Primitives.Cube, new Vector3(0f, 0.33f, 0.09f), new Vector3(0.03f, 0.2f, 0.16f), UnitMaterials.Steel, UnitMaterials.Sheen);
        // The quarter turn about z lays the cylinder's axis along x. Its 0.025 height becomes the
        // blade's thickness and its 0.26 width stands upright, giving a thin curved edge centred
        // on the front face of the axe head, 0.09 + 0.08 = 0.17.
        parts.AddWeapon(rig.Weapon, "AxeEdge", Primitives.Cylinder, new Vector3(0f, 0.33f, 0.17f), new Vector3(0.26f, 0.025f, 0.1f), UnitMaterials.Steel, UnitMaterials.Sheen, new Vector3(0f, 0f, 90f));

        unit.AddBlinking(new Vector3(0f, 0.3f, 0f), new Vector3(0.72f, 0.86f, 0.56f));
        // The cap's top is 0.36 above the head joint; 0.5 leaves room for the horns beside it.
        unit.TopHeight = UnitRig.HIP_HEIGHT + 0.36f + 0.5f;
        unit.StrikePoint = new Vector3(0.1f, 0.55f, 0.7f);
        return unit;
    }

    private static UnitModel DarkKnight(Transform model)
    {
        var armour = UnitMaterials.Solid("Enemy_4_Body", Color.FromHex("#34304A"));
        var trim = UnitMaterials.Solid("Enemy_4_Trim", Color.FromHex("#8E2BB8"));
        var darkSteel = UnitMaterials.Solid("Enemy_4_Blade", Color.FromHex("#4B4F63"));
        var rig = UnitRig.Build(model, new Vector2(0.74f, 0.6f), new Vector3(0.27f, 0.3f, 0f), 0.1f);
        var parts = new ModelParts(UnitMaterials.OutLine);
        var unit = new UnitModel(rig, parts, armour, trim, darkSteel);

        parts.AddColor(rig.Body, "Torso", Primitives.Cube, new Vector3(0f, 0.18f, 0f), new Vector3(0.42f, 0.34f, 0.27f), armour);
        parts.AddWhite(rig.Body, "Belt", Primitives.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(0.44f, 0.06f, 0.29f), trim);
        parts.AddWhite(rig.Body, "Crest", Primitives.Cube, new Vector3(0f, 0.2f, 0.14f), new Vector3(0.08f, 0.2f, 0.02f), trim);
        rig.Head.LocalPosition = new Vector3(0f, 0.36f, 0f);
        parts.AddColor(rig.Head, "Helm", Primitives.Cube, new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.32f, 0.3f), armour);
        parts.AddColor(rig.Head, "HelmTop", Primitives.Sphere, new Vector3(0f, 0.31f, 0f), new Vector3(0.3f, 0.14f, 0.3f), armour);
        // The visor's front is at 0.152 + 0.005 = 0.157, only 0.007 proud of the helm's face at
        // 0.15. Moved back by more than that, the glowing slit would vanish inside the helm.
        parts.AddOther(rig.Head, "Visor", Primitives.Cube, new Vector3(0f, 0.18f, 0.152f), new Vector3(0.22f, 0.04f, 0.01f), UnitMaterials.Glow("KnightEye", Color.FromHex("#FF2E2E")), outline: false);
        parts.AddWhite(rig.Head, "HornL", Primitives.Cone, new Vector3(-0.19f, 0.32f, 0f), new Vector3(0.07f, 0.24f, 0.07f), trim, new Vector3(0f, 0f, 40f));
        parts.AddWhite(rig.Head, "HornR", Primitives.Cone, new Vector3(0.19f, 0.32f, 0f), new Vector3(0.07f, 0.24f, 0.07f), trim, new Vector3(0f, 0f, -40f));
        Arms(parts, rig, armour, 0.12f, 0.3f);
        parts.AddWhite(rig.ArmL, "SpikeL", Primitives.Cone, new Vector3(-0.04f, 0.06f, 0f), new Vector3(0.12f, 0.16f, 0.12f), trim, new Vector3(0f, 0f, 25f));
        parts.AddWhite(rig.ArmR, "SpikeR", Primitives.Cone, new Vector3(0.04f, 0.06f, 0f), new Vector3(0.12f, 0.16f, 0.12f), trim, new Vector3(0f, 0f, -25f));
        Legs(parts, rig, armour, 0.15f, armour);
        // Centred half its 0.6 height below the cape joint, so the top edge lies on the joint and
        // the cloth swings from there.
        parts.AddOther(rig.Cape, "CapeCloth", Primitives.Cube, new Vector3(0f, -0.3f, -0.01f), new Vector3(0.42f, 0.6f, 0.03f), UnitMaterials.Solid("Enemy_4_Cape", Color.FromHex("#6B0F1A")));

        parts.AddWeaponOther(rig.Weapon, "Grip", Primitives.Cylinder, Vector3.Zero, new Vector3(0.045f, 0.16f, 0.045f), UnitMaterials.Leather);
        parts.AddWeapon(rig.Weapon, "Guard", Primitives.Cube, new Vector3(0f, 0.09f, 0f), new Vector3(0.22f, 0.04f, 0.06f), darkSteel, UnitMaterials.Sheen);
        // The pieces meet along y: the guard ends at 0.11, where the blade begins, and the blade
        // ends at 0.67, just inside the tip's base at 0.665. A new blade length means moving the
        // tip too.
        parts.AddWeapon(rig.Weapon, "Blade", Primitives.Cube, new Vector3(0f, 0.39f, 0f), new Vector3(0.1f, 0.56f, 0.025f), darkSteel, UnitMaterials.Sheen);
        parts.AddWeapon(rig.Weapon, "Tip", Primitives.Cone, new Vector3(0f, 0.7f, 0f), new Vector3(0.1f, 0.07f, 0.025f), darkSteel, UnitMaterials.Sheen);

        unit.AddBlinking(new Vector3(0f, 0.32f, 0f), new Vector3(0.66f, 0.86f, 0.52f));
        unit.TopHeight = UnitRig.HIP_HEIGHT + 0.36f + 0.5f;
        unit.StrikePoint = new Vector3(0.1f, 0.55f, 0.85f);
        return unit;
    }

    /// <summary>
    /// Builds both arms downward from the shoulder joints and puts the weapon joint at hand level.
    /// The length sets the arm, hand and weapon positions together, so a weapon stays in the hand
    /// when it changes.
    /// </summary>
    private static void Arms(ModelParts parts, UnitRig rig, Material skin, float thickness, float length)
    {
        var size = new Vector3(thickness, length, thickness + 0.01f);
        // At 0.45 of the length rather than half, the arm pokes slightly above the joint and ends
        // inside the hand. For length 0.3 it spans 0.015 to -0.285, with the hand centred at -0.3.
        parts.AddColor(rig.ArmL, "UpperArmL", Primitives.Cube, new Vector3(0f, -length * 0.45f, 0f), size, skin);
        parts.AddColor(rig.ArmR, "UpperArmR", Primitives.Cube, new Vector3(0f, -length * 0.45f, 0f), size, skin);
        parts.AddColor(rig.ArmL, "HandL", Primitives.Sphere, new Vector3(0f, -length, 0f), new Vector3(thickness + 0.02f), skin);
        parts.AddColor(rig.ArmR, "HandR", Primitives.Sphere, new Vector3(0f, -length, 0f), new Vector3(thickness + 0.02f), skin);
        rig.Weapon.LocalPosition = new Vector3(0f, -length, 0f);
    }

    /// <summary>
    /// Only the thickness varies between kinds. The heights are fixed to suit the shared hip
    /// height, with soles at -0.3 - 0.04 = -0.34 below the leg joints.
    /// </summary>
    private static void Legs(ModelParts parts, UnitRig rig, Material skin, float thickness, Material boots)
    {
        parts.AddColor(rig.LegL, "LegL", Primitives.Cube, new Vector3(0f, -0.15f, 0f), new Vector3(thickness, 0.26f, thickness), skin);
        parts.AddColor(rig.LegR, "LegR", Primitives.Cube, new Vector3(0f, -0.15f, 0f), new Vector3(thickness, 0.26f, thickness), skin);
        // The foot overlaps the leg by 0.02 in height and reaches forward as a toe: for thickness
        // 0.12 it runs from -0.07 to 0.12 in z, while the leg's front is at 0.06.
        parts.AddOther(rig.LegL, "FootL", Primitives.Cube, new Vector3(0f, -0.3f, 0.025f), new Vector3(thickness + 0.02f, 0.08f, thickness + 0.07f), boots);
        parts.AddOther(rig.LegR, "FootR", Primitives.Cube, new Vector3(0f, -0.3f, 0.025f), new Vector3(thickness + 0.02f, 0.08f, thickness + 0.07f), boots);
    }
}
