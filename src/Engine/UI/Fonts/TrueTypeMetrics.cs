using System.Buffers.Binary;

namespace MergeLanes.Engine.UI;

/// <summary>
/// The horizontal metrics and character map of a TrueType/OpenType font file: enough to know
/// which characters it draws and how far each advances, without a graphics library.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, int> _glyphs;
    private readonly ushort[] _advances;

    private TrueTypeMetrics(string path, int unitsPerEm, int ascent, int descent, Dictionary<int, int> glyphs, ushort[] advances)
    {
        Path = path;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        _glyphs = glyphs;
        _advances = advances;
    }

    public string Path { get; }
    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in font units (positive).</summary>
    public int Ascent { get; }

    /// <summary>Below the baseline, in font units (negative).</summary>
    public int Descent { get; }

    /// <summary>
    /// Font units to pixels for a font size in pixels: the size is the height from descent to
    /// ascent, as the rasteriser loads fonts.
    /// </summary>
    public float Scale(float fontSize) => Ascent - Descent > 0 ? fontSize / (Ascent - Descent) : fontSize / Math.Max(1, UnitsPerEm);

    /// <summary>Where the baseline lies below the top of a line, as a fraction of the font size.</summary>
    public float BaselineFraction => Ascent - Descent > 0 ? (float)Ascent / (Ascent - Descent) : 0.8f;

    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>Advance of a character in pixels at a font size; 0 when the font lacks it.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (!_glyphs.TryGetValue(codepoint, out int glyph) || _advances.Length == 0) return 0f;
        int advance = _advances[Math.Min(glyph, _advances.Length - 1)];
        return advance * Scale(fontSize);
    }

    /// <summary>Reads a font file; null (with the reason) when it is missing or not a font this reader knows.</summary>
    public static TrueTypeMetrics? TryLoad(string path, out string? problem)
    {
        try
        {
            var metrics = Read(path);
            problem = metrics is null ? "not a TrueType or OpenType font with a Unicode character map" : null;
            return metrics;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Reads only the four tables it needs: a Japanese face is several megabytes, nearly all of it outlines,
    /// which would otherwise pass through the managed heap at every launch.
    /// </summary>
    private static TrueTypeMetrics? Read(string path)
    {
        using var file = File.OpenHandle(path);
        var header = ReadAt(file, 0, 12);
        uint version = U32(header, 0);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) return null; // TrueType, 'OTTO', 'true'
        int tableCount = U16(header, 4);
        var directory = ReadAt(file, 12, tableCount * 16);
        byte[]? head = null, hhea = null, hmtx = null, cmap = null;
        for (int i = 0; i < tableCount; i++)
        {
            int record = i * 16;
            long offset = U32(directory, record + 8);
            int length = checked((int)U32(directory, record + 12));
            switch (System.Text.Encoding.ASCII.GetString(directory, record, 4))
            {
                case "head": head = ReadAt(file, offset, length); break;
                case "hhea": hhea = ReadAt(file, offset, length); break;
                case "hmtx": hmtx = ReadAt(file, offset, length); break;
                case "cmap": cmap = ReadAt(file, offset, length); break;
            }
        }
        if (head is null || hhea is null || hmtx is null || cmap is null) return null;

        int unitsPerEm = U16(head, 18);
        int ascent = (short)U16(hhea, 4);
        int descent = (short)U16(hhea, 6);
        int metricCount = U16(hhea, 34);
        var advances = new ushort[metricCount];
        for (int i = 0; i < metricCount; i++) advances[i] = U16(hmtx, i * 4);

        var glyphs = ReadCharacterMap(cmap, 0);
        return glyphs is null ? null : new TrueTypeMetrics(path, unitsPerEm, ascent, descent, glyphs, advances);
    }

    private static byte[] ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int length)
    {
        var bytes = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = RandomAccess.Read(file, bytes.AsSpan(read), offset + read);
            if (n == 0) throw new EndOfStreamException($"the font file ends inside a table (at byte {offset + read})");
            read += n;
        }
        return bytes;
    }

    /// <summary>The best Unicode subtable: full repertoire (format 12) before the basic plane (format 4).</summary>
    private static Dictionary<int, int>? ReadCharacterMap(ReadOnlySpan<byte> s, int cmap)
    {
        int count = U16(s, cmap + 2);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(s, record), encoding = U16(s, record + 2);
            int sub = cmap + (int)U32(s, record + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(s, sub);
            if (format == 12 && format12 < 0) format12 = sub;
            else if (format == 4 && format4 < 0) format4 = sub;
        }
        if (format12 >= 0) return ReadFormat12(s, format12);
        if (format4 >= 0) return ReadFormat4(s, format4);
        return null;
    }

    private static Dictionary<int, int> ReadFormat4(ReadOnlySpan<byte> s, int sub)
    {
        var map = new Dictionary<int, int>();
        int segments = U16(s, sub + 6) / 2;
        int ends = sub + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int seg = 0; seg < segments; seg++)
        {
            int end = U16(s, ends + seg * 2), start = U16(s, starts + seg * 2);
            int delta = (short)U16(s, deltas + seg * 2);
            int rangeAt = ranges + seg * 2, range = U16(s, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(s, rangeAt + range + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    private static Dictionary<int, int> ReadFormat12(ReadOnlySpan<byte> s, int sub)
    {
        var map = new Dictionary<int, int>();
        int groups = (int)U32(s, sub + 12);
        for (int g = 0; g < groups; g++)
        {
            int at = sub + 16 + g * 12;
            int start = (int)U32(s, at), end = (int)U32(s, at + 4), glyph = (int)U32(s, at + 8);
            for (int c = start; c <= end && c <= 0x10FFFF; c++, glyph++)
                if (glyph != 0) map[c] = glyph;
        }
        return map;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
}
