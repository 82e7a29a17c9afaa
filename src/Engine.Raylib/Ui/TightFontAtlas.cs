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
    public static Font? Load(string path, int pixelSize, int[] codepoints)
    {
        if (codepoints.Length == 0) return null;
        int dataSize = 0;
        byte* file = Raylib.LoadFileData(path, ref dataSize);
        if (file is null) return null;
        GlyphInfo* glyphs;
        try
        {
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(file, dataSize, pixelSize, cps, codepoints.Length, FontType.Default);
        }
        finally
        {
            Raylib.UnloadFileData(file);
        }
        if (glyphs is null) return null;
        int count = codepoints.Length;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var (width, height) = Pack(glyphs, recs, count);

        nuint bytes = (nuint)width * (nuint)height * 2;
        var atlas = (byte*)NativeMemory.AllocZeroed(bytes);
        try
        {
            // Grey stays white everywhere, so filtering blends only coverage, as in Raylib's atlas.
            for (nuint i = 0; i < bytes; i += 2) atlas[i] = 255;
            for (int g = 0; g < count; g++)
            {
                var image = glyphs[g].Image;
                if (image.Data is not null && image.Format == PixelFormat.UncompressedGrayscale)
                {
                    var src = (byte*)image.Data;
                    int x0 = (int)recs[g].X, y0 = (int)recs[g].Y;
                    for (int y = 0; y < image.Height; y++)
                    {
                        byte* row = atlas + ((nuint)(y0 + y) * (nuint)width + (nuint)x0) * 2 + 1;
                        for (int x = 0; x < image.Width; x++) row[x * 2] = src[y * image.Width + x];
                    }
                }
                Raylib.UnloadImage(image);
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
            return new Font
            {
                BaseSize = pixelSize,
                GlyphCount = count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs,
            };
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
    private static (int Width, int Height) Pack(GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        long area = 0;
        int widest = 0;
        var order = new int[count];
        for (int g = 0; g < count; g++)
        {
            order[g] = g;
            var image = glyphs[g].Image;
            area += (long)(image.Width + Gap) * (image.Height + Gap);
            widest = Math.Max(widest, image.Width);
        }
        Array.Sort(order, (a, b) => glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height));

        // An even width keeps every row of two-byte texels on a four-byte boundary.
        int width = Math.Max(widest + 2 * Gap, (int)Math.Ceiling(Math.Sqrt(area)) + Gap);
        width += width & 1;
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (int g in order)
        {
            var image = glyphs[g].Image;
            if (x + image.Width + Gap > width)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            recs[g] = new Rectangle(x, y, image.Width, image.Height);
            x += image.Width + Gap;
            rowHeight = Math.Max(rowHeight, image.Height);
        }
        return (width, y + rowHeight + Gap);
    }
}
