using System.Numerics;
using MergeLanes.Engine.UI;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Ui;

/// <summary>
/// The UI's fonts as Raylib textures: each face of the <see cref="UiTypeface"/> loaded at exact
/// pixel sizes so that text stays crisp at any window size. Raylib bakes only the characters
/// listed at load, so a face holds the static characters plus the dynamic ones of the
/// <see cref="FontAsset"/> it draws, and is baked again when that set grows. A text whose size is
/// changing is drawn from a size of the <see cref="FontSizeLadder"/> instead of its own, and a font no
/// text drew for <see cref="IdleFrames"/> frames is freed, so that animations do not fill memory with
/// sizes drawn once. A size baked again after it was freed is kept from then on: what comes back (the coin
/// counter's punch in every battle) is baked once, not in each of its returns. Falls back to Raylib's default font, with one warning, when no usable font file
/// is found. Needs the window.
/// </summary>
public sealed class UiFonts : IDisposable
{
    private const int MaxLoaded = 32;

    /// <summary>Frames a baked font is kept after its last use (five seconds at 60 fps).</summary>
    public const int IdleFrames = 300;

    private readonly Dictionary<(FontFace Face, int Size, FontAsset? Asset, int Outline), Entry> _loaded = new();
    private readonly Dictionary<(FontFace Face, FontAsset? Asset), Baked> _codepoints = new();
    // Sized ahead for the sizes a session frees (the ladder's steps and the labels' own sizes, per face), so that a
    // sweep in the middle of play does not grow them.
    private readonly HashSet<(FontFace Face, int Size, FontAsset? Asset, int Outline)> _freedIdle = new(128);
    private readonly List<(FontFace, int, FontAsset?, int)> _idle = new(MaxLoaded);
    private readonly List<Font> _retired = new(MaxLoaded);
    private readonly Lazy<UiTypeface> _faces;
    private bool _warned;
    // The glyphs of a text nearly always ask for the font the one before had: the last answer stands while no font
    // was loaded or dropped and the asset's characters are unchanged.
    private (FontFace Face, FontAsset? Asset, int Size, bool Steady, int Outline, int Version) _lastAsked;
    private Entry? _lastEntry;
    private long _useClock;
    private int _frame;
    private int _lastSweep;

    public UiFonts(UiTypeface typeface) { _faces = new Lazy<UiTypeface>(typeface); }

    /// <summary>Draws with the installed fonts, looked up when first needed.</summary>
    public UiFonts() { _faces = new Lazy<UiTypeface>(() => UiTypeface.System); }

    /// <summary>One set of fonts per process, shared by the painters.</summary>
    public static UiFonts Shared { get; } = new();

    private UiTypeface Faces => _faces.Value;

    private sealed class Entry
    {
        public Font Font;
        /// <summary>The rings of <see cref="Font"/>'s glyphs, in its texture; the font itself when baked without.</summary>
        public Font Ring;
        public bool Owned;
        public long LastUse;
        public int LastFrame;
        public int[]? Codepoints;
        public bool Kept;

        /// <summary>
        /// Where a character's glyph is in the font, or the '?' glyph's where it has none, as raylib's linear
        /// search finds them: a baked font holds its sorted characters in order (its rings after them, in the same order).
        /// </summary>
        public int GlyphIndex(Font font, int codepoint)
        {
            if (!Owned || Codepoints is null) return Raylib.GetGlyphIndex(font, codepoint);
            int at = Array.BinarySearch(Codepoints, codepoint);
            if (at < 0) at = Array.BinarySearch(Codepoints, '?');
            return at < 0 ? 0 : at;
        }
    }

    /// <summary>The character list a face is baked with for an asset, at one version of it.</summary>
    private sealed class Baked
    {
        public int Version = -1;
        public int[] Codepoints = Array.Empty<int>();
    }

    /// <summary>The number of baked fonts held.</summary>
    public int LoadedCount => _loaded.Count;

    /// <summary>Marks the frame being drawn, and frees the fonts no text has drawn for a while.</summary>
    public void BeginFrame(int frame)
    {
        // A new runtime counts from zero again: what the last one drew counts as drawn now.
        if (frame < _frame)
        {
            foreach (var e in _loaded.Values) e.LastFrame = frame;
            _lastSweep = frame;
        }
        _frame = frame;
        if (frame - _lastSweep < 60 && frame >= _lastSweep) return;
        _lastSweep = frame;
        foreach (var (key, e) in _loaded)
            if (!e.Kept && frame - e.LastFrame > IdleFrames) _idle.Add(key);
        foreach (var key in _idle)
        {
            if (!_loaded.Remove(key, out var gone)) continue;
            Retire(gone);
            _freedIdle.Add(key);
        }
        _idle.Clear();
    }

