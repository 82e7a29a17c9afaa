using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// Builds rigid-part models out of primitive meshes: plain nodes, mesh parts, and their outline shells.
/// Every unit's parts are collected in a <see cref="ModelParts"/> so the template can hand them to the unit.
/// </summary>
internal static class ModelKit
{
    /// <summary>How much larger an outline shell is than its part, plus a margin that keeps thin parts visible.</summary>
    internal const float OUTLINE_SCALE = 1.12f;
    internal const float OUTLINE_MARGIN = 0.03f;

    internal static Transform Node(Transform parent, string name, Vector3 localPosition, Vector3? euler = null)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = localPosition;
        if (euler is { } e) obj.Transform.LocalRotation = Rotation.Euler(e);
        return obj.Transform;
    }

    /// <summary>A mesh on its own node under <paramref name="parent"/>, drawn with one or more shared materials.</summary>
    internal static MeshRenderer Part(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Vector3? euler, params Material[] materials)
    {
        var node = Node(parent, name, position, euler);
        node.LocalScale = scale;
        var renderer = node.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = (Material[])materials.Clone();
        return renderer;
    }

    /// <summary>A slightly larger copy of a part beside it, switched off until the unit is picked or hinted.</summary>
    internal static MeshRenderer OutlineOf(MeshRenderer part, Material outline)
    {
        var source = part.Transform;
        var scale = source.LocalScale * OUTLINE_SCALE + new Vector3(OUTLINE_MARGIN);
        var shell = Part(source.Parent!, source.GameObject.Name + "_OutLine", part.Mesh!, source.LocalPosition, scale, null, outline);
        shell.Transform.LocalRotation = source.LocalRotation;
        shell.Enabled = false;
        return shell;
    }
}

/// <summary>The renderers of one unit model, sorted by the role the unit gives them.</summary>
internal sealed class ModelParts
{
    internal readonly List<MeshRenderer> Color = new();
    internal readonly List<MeshRenderer> White = new();
    internal readonly List<MeshRenderer> Weapon = new();
    internal readonly List<MeshRenderer> OutLines = new();
    internal readonly List<MeshRenderer> WeaponOutLines = new();

    internal ModelParts(Material outline) { OutlineMaterial = outline; }

    internal Material OutlineMaterial { get; }

    /// <summary>A body part in the unit's colour, with its outline shell.</summary>
    internal MeshRenderer AddColor(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Vector3? euler = null) =>
        Add(Color, OutLines, ModelKit.Part(parent, name, mesh, position, scale, euler, material));

    /// <summary>A white (trim) part, with its outline shell.</summary>
    internal MeshRenderer AddWhite(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Vector3? euler = null) =>
        Add(White, OutLines, ModelKit.Part(parent, name, mesh, position, scale, euler, material));

    /// <summary>A weapon part with its two material slots, with its outline shell.</summary>
    internal MeshRenderer AddWeapon(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material slot0, Material slot1, Vector3? euler = null) =>
        Add(Weapon, WeaponOutLines, ModelKit.Part(parent, name, mesh, position, scale, euler, slot0, slot1));

    /// <summary>A part that keeps its own material (skin, eyes, headgear), outlined with the body.</summary>
    internal MeshRenderer AddOther(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Vector3? euler = null, bool outline = true)
    {
        var part = ModelKit.Part(parent, name, mesh, position, scale, euler, material);
        if (outline) OutLines.Add(ModelKit.OutlineOf(part, OutlineMaterial));
        return part;
    }

    /// <summary>A weapon part that keeps its own material (a wooden grip), outlined with the weapon.</summary>
    internal MeshRenderer AddWeaponOther(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Vector3? euler = null)
    {
        var part = ModelKit.Part(parent, name, mesh, position, scale, euler, material);
        WeaponOutLines.Add(ModelKit.OutlineOf(part, OutlineMaterial));
        return part;
    }

    private MeshRenderer Add(List<MeshRenderer> list, List<MeshRenderer> outlines, MeshRenderer part)
    {
        list.Add(part);
        outlines.Add(ModelKit.OutlineOf(part, OutlineMaterial));
        return part;
    }
}
