using System.Numerics;
using System.Runtime.InteropServices;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// One mesh drawn with one of its material slots. <see cref="Mesh"/> is the renderer's mesh or the
/// coarser stand-in chosen for its size on screen; <see cref="Glaze"/> is a see-through slot folded
/// into this opaque one. <see cref="Reach"/> is the radius of the mesh's bounding sphere in the world,
/// <see cref="LocalToWorld"/> the renderer's placement when the list was built.
/// </summary>
public readonly record struct MeshDraw(MeshRenderer Renderer, Material Material, float Depth, Mesh Mesh, float Reach, Matrix4x4 LocalToWorld, Material? Glaze = null);

/// <summary>One sprite quad.</summary>
public readonly record struct SpriteDraw(SpriteRenderer Renderer, float Depth, int Sequence);

/// <summary>
/// What one camera draws, in order: opaque surfaces near to far (cheaper, the depth test rejects
/// hidden pixels early), then transparent surfaces and sprites far to near so blending sees what
/// lies behind; equal depths keep the order of the scene. Depth is measured along the camera's sort
/// axis when it has a custom one, else along its view direction. Meshes wholly outside the camera's
/// view are left out, and a mesh with a coarser stand-in is drawn as the stand-in when it is small on
/// screen. An untextured see-through slot right after an opaque one, lit alike, is a glaze on the same
/// surface: it is folded into the opaque draw, where blending it would give the same pixels for a
/// second pass. See-through surfaces and sprites of no opacity are left out. The lists are reused
/// from frame to frame.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<SpriteDraw> s_spritesFarToNear = static (a, b) =>
        a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth)
        : a.Renderer.SortingOrder != b.Renderer.SortingOrder ? a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder)
        : a.Sequence.CompareTo(b.Sequence);

    private readonly DrawSequence _opaque = new(farToNear: false);
    private readonly DrawSequence _transparent = new(farToNear: true);
    private readonly List<SpriteDraw> _sprites = new();

    public DrawSequence Opaque => _opaque;
    public DrawSequence Transparent => _transparent;
    public IReadOnlyList<SpriteDraw> Sprites => _sprites;

    /// <summary>Material slots of every mesh in the world, seen or not: the most draws one list can hold.</summary>
    public int Room { get; private set; }

    private readonly ViewVolume _view = new();
    private MeshRenderer[] _seen = new MeshRenderer[256];
    private Transform[] _seenTransforms = new Transform[256];
    private Matrix4x4[] _seenMatrices = new Matrix4x4[256];

    // Blended at no opacity without writing depth: it leaves every pixel as it was.
    private static bool IsInvisible(Material material) => material.Transparent && material.Color.A <= 0f;

    private static bool IsGlazeOver(Material? glaze, Material surface) =>
        glaze is { Transparent: true, MainTexture: null } && !surface.Transparent && surface.MainTexture is null && glaze.Lit == surface.Lit;

    public static bool SeesLayer(int cullingMask, int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    /// <param name="aspect">The view's width over its height; 0 takes the screen's.</param>
    /// <param name="viewportHeight">The view's height in pixels, for sizes on screen; 0 never picks a coarser mesh.</param>
    public void Build(RenderWorld world, Camera camera, float aspect = 0f, int viewportHeight = 0)
    {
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
        _opaque.Clear();
        _transparent.Clear();
        _sprites.Clear();
        int room = 0;
        var meshes = world.Meshes;
        if (_seen.Length < meshes.Count)
        {
            _seen = new MeshRenderer[meshes.Count * 2];
            _seenTransforms = new Transform[meshes.Count * 2];
        }
        // First only which renderers draw, and their transforms: a short pass over objects spread through memory lets
        // the processor fetch many of them at once, which the long pass below, one renderer at a time, could not.
        int seen = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r is null || r.Mesh is null) continue;
            room += r.SharedMaterials.Length;
            if (!r.IsActiveAndEnabled || !SeesLayer(mask, r.GameObject.Layer)) continue;
            _seen[seen] = r;
            _seenTransforms[seen++] = r.Transform;
        }
        if (_seenMatrices.Length < seen) _seenMatrices = new Matrix4x4[_seen.Length];
        for (int i = 0; i < seen; i++) _seenMatrices[i] = _seenTransforms[i].LocalToWorldMatrix;
        for (int i = 0; i < seen; i++)
        {
            var r = _seen[i];
            ref readonly var matrix = ref _seenMatrices[i];
            var mesh = _view.Choose(r.Mesh!, matrix, out float reach);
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
                (material.Transparent ? _transparent : _opaque).Add(new MeshDraw(r, material, depth, mesh, reach, matrix, glaze));
            }
        }

        Array.Clear(_seen, 0, seen);
        Array.Clear(_seenTransforms, 0, seen);
        // Sized for the whole world, so that more of it coming into view (the battle's camera moving on) grows nothing.
        Room = room;
        _opaque.Reserve(room);
        _transparent.Reserve(room);

        int sequence = 0;
        var sprites = world.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s is null || s.Sprite is null || !s.IsActiveAndEnabled || s.Color.A <= 0f || !SeesLayer(mask, s.GameObject.Layer)) continue;
            _sprites.Add(new SpriteDraw(s, Vector3.Dot(s.Transform.Position - origin, axis), sequence++));
        }

        _opaque.Sort();
        _transparent.Sort();
        CollectionsMarshal.AsSpan(_sprites).Sort(s_spritesFarToNear);
    }
}
