using System.Text;

namespace MergeLanes.Engine.UI;

/// <summary>
/// A font's glyph atlas as the window loads it: a static set (ASCII, Latin-1 and a few symbols)
/// always present, and a dynamic set that grows as texts need other characters, up to
/// <see cref="Capacity"/> glyphs. Characters no installed face draws are never added. Every
/// label adds its text's characters when the text changes; the window reloads its fonts when
/// <see cref="Version"/> moves.
/// </summary>
public sealed class FontAsset
{
    public const int DefaultCapacity = 1024;

    private static readonly HashSet<int> s_static = BuildStaticSet();

    private readonly HashSet<int> _dynamic = new();
    private readonly Lazy<UiTypeface?> _typeface;

    /// <param name="typeface">The faces that draw the glyphs; null accepts every character.</param>
    public FontAsset(UiTypeface? typeface, int capacity = DefaultCapacity)
    {
        _typeface = new Lazy<UiTypeface?>(typeface);
        Capacity = Math.Max(0, capacity);
    }

    /// <summary>An atlas of the installed fonts, looked up when first needed.</summary>
    public FontAsset()
    {
        _typeface = new Lazy<UiTypeface?>(() => UiTypeface.System);
        Capacity = DefaultCapacity;
    }

    /// <summary>The asset of the current runtime's platform, or null when it gives none.</summary>
    public static FontAsset? Current => EngineRuntime.Current?.Services.Get<FontAsset>();

    /// <summary>The characters every loaded font holds from the start.</summary>
    public static IReadOnlyCollection<int> StaticCharacters => s_static;

    /// <summary>Most glyphs the dynamic part of the atlas holds.</summary>
    public int Capacity { get; }

    /// <summary>Moves whenever the dynamic set changes.</summary>
    public int Version { get; private set; }

    public IReadOnlyCollection<int> DynamicCharacters => _dynamic;

    public bool Contains(int codepoint) => IsImplicit(codepoint) || _dynamic.Contains(codepoint);

    /// <summary>Adds the glyphs of a text; false when some could not be added (atlas full or no face has them).</summary>
    public bool TryAddCharacters(string? text) => Add(text, null);

    /// <summary>As <see cref="TryAddCharacters(string?)"/>, for characters held in a buffer.</summary>
    public bool TryAddCharacters(ReadOnlySpan<char> text) => Add(text, null);

    /// <summary>As <see cref="TryAddCharacters(string?)"/>, also naming the characters that were not added.</summary>
    public bool TryAddCharacters(string? text, out string missing)
    {
        var sb = new StringBuilder();
        bool ok = Add(text, sb);
        missing = sb.ToString();
        return ok;
    }

    /// <summary>Empties the dynamic part of the atlas.</summary>
    public void ClearFontAssetData()
    {
        if (_dynamic.Count == 0) return;
        _dynamic.Clear();
        Version++;
    }

    private bool Add(ReadOnlySpan<char> text, StringBuilder? missing)
    {
        if (text.IsEmpty) return true;
        bool ok = true, changed = false;
        HashSet<int>? named = null;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            int units = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                units = 2;
            }
            if (!Contains(cp))
            {
                bool drawable = _typeface.Value is not { } faces || faces.HasGlyph(cp);
                if (drawable && _dynamic.Count < Capacity)
                {
                    _dynamic.Add(cp);
                    changed = true;
                }
                else
                {
                    ok = false;
                    if (missing is not null && (named ??= new HashSet<int>()).Add(cp))
                        missing.Append(text.Slice(i, units));
                }
            }
            i += units - 1;
        }
        if (changed) Version++;
        return ok;
    }

    private static bool IsImplicit(int cp) => cp < 0x20 || s_static.Contains(cp);

    private static HashSet<int> BuildStaticSet()
    {
        var set = new HashSet<int>();
        for (int c = 32; c <= 126; c++) set.Add(c);
        for (int c = 160; c <= 255; c++) set.Add(c); // Latin-1, "×" among them
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606 })
            set.Add(c);
        return set;
    }
}
