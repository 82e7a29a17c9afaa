using System.Diagnostics;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Ui;

/// <summary>
/// The UI's TTF fonts (regular and bold, found through fontconfig), loaded at exact pixel sizes
/// so that text stays crisp at any window size. Falls back to Raylib's default font, with one
/// warning, when no usable font file is found. Needs the window to be open.
/// </summary>
public sealed class UiFonts : IDisposable
{
    private const int MaxLoaded = 32;

    private static readonly int[] s_codepoints = BuildCodepoints();

    private readonly Dictionary<int, Entry> _loaded = new();
    private readonly string?[] _paths = new string?[2];
    private bool _pathsResolved;
    private bool _warned;
    private long _useClock;

    /// <summary>One set of fonts per process, shared by the painter and the measurer.</summary>
    public static UiFonts Shared { get; } = new();

    private sealed class Entry
    {
        public Font Font;
        public bool Owned;
        public long LastUse;
    }

    /// <summary>The font for a pixel size (rounded to whole pixels, at least 1).</summary>
    public Font Get(int pixelSize, bool bold, out float drawSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        int key = pixelSize * 2 + (bold ? 1 : 0);
        if (!_loaded.TryGetValue(key, out var entry))
        {
            if (_loaded.Count >= MaxLoaded) EvictOldest();
            entry = Load(pixelSize, bold);
            _loaded[key] = entry;
        }
        entry.LastUse = ++_useClock;
        drawSize = entry.Owned ? entry.Font.BaseSize : pixelSize;
        return entry.Font;
    }

    /// <summary>Horizontal advance of a character at a pixel size.</summary>
    public float Advance(int codepoint, float fontSize, bool bold)
    {
        int px = Math.Max(1, (int)MathF.Round(fontSize));
        var font = Get(px, bold, out _);
        float scale = fontSize / Math.Max(1, font.BaseSize);
        var glyph = Raylib.GetGlyphInfo(font, codepoint);
        float adv = glyph.AdvanceX;
        if (adv <= 0f) adv = Raylib.GetGlyphAtlasRec(font, codepoint).Width;
        return adv * scale;
    }

    private Entry Load(int pixelSize, bool bold)
    {
        ResolvePaths();
        var path = _paths[bold ? 1 : 0] ?? _paths[0];
        if (path is not null)
        {
            var font = Raylib.LoadFontEx(path, pixelSize, s_codepoints, s_codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new Entry { Font = font, Owned = true };
            }
        }
        if (!_warned)
        {
            _warned = true;
            Log.Warning("UI font not found or unreadable; drawing text with Raylib's default font.");
        }
        return new Entry { Font = Raylib.GetFontDefault(), Owned = false };
    }

    private void EvictOldest()
    {
        int oldestKey = 0;
        long oldest = long.MaxValue;
        foreach (var (key, e) in _loaded)
            if (e.LastUse < oldest) { oldest = e.LastUse; oldestKey = key; }
        if (_loaded.Remove(oldestKey, out var gone) && gone.Owned) Raylib.UnloadFont(gone.Font);
    }

    private void ResolvePaths()
    {
        if (_pathsResolved) return;
        _pathsResolved = true;
        _paths[0] = FindFont("DejaVu Sans");
        _paths[1] = FindFont("DejaVu Sans:bold");
    }

    /// <summary>Asks fontconfig for a font file; collections (.ttc) cannot be opened by Raylib and are skipped.</summary>
    private static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            if (file.Length == 0 || !File.Exists(file)) return null;
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c); // Latin-1, "×" among them
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var e in _loaded.Values)
            if (e.Owned) Raylib.UnloadFont(e.Font);
        _loaded.Clear();
    }
}
