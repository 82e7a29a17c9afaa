namespace MergeLanes.Engine.RaylibBackend.Ui;

/// <summary>
/// The ring an outlined glyph is drawn with: the glyph shifted by a whole number of pixels in eight directions,
/// the outline width away. Baked into an outline atlas, or drawn as copies when there is none.
/// </summary>
public static class OutlineRing
{
    public const int Count = 8;

    /// <summary>The <paramref name="k"/>th shift of a ring <paramref name="width"/> pixels wide.</summary>
    public static (int X, int Y) Offset(int k, int width)
    {
        float angle = k * MathF.PI * 0.25f;
        return ((int)MathF.Round(MathF.Cos(angle) * width), (int)MathF.Round(MathF.Sin(angle) * width));
    }

    /// <summary>
    /// The ring's coverage at (<paramref name="x"/>, <paramref name="y"/>) of a glyph image shifted in by
    /// <paramref name="width"/> on each side: what the eight copies give when blended over one another.
    /// </summary>
    public static byte Coverage(ReadOnlySpan<byte> glyph, int glyphWidth, int glyphHeight, int width, int x, int y)
    {
        float clear = 1f;
        for (int k = 0; k < Count; k++)
        {
            var (dx, dy) = Offset(k, width);
            int sx = x - width - dx, sy = y - width - dy;
            if (sx < 0 || sy < 0 || sx >= glyphWidth || sy >= glyphHeight) continue;
            clear *= 1f - glyph[sy * glyphWidth + sx] / 255f;
        }
        return (byte)MathF.Round((1f - clear) * 255f);
    }
}
