using System.Numerics;
using MergeLanes.Engine;

/// <summary>Rounded shapes for board and HUD sprites, drawn into textures by code.</summary>
internal static class SpriteShapes
{
    /// <summary>Signed distance in pixels from a pixel centre to a rounded rectangle (negative inside).</summary>
    internal static float RoundedRectDistance(int x, int y, Vector2 centre, Vector2 half, float radius)
    {
        var p = new Vector2(MathF.Abs(x + 0.5f - centre.X), MathF.Abs(y + 0.5f - centre.Y));
        var q = p - (half - new Vector2(radius));
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A filled rounded rectangle over the whole texture; the colour function gets the height 0..1.</summary>
    internal static Texture2D Fill(string name, int width, int height, float radius, float feather, Func<float, Color> color)
    {
        var tex = new Texture2D(name, width, height) { WrapMode = TextureWrapMode.Clamp };
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        for (int y = 0; y < height; y++)
        {
            var c = color((y + 0.5f) / height);
            for (int x = 0; x < width; x++)
            {
                float d = RoundedRectDistance(x, y, centre, centre, radius);
                tex.SetPixel(x, y, c.WithAlpha(c.A * Mathf.Clamp01((0.5f - d) / feather)));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A rounded outline of a thickness, its outer edge a fraction of the texture in from the centre.</summary>
    internal static Texture2D Outline(string name, int width, int height, float extent, float radius, float thickness, Color color)
    {
        var tex = new Texture2D(name, width, height) { WrapMode = TextureWrapMode.Clamp };
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var half = centre * extent;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float d = RoundedRectDistance(x, y, centre, half, radius);
                float a = Mathf.Clamp01(thickness * 0.5f + 0.5f - MathF.Abs(d + thickness * 0.5f));
                tex.SetPixel(x, y, color.WithAlpha(a));
            }
        tex.Apply();
        return tex;
    }
}
