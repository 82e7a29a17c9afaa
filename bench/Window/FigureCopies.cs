using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.WindowBench;

/// <summary>
/// For the scaling run: still copies of a figure's meshes hung under the figure itself, so they move
/// with it and leave play with it, around it in a small ring. Only transforms and mesh renderers are copied.
/// </summary>
public static class FigureCopies
{
    private const float RING = 0.35f;

    public static void Add(Transform figure, int extra)
    {
        int count = figure.ChildCount;
        for (int copy = 0; copy < extra; copy++)
        {
            float angle = MathF.Tau * copy / extra;
            var holder = new GameObject(figure.GameObject.Name + " copy " + copy);
            holder.Transform.SetParent(figure, false);
            holder.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * RING, 0f, MathF.Sin(angle) * RING);
            for (int i = 0; i < count; i++) CopyTree(figure.GetChild(i), holder.Transform);
        }
    }

    private static void CopyTree(Transform source, Transform parent)
    {
        var obj = new GameObject(source.GameObject.Name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = source.LocalPosition;
        obj.Transform.LocalRotation = source.LocalRotation;
        obj.Transform.LocalScale = source.LocalScale;
        if (source.GameObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            var clone = obj.AddComponent<MeshRenderer>();
            clone.Mesh = renderer.Mesh;
            clone.SharedMaterials = (Material[])renderer.SharedMaterials.Clone();
            clone.Enabled = renderer.Enabled;
        }
        obj.SetActive(source.GameObject.ActiveSelf);
        for (int i = 0; i < source.ChildCount; i++) CopyTree(source.GetChild(i), obj.Transform);
    }
}
