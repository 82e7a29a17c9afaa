using MergeLanes.Engine.UI;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Ui;

/// <summary>
/// Text metrics from the fonts the painter draws with, so that layout and drawing agree.
/// Before the window is open it answers with the approximate metrics.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    /// <summary>Line height as a multiple of the font size, shared with the painter.</summary>
    public const float LineHeightFactor = 1.17f;

    private readonly UiFonts _fonts;

    public RaylibTextMeasurer(UiFonts? fonts = null) { _fonts = fonts ?? UiFonts.Shared; }

    public float Advance(int codepoint, float fontSize, bool bold) =>
        Raylib.IsWindowReady() ? _fonts.Advance(codepoint, fontSize, bold) : ApproximateTextMeasurer.Instance.Advance(codepoint, fontSize, bold);

    public float LineHeight(float fontSize, bool bold) => fontSize * LineHeightFactor;
}