    /// <summary>
    /// Queues one character with the face that has it, its baseline on the Latin face's. A text that is
    /// changing size passes <paramref name="steady"/> false: it is drawn from its own size when that is
    /// baked, else from the nearest ladder size above it. A text with an outline passes its width, and is
    /// drawn from the font that holds its rings too.
    /// </summary>
    internal void QueueCodepoint(UiDrawQueue queue, FontAsset? asset, int codepoint, bool bold, Vector2 topLeft, float fontSize, Raylib_cs.Color tint,
        bool steady = true, int outline = 0)
    {
        var face = Faces.FaceFor(codepoint, bold);
        var entry = Get(face, asset, (int)MathF.Round(fontSize), steady, outline);
        QueueGlyph(queue, entry, entry.Font, codepoint, Baseline(face, topLeft, fontSize), fontSize, tint);
    }

    /// <summary>
    /// Queues the <see cref="OutlineRing"/> of a character, <paramref name="outline"/> pixels wide, as one quad from
    /// the font that holds the character too; as eight offset copies when no font file could be read.
    /// </summary>
    internal void QueueOutline(UiDrawQueue queue, FontAsset? asset, int codepoint, bool bold, Vector2 topLeft, float fontSize, int outline,
        Raylib_cs.Color tint, bool steady = true)
    {
        var face = Faces.FaceFor(codepoint, bold);
        var entry = Get(face, asset, (int)MathF.Round(fontSize), steady, outline);
        topLeft = Baseline(face, topLeft, fontSize);
        if (entry.Owned)
        {
            QueueGlyph(queue, entry, entry.Ring, codepoint, topLeft, fontSize, tint);
            return;
        }
        for (int k = 0; k < OutlineRing.Count; k++)
        {
            var (dx, dy) = OutlineRing.Offset(k, outline);
            QueueGlyph(queue, entry, entry.Font, codepoint, topLeft + new Vector2(dx, dy), fontSize, tint);
        }
    }

    /// <summary>The quad <c>DrawTextCodepoint</c> draws for a character, worked out as it does, with the glyph found by a binary search.</summary>
    private static unsafe void QueueGlyph(UiDrawQueue queue, Entry entry, Font font, int codepoint, Vector2 at, float fontSize, Raylib_cs.Color tint)
    {
        int index = entry.GlyphIndex(font, codepoint);
        float scale = fontSize / font.BaseSize;
        float pad = font.GlyphPadding;
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        var dest = new Rectangle(at.X + glyph.OffsetX * scale - pad * scale, at.Y + glyph.OffsetY * scale - pad * scale,
            (rec.Width + 2f * pad) * scale, (rec.Height + 2f * pad) * scale);
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        queue.Texture(font.Texture, source, dest, tint);
    }

    /// <summary>A character's top left with its baseline on the Latin face's.</summary>
    private Vector2 Baseline(FontFace face, Vector2 topLeft, float fontSize)
    {
        if (face == FontFace.Japanese && Faces.Regular is { } latin && Faces.Japanese is { } japanese)
            topLeft.Y += MathF.Round((latin.BaselineFraction - japanese.BaselineFraction) * fontSize);
        return topLeft;
    }

    /// <summary>Raylib's own advance of a baked character at a pixel size (what the rasteriser would step).</summary>
    public float BakedAdvance(FontAsset? asset, int codepoint, bool bold, int pixelSize)
    {
        var font = Get(Faces.FaceFor(codepoint, bold), asset, pixelSize).Font;
        return Raylib.GetGlyphInfo(font, codepoint).AdvanceX;
    }

