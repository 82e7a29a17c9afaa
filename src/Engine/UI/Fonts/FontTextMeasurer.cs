namespace MergeLanes.Engine.UI;

/// <summary>
/// Text metrics read from the interface's font files, the same in every host. Characters that
/// no face has advance like the '?' the window draws for them; without any font file the
/// approximate metrics stand in.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeightFactor = 1.17f;

    private readonly Lazy<UiTypeface> _typeface;

    public FontTextMeasurer(UiTypeface typeface) { _typeface = new Lazy<UiTypeface>(typeface); }

    /// <summary>Measures with the installed fonts, looked up when first needed (so the lookup logs into a running world).</summary>
    public FontTextMeasurer() { _typeface = new Lazy<UiTypeface>(() => UiTypeface.System); }

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        var typeface = _typeface.Value;
        var face = typeface.FaceFor(codepoint, bold);
        if (typeface.Get(face) is not { } font) return ApproximateTextMeasurer.Instance.Advance(codepoint, fontSize, bold);
        if (!font.HasGlyph(codepoint)) codepoint = '?';
        return font.Advance(codepoint, fontSize);
    }

    public float LineHeight(float fontSize, bool bold) => fontSize * LineHeightFactor;
}
