using System.Collections.Concurrent;
using MergeLanes.Engine;

/// <summary>
/// The materials of the unit models, made once per process and shared by every copy
/// (a unit that needs its own copy asks its renderer for one).
/// </summary>
internal static class UnitMaterials
{
    private static readonly ConcurrentDictionary<string, Material> s_cache = new();

    internal static readonly Color OUTLINE_COLOR = new(1f, 0.95f, 0.4f, 0.2f);
    internal static readonly Color DEATH_COLOR = new(0.42f, 0.42f, 0.45f);
    internal static readonly Color WHITE_COLOR = new(0.96f, 0.96f, 0.94f);

    /// <summary>A lit, opaque colour, one per name.</summary>
    internal static Material Solid(string name, Color color) =>
        s_cache.GetOrAdd(name, static (n, c) => new Material(n) { Color = c }, color);

    internal static Material White => Solid("Unit_White", WHITE_COLOR);
    internal static Material Skin => Solid("Unit_Skin", new Color(1f, 0.82f, 0.66f));
    internal static Material Hair => Solid("Unit_Hair", new Color(0.36f, 0.22f, 0.12f));
    internal static Material Eye => Solid("Unit_Eye", new Color(0.08f, 0.08f, 0.12f));
    internal static Material Wood => Solid("Unit_Wood", new Color(0.50f, 0.32f, 0.16f));
    internal static Material Leather => Solid("Unit_Leather", new Color(0.35f, 0.22f, 0.14f));
    internal static Material Steel => Solid("Unit_Steel", new Color(0.66f, 0.70f, 0.78f));
    internal static Material Gold => Solid("Unit_Gold", new Color(1f, 0.80f, 0.20f));

    /// <summary>Grey of a fallen unit.</summary>
    internal static Material Death => Solid("Unit_Death", DEATH_COLOR);

    /// <summary>Bright, unlit and see-through, so the shell glows around the part instead of hiding it.</summary>
    internal static Material OutLine => s_cache.GetOrAdd("Unit_OutLine", static n => new Material(n)
    {
        Color = OUTLINE_COLOR,
        Lit = false,
        Transparent = true,
    });

    /// <summary>The second slot of a weapon: a faint glaze drawn over the first.</summary>
    internal static Material Sheen => s_cache.GetOrAdd("Unit_Sheen", static n => new Material(n)
    {
        Color = new Color(1f, 1f, 1f, 0.18f),
        Transparent = true,
        Emission = new Color(0.12f, 0.12f, 0.12f, 0f),
    });

    /// <summary>The flash overlay: white, glowing.</summary>
    internal static Material Flash => s_cache.GetOrAdd("Unit_Flash", static n => new Material(n)
    {
        Color = new Color(1f, 1f, 1f, 0.6f),
        Transparent = true,
        Lit = false,
        Emission = new Color(1f, 1f, 1f, 0f),
    });

    /// <summary>The overlay of a unit whose drop was refused: red, glowing.</summary>
    internal static Material Refused => s_cache.GetOrAdd("Unit_Refused", static n => new Material(n)
    {
        Color = new Color(1f, 0.12f, 0.1f, 0.7f),
        Transparent = true,
        Lit = false,
        Emission = new Color(0.6f, 0.05f, 0.05f, 0f),
    });

    /// <summary>A glowing colour (eyes of the dark knight).</summary>
    internal static Material Glow(string name, Color color) =>
        s_cache.GetOrAdd(name, static (n, c) => new Material(n) { Color = c, Lit = false, Emission = c }, color);

    /// <summary>The blob shadow: black fading to nothing toward the rim.</summary>
    internal static Material Shadow => s_cache.GetOrAdd("Unit_Shadow", static n => new Material(n)
    {
        Color = new Color(0f, 0f, 0f, 0.38f),
        Lit = false,
        Transparent = true,
        MainTexture = UnitTextures.SoftDisc,
    });
}

/// <summary>Textures drawn by code for the unit models.</summary>
internal static class UnitTextures
{
    private static readonly Lazy<Texture2D> s_softDisc = new(() => BuildSoftDisc(32));
    private static readonly Lazy<Sprite> s_bar = new(() => new Sprite("HPBar", BuildWhite(4), pixelsPerUnit: 4f));

    /// <summary>A white disc whose alpha falls off smoothly to 0 at the rim.</summary>
    internal static Texture2D SoftDisc => s_softDisc.Value;

    /// <summary>A plain white sprite for the health bar.</summary>
    internal static Sprite Bar => s_bar.Value;

    private static Texture2D BuildSoftDisc(int size)
    {
        var tex = new Texture2D("SoftDisc", size, size) { WrapMode = TextureWrapMode.Clamp };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(1f - d);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Min(1f, a * 1.6f)));
            }
        return tex;
    }

    private static Texture2D BuildWhite(int size)
    {
        var tex = new Texture2D("White", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, Color.White);
        return tex;
    }
}
