using System.Numerics;
using System.Runtime.InteropServices;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>One mesh drawn with one of its material slots.</summary>
public readonly record struct MeshDraw(MeshRenderer Renderer, Material Material, float Depth, int Sequence);

/// <summary>One sprite quad.</summary>
public readonly record struct SpriteDraw(SpriteRenderer Renderer, float Depth, int Sequence);

/// <summary>
/// What one camera draws, in order: opaque surfaces near to far (cheaper, the depth test rejects
/// hidden pixels early), then transparent surfaces and sprites far to near so blending sees what
/// lies behind. Depth is measured along the camera's sort axis when it has a custom one, else along
/// its view direction. The lists are reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<MeshDraw> s_nearToFar = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence);
    private static readonly Comparison<MeshDraw> s_farToNear = static (a, b) =>
        a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Sequence.CompareTo(b.Sequence);
    private static readonly Comparison<SpriteDraw> s_spritesFarToNear = static (a, b) =>
        a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth)
        : a.Renderer.SortingOrder != b.Renderer.SortingOrder ? a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder)
        : a.Sequence.CompareTo(b.Sequence);

    private readonly List<MeshDraw> _opaque = new();
    private readonly List<MeshDraw> _transparent = new();
    private readonly List<SpriteDraw> _sprites = new();

    public IReadOnlyList<MeshDraw> Opaque => _opaque;
    public IReadOnlyList<MeshDraw> Transparent => _transparent;
    public IReadOnlyList<SpriteDraw> Sprites => _sprites;

    public static bool SeesLayer(int cullingMask, int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    public void Build(RenderWorld world, Camera camera)
    {
        _opaque.Clear();
        _transparent.Clear();
        _sprites.Clear();
        int mask = camera.CullingMask;
        Vector3 axis, origin;
        if (camera.CustomAxisSort)
        {
            axis = camera.TransparencySortAxis;
            origin = Vector3.Zero;
        }
        else
        {
            axis = camera.Transform.Forward;
            origin = camera.Transform.Position;
        }

        int sequence = 0;
        var meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r is null || r.Mesh is null || !r.IsActiveAndEnabled || !SeesLayer(mask, r.GameObject.Layer)) continue;
            float depth = Vector3.Dot(r.Transform.Position - origin, axis);
            var materials = r.SharedMaterials;
            for (int slot = 0; slot < materials.Length; slot++)
            {
                var material = materials[slot];
                if (material is null) continue;
                var draw = new MeshDraw(r, material, depth, sequence++);
                if (material.Transparent) _transparent.Add(draw); else _opaque.Add(draw);
            }
        }

        var sprites = world.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s is null || s.Sprite is null || !s.IsActiveAndEnabled || !SeesLayer(mask, s.GameObject.Layer)) continue;
            _sprites.Add(new SpriteDraw(s, Vector3.Dot(s.Transform.Position - origin, axis), sequence++));
        }

        CollectionsMarshal.AsSpan(_opaque).Sort(s_nearToFar);
        CollectionsMarshal.AsSpan(_transparent).Sort(s_farToNear);
        CollectionsMarshal.AsSpan(_sprites).Sort(s_spritesFarToNear);
    }
}
