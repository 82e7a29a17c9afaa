namespace MergeLanes.Engine.UI;

/// <summary>Which font file draws a character.</summary>
public enum FontFace
{
    Regular,
    Bold,
    Japanese,
}

/// <summary>
/// The interface's font files: a Latin face (regular and bold) and a Japanese face for the
/// characters the Latin one lacks. Layout measures with these files and the window draws with
/// them, so a line that fits headless fits on screen.
/// </summary>
public sealed class UiTypeface
{
    private static readonly Lazy<UiTypeface> s_system = new(FindSystem);

    public UiTypeface(TrueTypeMetrics? regular, TrueTypeMetrics? bold, TrueTypeMetrics? japanese)
    {
        Regular = regular;
        Bold = bold ?? regular;
        Japanese = japanese;
    }

    /// <summary>The installed fonts, looked up once per process.</summary>
    public static UiTypeface System => s_system.Value;

    public TrueTypeMetrics? Regular { get; }
    public TrueTypeMetrics? Bold { get; }
    public TrueTypeMetrics? Japanese { get; }

    public TrueTypeMetrics? Get(FontFace face) => face switch
    {
        FontFace.Regular => Regular,
        FontFace.Bold => Bold,
        _ => Japanese,
    };

    /// <summary>The face that draws a character: the Latin face when it has it, else the Japanese face when that has it.</summary>
    public FontFace FaceFor(int codepoint, bool bold)
    {
        var latin = bold ? FontFace.Bold : FontFace.Regular;
        if (Get(latin) is { } l && l.HasGlyph(codepoint)) return latin;
        if (Japanese is { } j && j.HasGlyph(codepoint)) return FontFace.Japanese;
        return latin;
    }

    /// <summary>Whether some face draws the character.</summary>
    public bool HasGlyph(int codepoint) =>
        (Regular?.HasGlyph(codepoint) ?? false) || (Japanese?.HasGlyph(codepoint) ?? false);

    private static UiTypeface FindSystem()
    {
        var regular = Load(SystemFonts.Find("DejaVu Sans"));
        var bold = Load(SystemFonts.Find("DejaVu Sans:bold"));
        var japanese = Load(SystemFonts.Find("IPAGothic:lang=ja"));
        if (japanese is not null && !japanese.HasGlyph('あ')) japanese = null;
        if (regular is null)
            Log.Warning("UI font: no Latin font found through fontconfig (install fonts-dejavu-core); text is drawn with the built-in font.");
        if (japanese is null)
            Log.Warning("UI font: no Japanese font found through fontconfig (install fonts-ipafont-gothic); Japanese text falls back to the Latin font.");
        else
            Log.Info($"UI font: Japanese text is drawn with {japanese.Path}.");
        return new UiTypeface(regular, bold, japanese);
    }

    private static TrueTypeMetrics? Load(string? path)
    {
        if (path is null) return null;
        var metrics = TrueTypeMetrics.TryLoad(path, out var problem);
        if (metrics is null) Log.Warning($"UI font: cannot read {path}: {problem}");
        return metrics;
    }
}