    private Entry Get(FontFace face, FontAsset? asset, int pixelSize, bool steady = true, int outline = 0)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        var asked = (face, asset, pixelSize, steady, outline, asset?.Version ?? 0);
        if (_lastEntry is { } last && asked == _lastAsked)
        {
            last.LastUse = ++_useClock;
            last.LastFrame = _frame;
            return last;
        }
        var entry = Find(face, asset, pixelSize, steady, outline);
        _lastAsked = asked;
        _lastEntry = entry;
        return entry;
    }

    private Entry Find(FontFace face, FontAsset? asset, int pixelSize, bool steady, int outline)
    {
        var codepoints = CodepointsFor(face, asset);
        if (!steady) pixelSize = BakedNear(face, asset, pixelSize, codepoints, outline);
        var key = (face, pixelSize, asset, outline);
        if (_loaded.TryGetValue(key, out var entry) && !ReferenceEquals(entry.Codepoints, codepoints))
        {
            _loaded.Remove(key);
            Retire(entry);
            entry = null;
        }
        if (entry is null)
        {
            _lastEntry = null;
            if (_loaded.Count >= MaxLoaded) EvictOldest();
            entry = Load(face, pixelSize, codepoints, outline);
            entry.Kept = _freedIdle.Contains(key);
            _loaded[key] = entry;
        }
        entry.LastUse = ++_useClock;
        entry.LastFrame = _frame;
        return entry;
    }

    /// <summary>The size held closest above a changing size, up to its ladder step (which is baked when none is).</summary>
    private int BakedNear(FontFace face, FontAsset? asset, int pixelSize, int[] codepoints, int outline)
    {
        int step = FontSizeLadder.StepAtOrAbove(pixelSize);
        for (int size = pixelSize; size < step; size++)
            if (_loaded.TryGetValue((face, size, asset, outline), out var e) && ReferenceEquals(e.Codepoints, codepoints)) return size;
        return step;
    }

    /// <summary>The characters a face bakes: those of the static and dynamic sets that it is the face for.</summary>
    private int[] CodepointsFor(FontFace face, FontAsset? asset)
    {
        if (!_codepoints.TryGetValue((face, asset), out var baked)) _codepoints[(face, asset)] = baked = new Baked();
        int version = asset?.Version ?? 0;
        if (baked.Version == version) return baked.Codepoints;

        bool bold = face == FontFace.Bold;
        var list = new List<int> { '?' };
        foreach (int cp in FontAsset.StaticCharacters)
            if (cp != '?' && Faces.FaceFor(cp, bold) == face) list.Add(cp);
        if (asset is not null)
            foreach (int cp in asset.DynamicCharacters)
                if (Faces.FaceFor(cp, bold) == face) list.Add(cp);
        list.Sort();
        baked.Version = version;
        // Keep the old array when nothing changed for this face, so its fonts are not baked again.
        if (!list.SequenceEqual(baked.Codepoints)) baked.Codepoints = list.ToArray();
        return baked.Codepoints;
    }

    private Entry Load(FontFace face, int pixelSize, int[] codepoints, int outline)
    {
        var path = Faces.Get(face)?.Path;
        if (path is not null)
        {
            var fonts = outline > 0 ? TightFontAtlas.LoadOutlined(path, pixelSize, codepoints, outline)
                : TightFontAtlas.Load(path, pixelSize, codepoints) is { } plain ? (plain, plain) : null;
            if (fonts is var (font, ring))
            {
                if (Raylib.IsFontValid(font))
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    return new Entry { Font = font, Ring = ring, Owned = true, Codepoints = codepoints, LastFrame = _frame };
                }
                Raylib.UnloadFont(font);
            }
        }
        if (!_warned)
        {
            _warned = true;
            Log.Warning("UI font not found or unreadable; drawing text with Raylib's default font.");
        }
        var fallback = Raylib.GetFontDefault();
        return new Entry { Font = fallback, Ring = fallback, Owned = false, Codepoints = codepoints };
    }

    private void EvictOldest()
    {
        (FontFace, int, FontAsset?, int) oldestKey = default;
        long oldest = long.MaxValue;
        foreach (var (key, e) in _loaded)
            if (e.LastUse < oldest) { oldest = e.LastUse; oldestKey = key; }
        if (_loaded.Remove(oldestKey, out var gone)) Retire(gone);
    }

    // Glyphs of a font dropped while a frame is queued may still be waiting to be drawn from it.
    private void Retire(Entry entry)
    {
        _lastEntry = null;
        if (entry.Owned) _retired.Add(entry.Font);
    }

    /// <summary>Frees the fonts dropped since the last call; call once the frame's text is drawn.</summary>
    public void EndFrame()
    {
        foreach (var font in _retired) Raylib.UnloadFont(font);
        _retired.Clear();
    }

    public void Dispose()
    {
        _lastEntry = null;
        EndFrame();
        foreach (var e in _loaded.Values)
            if (e.Owned) Raylib.UnloadFont(e.Font);
        _loaded.Clear();
    }
}
