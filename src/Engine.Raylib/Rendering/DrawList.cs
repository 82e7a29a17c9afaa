using System.Numerics;
using System.Runtime.InteropServices;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// One mesh drawn with one of its material slots. <see cref="Mesh"/> is the renderer's mesh or the
/// coarser stand-in chosen for its size on screen; <see cref="Glaze"/> is a see-through slot folded
/// into this opaque one. <see cref="Reach"/> is the radius of the mesh's bounding sphere in the world.
/// </summary>
public readonly record struct MeshDraw(MeshRenderer Renderer, Material Material, float Depth, int Sequence, Mesh Mesh, float Reach, Material? Glaze = null);

/// <summary>One sprite quad.</summary>
public readonly record struct SpriteDraw(SpriteRenderer Renderer, float Depth, int Sequence);

/// <summary>
/// What one camera draws, in order: opaque surfaces near to far (cheaper, the depth test rejects
/// hidden pixels early), then transparent surfaces and sprites far to near so blending sees what
/// lies behind. Depth is measured along the camera's sort axis when it has a custom one, else along
/// its view direction. Meshes wholly outside the camera's view are left out, and a mesh with a
/// coarser stand-in is drawn as the stand-in when it is small on screen. An untextured see-through
/// slot right after an opaque one, lit alike, is a glaze on the same surface: it is folded into the
/// opaque draw, where blending it would give the same pixels for a second pass. See-through surfaces
/// and sprites of no opacity are left out. The lists are reused
/// from frame to frame.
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

    /// <summary>Material slots of every mesh in the world, seen or not: the most draws one list can hold.</summary>
    public int Room { get; private set; }

    private readonly ViewVolume _view = new();

    // Blended at no opacity without writing depth: it leaves every pixel as it was.
    private static bool IsInvisible(Material material) => material.Transparent && material.Color.A <= 0f;

    private static bool IsGlazeOver(Material? glaze, Material surface) =>
        glaze is { Transparent: true, MainTexture: null } && !surface.Transparent && surface.MainTexture is null && glaze.Lit == surface.Lit;

    public static bool SeesLayer(int cullingMask, int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    /// <param name="aspect">The view's width over its height; 0 takes the screen's.</param>
    /// <param name="viewportHeight">The view's height in pixels, for sizes on screen; 0 never picks a coarser mesh.</param>
    public void Build(RenderWorld world, Camera camera, float aspect = 0f, int viewportHeight = 0)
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

        _view.Set(camera, aspect > 0 ? aspect : camera.Aspect, viewportHeight);
        int sequence = 0;
        int room = 0;
        var meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r is null || r.Mesh is null) continue;
            room += r.SharedMaterials.Length;
            if (!r.IsActiveAndEnabled || !SeesLayer(mask, r.GameObject.Layer)) continue;
            var matrix = r.Transform.LocalToWorldMatrix;
            var mesh = _view.Choose(r.Mesh, matrix, out float reach);
            if (mesh is null) continue;
            float depth = Vector3.Dot(new Vector3(matrix.M41, matrix.M42, matrix.M43) - origin, axis);
            var materials = r.SharedMaterials;
            for (int slot = 0; slot < materials.Length; slot++)
            {
                var material = materials[slot];
                if (material is null || IsInvisible(material)) continue;
                Material? glaze = null;
                if (slot + 1 < materials.Length && IsGlazeOver(materials[slot + 1], material))
                {
                    glaze = materials[slot + 1];
                    slot++;
                }
                var draw = new MeshDraw(r, material, depth, sequence++, mesh, reach, glaze);
                if (material.Transparent) _transparent.Add(draw); else _opaque.Add(draw);
            }
        }

        // Sized for the whole world, so that more of it coming into view (the battle's camera moving on) grows nothing.
        Room = room;
        if (_opaque.Capacity < room) _opaque.Capacity = room;
        if (_transparent.Capacity < room) _transparent.Capacity = room;

        var sprites = world.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s is null || s.Sprite is null || !s.IsActiveAndEnabled || s.Color.A <= 0f || !SeesLayer(mask, s.GameObject.Layer)) continue;
            _sprites.Add(new SpriteDraw(s, Vector3.Dot(s.Transform.Position - origin, axis), sequence++));
        }

        CollectionsMarshal.AsSpan(_opaque).Sort(s_nearToFar);
        CollectionsMarshal.AsSpan(_transparent).Sort(s_farToNear);
        CollectionsMarshal.AsSpan(_sprites).Sort(s_spritesFarToNear);
    }
}
