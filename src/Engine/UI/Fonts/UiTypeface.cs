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
    private static int s_systemReported;

    // What the lookup found, said by the first caller of System: the lookup may run on a worker thread,
    // where there is no world to log to.
    private readonly List<(LogLevel Level, string Text)> _findings = new();

    public UiTypeface(TrueTypeMetrics? regular, TrueTypeMetrics? bold, TrueTypeMetrics? japanese)
    {
        Regular = regular;
        Bold = bold ?? regular;
        Japanese = japanese;
    }

    /// <summary>The installed fonts, looked up once per process; the first caller logs what was found.</summary>
    public static UiTypeface System
    {
        get
        {
            var typeface = s_system.Value;
            if (Interlocked.Exchange(ref s_systemReported, 1) == 0)
                foreach (var (level, text) in typeface._findings) Log.Write(level, text);
            return typeface;
        }
    }

    /// <summary>Looks the installed fonts up now, on any thread, without a word; <see cref="System"/> then takes them.</summary>
    public static void Prepare() => _ = s_system.Value;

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
        var findings = new List<(LogLevel, string)>();
        var regular = Load(SystemFonts.Find("DejaVu Sans"), findings);
        var bold = Load(SystemFonts.Find("DejaVu Sans:bold"), findings);
        var japanese = Load(SystemFonts.Find("IPAGothic:lang=ja"), findings);
        if (japanese is not null && !japanese.HasGlyph('あ')) japanese = null;
        if (regular is null)
            findings.Add((LogLevel.Warning, "UI font: no Latin font found through fontconfig (install fonts-dejavu-core); text is drawn with the built-in font."));
        if (japanese is null)
            findings.Add((LogLevel.Warning, "UI font: no Japanese font found through fontconfig (install fonts-ipafont-gothic); Japanese text falls back to the Latin font."));
        else
            findings.Add((LogLevel.Info, $"UI font: Japanese text is drawn with {japanese.Path}."));
        var typeface = new UiTypeface(regular, bold, japanese);
        typeface._findings.AddRange(findings);
        return typeface;
    }

    private static TrueTypeMetrics? Load(string? path, List<(LogLevel, string)> findings)
    {
        if (path is null) return null;
        var metrics = TrueTypeMetrics.TryLoad(path, out var problem);
        if (metrics is null) findings.Add((LogLevel.Warning, $"UI font: cannot read {path}: {problem}"));
        return metrics;
    }
}
