using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// A built unit model: its node tree under <see cref="Model"/>, its parts by role, the materials the unit
/// puts back on its parts, and the heights the template's anchors are placed at (in model units).
/// </summary>
internal sealed class UnitModel
{
    internal UnitModel(UnitRig rig, ModelParts parts, Material body, Material white, Material blade)
    {
        Rig = rig;
        Parts = parts;
        DefaultMats = new[] { body, white };
        WeaponDefaultMats = new[] { blade, UnitMaterials.Sheen };
    }

    internal UnitRig Rig { get; }
    internal Transform Model => Rig.Model;
    internal ModelParts Parts { get; }

    /// <summary>Body colour, then white.</summary>
    internal Material[] DefaultMats { get; }

    /// <summary>The two slots of every weapon part.</summary>
    internal Material[] WeaponDefaultMats { get; }

    internal MeshRenderer Blinking { get; set; } = null!;

    /// <summary>Top of the head (or headgear).</summary>
    internal float TopHeight { get; set; } = 1.05f;

    /// <summary>Where a blow lands: in front of the weapon at chest height.</summary>
    internal Vector3 StrikePoint { get; set; } = new(0.1f, 0.55f, 0.55f);

    /// <summary>Outline shells and weapon outline shells, for the unit's switch.</summary>
    internal MeshRenderer[] OutLines => Parts.OutLines.ToArray();
    internal MeshRenderer[] WeaponOutLines => Parts.WeaponOutLines.ToArray();

    /// <summary>A glowing shell around the torso and head for the unit's flash, switched off.</summary>
    internal void AddBlinking(Vector3 center, Vector3 size)
    {
        Blinking = ModelKit.Part(Rig.Body, "Blinking", Primitives.Sphere, center, size, null, UnitMaterials.Flash);
        Blinking.Enabled = false;
    }
}
