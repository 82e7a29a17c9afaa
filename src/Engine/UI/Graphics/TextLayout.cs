namespace MergeLanes.Engine.UI;

/// <summary>One laid-out line: a range of the text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a text into lines for a width: at line feeds, after blanks, before and after East Asian
/// characters, and inside a word only when the word alone is too wide. Reused between frames.
/// </summary>
public sealed class TextLayout
{
    // Room for a few lines from the start, so that a label's first layout (a pop-up's first draw) grows nothing.
    private readonly List<TextLine> _lines = new(4);

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Lines that fit in the height (all of them when the height is not limited).</summary>
    public int VisibleLineCount { get; private set; }

    /// <summary>Characters from the text's start to the end of the last visible line.</summary>
    public int VisibleCharacterCount { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines (not only the visible ones).</summary>
    public float Height { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Lays <paramref name="text"/> out; a width of infinity (or no wrapping) breaks only at line feeds.</summary>
    public void Build(ReadOnlySpan<char> text, ITextMeasurer measurer, float fontSize, bool bold, float lineSpacing,
        float maxWidth, float maxHeight, bool wrap)
    {
        _lines.Clear();
        Width = 0f;
        LineHeight = measurer.LineHeight(fontSize, bold) * lineSpacing;
        if (!wrap || !(maxWidth > 0f)) maxWidth = float.PositiveInfinity;

        int paragraphStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > paragraphStart && text[i - 1] == '\r' ? i - 1 : i;
            BreakParagraph(text, paragraphStart, end, measurer, fontSize, bold, maxWidth);
            paragraphStart = i + 1;
        }

        Height = _lines.Count * LineHeight;
        int visible = _lines.Count;
        if (float.IsFinite(maxHeight) && LineHeight > 0f)
            visible = Math.Min(visible, (int)MathF.Floor(maxHeight / LineHeight + 1e-4f));
        VisibleLineCount = Math.Max(0, visible);
        if (VisibleLineCount == 0) VisibleCharacterCount = 0;
        else
        {
            var last = _lines[VisibleLineCount - 1];
            VisibleCharacterCount = VisibleLineCount == _lines.Count ? text.Length : last.Start + last.Length;
        }
    }

    private void BreakParagraph(ReadOnlySpan<char> text, int start, int end, ITextMeasurer m, float size, bool bold, float maxWidth)
    {
        int lineStart = start;
        float width = 0f;
        int breakAt = -1;          // index where the next line would start after a break opportunity
        float widthAtBreak = 0f;   // width of the line up to that break, trailing blanks excluded

        for (int i = start; i < end; i++)
        {
            char c = text[i];
            int cp = c;
            int units = 1;
            if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                units = 2;
            }
            float adv = m.Advance(cp, size, bold);

            if (c == ' ')
            {
                // Blanks never start a wrap on their own; the line may break after them.
                if (breakAt != i) widthAtBreak = width; // first blank of a run
                width += adv;
                breakAt = i + 1;
                continue;
            }

            if (i > lineStart && (IsBreakable(cp) || IsBreakable(PreviousCodepoint(text, i, start))))
            {
                breakAt = i;
                widthAtBreak = width;
            }

            if (width + adv > maxWidth && i > lineStart)
            {
                if (breakAt > lineStart && breakAt <= i)
                {
                    Add(lineStart, breakAt, widthAtBreak);
                    lineStart = breakAt;
                    width = Measure(text, lineStart, i, m, size, bold);
                }
                else
                {
                    Add(lineStart, i, width);
                    lineStart = i;
                    width = 0f;
                }
                breakAt = -1;
            }
            width += adv;
            i += units - 1;
        }
        Add(lineStart, end, TrimmedWidth(text, lineStart, end, width, m, size, bold));
    }

    private void Add(int start, int end, float width)
    {
        _lines.Add(new TextLine(start, end - start, width));
        if (width > Width) Width = width;
    }

    private static float Measure(ReadOnlySpan<char> text, int from, int to, ITextMeasurer m, float size, bool bold)
    {
        float w = 0f;
        for (int i = from; i < to; i++) w += m.Advance(text[i], size, bold);
        return w;
    }

    private static float TrimmedWidth(ReadOnlySpan<char> text, int from, int to, float width, ITextMeasurer m, float size, bool bold)
    {
        for (int i = to - 1; i >= from && text[i] == ' '; i--) width -= m.Advance(' ', size, bold);
        return Math.Max(0f, width);
    }

    /// <summary>
    /// Characters before and after which a line may break: full-width East Asian ones and the
    /// dashes and ellipses that East Asian text sets as wide.
    /// </summary>
    public static bool IsBreakable(int cp) => IsWide(cp) || (cp >= 0x2010 && cp <= 0x2026);

    private static int PreviousCodepoint(ReadOnlySpan<char> text, int i, int start)
    {
        if (i <= start) return 0;
        char c = text[i - 1];
        if (char.IsLowSurrogate(c) && i - 2 >= start && char.IsHighSurrogate(text[i - 2])) return char.ConvertToUtf32(text[i - 2], c);
        return c;
    }

    /// <summary>Full-width East Asian characters.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) ||
        (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);
}
