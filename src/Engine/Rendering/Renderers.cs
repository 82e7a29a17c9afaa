using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>Draws a mesh with one material per slot.</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material[] _materials = Array.Empty<Material>();
    private bool[] _own = Array.Empty<bool>();

    public Mesh? Mesh { get; set; }

    /// <summary>The materials as assigned, shared with other renderers.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value;
            _own = new bool[value.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSharedMaterial(0, value);
    }

    /// <summary>This renderer's own copy of slot 0, made on first access.</summary>
    public Material? Material
    {
        get => OwnMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    public void SetSharedMaterial(int slot, Material? material)
    {
        if (material is null) return;
        if (slot >= _materials.Length)
        {
            Array.Resize(ref _materials, slot + 1);
            Array.Resize(ref _own, slot + 1);
        }
        _materials[slot] = material;
        _own[slot] = false;
    }

    /// <summary>The renderer's own copy of a slot's material, made on first access.</summary>
    public Material? OwnMaterial(int slot)
    {
        if (slot >= _materials.Length) return null;
        if (!_own[slot])
        {
            _materials[slot] = new Material(_materials[slot]);
            _own[slot] = true;
        }
        return _materials[slot];
    }

    protected internal override void OnEnable() => EngineRuntime.RequireCurrent().Rendering.Meshes.Add(this);
    protected internal override void OnDisable() => EngineRuntime.Current?.Rendering.Meshes.Remove(this);
}

/// <summary>Draws a sprite as a quad in the object's local x-y plane, <see cref="Size"/> world units large.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Drawing order among sprites at equal depth; higher draws later.</summary>
    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => EngineRuntime.RequireCurrent().Rendering.Sprites.Add(this);
    protected internal override void OnDisable() => EngineRuntime.Current?.Rendering.Sprites.Remove(this);
}

/// <summary>A directional light shining along the object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable() => EngineRuntime.RequireCurrent().Rendering.Lights.Add(this);
    protected internal override void OnDisable() => EngineRuntime.Current?.Rendering.Lights.Remove(this);
}

/// <summary>Draws the frame from the runtime's render world (a window backend; none headless).</summary>
public interface IRenderer
{
    void Render(EngineRuntime runtime);
}

/// <summary>Everything that can be drawn this frame, kept as renderers enable and disable.</summary>
public sealed class RenderWorld
{
    public OrderedSet<Camera> Cameras { get; } = new();
    public OrderedSet<MeshRenderer> Meshes { get; } = new();
    public OrderedSet<SpriteRenderer> Sprites { get; } = new();
    public OrderedSet<Light> Lights { get; } = new();

    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.55f);
    public Color BackgroundColor { get; set; } = new(0.53f, 0.74f, 0.93f);

    internal void Compact()
    {
        Cameras.Compact();
        Meshes.Compact();
        Sprites.Compact();
        Lights.Compact();
    }
}
