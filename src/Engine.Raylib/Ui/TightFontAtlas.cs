using System.Runtime.InteropServices;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Ui;

/// <summary>
/// Bakes a TrueType face at one pixel size into a Raylib font, as <c>LoadFontEx</c> does, but packs the glyphs
/// in shelves as tight as drawing allows and keeps no copy of them in memory. Raylib's own atlas is a power of
/// two at least twice the glyphs' area, with a whole font size per row, and it keeps every glyph's image besides;
/// on a software GL the texture lives in the process too, so that is paid twice. Drawing reads only the
/// texture, the rectangles and the metrics, and draws the same pixels from this atlas.
/// </summary>
public static unsafe class TightFontAtlas
{
    /// <summary>The margin Raylib draws around each glyph's rectangle (its TTF padding).</summary>
    public const int Padding = 4;

    // Another glyph's pixels stay clear of a glyph's drawn quad and of the one texel past it that bilinear
    // filtering blends in; so does the texture's edge, which repeats onto the opposite side.
    private const int Gap = Padding + 1;

    /// <summary>The font, or null when the file cannot be read or holds no usable face.</summary>
    public static Font? Load(string path, int pixelSize, int[] codepoints) => Bake(path, pixelSize, codepoints, 0)?.Fill;

    /// <summary>
    /// The font and, in the same texture, its glyphs' <see cref="OutlineRing"/>s <paramref name="outline"/> pixels wide,
    /// placed to draw around them: a text's ring and fill are one batch. Unloading the fill frees both; the ring
    /// is never unloaded on its own.
    /// </summary>
    public static (Font Fill, Font Ring)? LoadOutlined(string path, int pixelSize, int[] codepoints, int outline) =>
        Bake(path, pixelSize, codepoints, Math.Max(1, outline));

    private static (Font Fill, Font Ring)? Bake(string path, int pixelSize, int[] codepoints, int outline)
    {
        if (codepoints.Length == 0) return null;
        int dataSize = 0;
        byte* file = Raylib.LoadFileData(path, ref dataSize);
        if (file is null) return null;
        GlyphInfo* loaded;
        try
        {
            fixed (int* cps = codepoints)
                loaded = Raylib.LoadFontData(file, dataSize, pixelSize, cps, codepoints.Length, FontType.Default);
        }
        finally
        {
            Raylib.UnloadFileData(file);
        }
        if (loaded is null) return null;
        int count = codepoints.Length;
        // With an outline the arrays hold the plain glyphs, then their rings.
        int total = outline > 0 ? 2 * count : count;
        var glyphs = loaded;
        if (outline > 0)
        {
            glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
            for (int g = 0; g < count; g++)
            {
                glyphs[g] = loaded[g];
                glyphs[count + g] = loaded[g];
                glyphs[count + g].OffsetX -= outline;
                glyphs[count + g].OffsetY -= outline;
            }
            Raylib.MemFree(loaded);
        }
        var sizes = new (int Width, int Height)[total];
        for (int g = 0; g < total; g++)
        {
            int grow = g < count ? 0 : 2 * outline;
            sizes[g] = (glyphs[g].Image.Width + grow, glyphs[g].Image.Height + grow);
        }
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(total * sizeof(Rectangle)));
        var (width, height) = Pack(sizes, recs);

        nuint bytes = (nuint)width * (nuint)height * 2;
        var atlas = (byte*)NativeMemory.AllocZeroed(bytes);
        try
        {
            // Grey stays white everywhere, so filtering blends only coverage, as in Raylib's atlas.
            for (nuint i = 0; i < bytes; i += 2) atlas[i] = 255;
            for (int g = 0; g < total; g++)
            {
                var image = glyphs[g].Image;
                if (image.Data is not null && image.Format == PixelFormat.UncompressedGrayscale)
                {
                    var src = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
                    bool ring = g >= count;
                    int x0 = (int)recs[g].X, y0 = (int)recs[g].Y;
                    for (int y = 0; y < sizes[g].Height; y++)
                    {
                        byte* row = atlas + ((nuint)(y0 + y) * (nuint)width + (nuint)x0) * 2 + 1;
                        for (int x = 0; x < sizes[g].Width; x++)
                            row[x * 2] = ring ? OutlineRing.Coverage(src, image.Width, image.Height, outline, x, y) : src[y * image.Width + x];
                    }
                }
                // A plain glyph and its ring share one image, freed once its ring is drawn.
                if (g >= count || outline == 0) Raylib.UnloadImage(image);
                if (g >= count) glyphs[g - count].Image = default;
                glyphs[g].Image = default;
            }
            var texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = atlas,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            });
            var fill = new Font
            {
                BaseSize = pixelSize,
                GlyphCount = count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs,
            };
            return (fill, outline > 0 ? fill with { Recs = recs + count, Glyphs = glyphs + count } : fill);
        }
        finally
        {
            NativeMemory.Free(atlas);
        }
    }

    /// <summary>
    /// Places the glyphs, tallest first, in rows across an atlas about as wide as the square of their area;
    /// fills <paramref name="recs"/> and returns the atlas size.
    /// </summary>
    private static (int Width, int Height) Pack((int Width, int Height)[] sizes, Rectangle* recs)
    {
        int count = sizes.Length;
        long area = 0;
        int widest = 0;
        var order = new int[count];
        for (int g = 0; g < count; g++)
        {
            order[g] = g;
            area += (long)(sizes[g].Width + Gap) * (sizes[g].Height + Gap);
            widest = Math.Max(widest, sizes[g].Width);
        }
        Array.Sort(order, (a, b) => sizes[b].Height.CompareTo(sizes[a].Height));

        // An even width keeps every row of two-byte texels on a four-byte boundary.
        int width = Math.Max(widest + 2 * Gap, (int)Math.Ceiling(Math.Sqrt(area)) + Gap);
        width += width & 1;
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (int g in order)
        {
            var (w, h) = sizes[g];
            if (x + w + Gap > width)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            recs[g] = new Rectangle(x, y, w, h);
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        return (width, y + rowHeight + Gap);
    }
}
