using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>How a surface looks: a colour, an optional texture with tiling and offset, lit or not.</summary>
public sealed class Material
{
    public Material(string name) { Name = name; }

    /// <summary>A copy for one renderer alone, so that changing it changes no other object.</summary>
    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        Lit = source.Lit;
        Transparent = source.Transparent;
        Emission = source.Emission;
    }

    public string Name { get; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    /// <summary>Shaded by the scene's lights; unlit materials show their colour as is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Drawn after opaque surfaces, blended by alpha, sorted along the camera's sort axis.</summary>
    public bool Transparent { get; set; }

    /// <summary>Added to the lit colour (glow, flashes).</summary>
    public Color Emission { get; set; } = Color.Clear;

    public override string ToString() => Name;
}
