namespace MergeLanes.Engine.UI;

/// <summary>
/// Font metrics for laying out text labels. The window platform gives one for its real fonts
/// through <see cref="EngineServices.Extras"/>; without one the approximate measurer is used.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at a font size in pixels.</summary>
    float Advance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance between baselines of two lines at a line spacing of 1.</summary>
    float LineHeight(float fontSize, bool bold);
}

/// <summary>
/// Deterministic metrics close to a common sans-serif font, so layout behaves sensibly in
/// headless runs: narrow Latin, full-width East Asian characters.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        float em = codepoint switch
        {
            ' ' => 0.32f,
            '\t' => 1.28f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' => 0.3f,
            'm' or 'w' or 'M' or 'W' => 0.85f,
            < 0x80 => 0.58f,
            _ when TextLayout.IsWide(codepoint) => 1f,
            _ => 0.62f,
        };
        return em * fontSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float fontSize, bool bold) => fontSize * 1.17f;
}

/// <summary>Finds the measurer of the current platform.</summary>
public static class TextMeasurement
{
    public static ITextMeasurer Current =>
        EngineRuntime.Current?.Services.Get<ITextMeasurer>() ?? ApproximateTextMeasurer.Instance;
}
