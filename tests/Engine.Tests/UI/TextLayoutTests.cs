/*
 * Checks line breaking, truncation and font fitting of text. The first two tests drive TextLayout
 * directly with MonoMeasurer, whose fixed widths let the expected breaks be worked out by hand.
 * The last goes through a label in a UiFixture and uses the measurer in TextMeasurement.Current,
 * so it compares against measured values instead of constants.
 */
using System.Numerics;
using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character 10 wide (East Asian 20), lines 12 apart.</summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Font size and weight are ignored, so the size passed to Build has no effect on these
        /// expectations.
        /// </summary>
        public float Advance(int codepoint, float fontSize, bool bold) => TextLayout.IsWide(codepoint) ? 20f : 10f;
        public float LineHeight(float fontSize, bool bold) => 12f;
    }

    /// <summary>
    /// At width 60 "hello" takes 50 and its blank reaches 60, so "world" moves down. At width 45
    /// two East Asian characters take 40 and a third would need 60.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60f, "hello |world")]
    [InlineData("hello world", 200f, "hello world")]
    [InlineData("abcdefghij", 40f, "abcd|efgh|ij")]           // a word alone too wide breaks inside
    [InlineData("one\ntwo three", 80f, "one|two |three")]
    [InlineData("ab  cd", 30f, "ab  |cd")]                    // blanks hang at the line end
    [InlineData("あいうえお", 45f, "あい|うえ|お")]            // East Asian text breaks between characters
    [InlineData("あい——", 45f, "あい|——")]                   // and before and after the dashes set with it
    [InlineData("本日Japan", 50f, "本日|Japan")]              // a Latin word after it may start a line
    [InlineData("", 50f, "")]
    public void Lines_break_at_blanks_feeds_and_wide_characters(string text, float width, string expected)
    {
        var layout = new TextLayout();
        layout.Build(text, new MonoMeasurer(), 10, false, 1f, width, float.PositiveInfinity, wrap: true);

        // Cutting the source by Start and Length shows that trailing blanks belong to their line
        // while the line feed belongs to none.
        var lines = layout.Lines.Select(l => text.Substring(l.Start, l.Length));
        Assert.Equal(expected, string.Join("|", lines));
        // Line width leaves out hanging blanks: "ab  " would be 40 with them, over its limit of
        // 30. A single character is exempt because it cannot be broken further.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width || l.Length == 1));
        // With unlimited height all characters count as visible, including line feeds.
        Assert.Equal(text.Length, layout.VisibleCharacterCount);
    }

    /// <summary>
    /// Two lines take 24 of the 25 available and a third would need 36. Height still reports all
    /// three lines, and Width is 30 because the blank after each word is not counted.
    /// </summary>
    [Fact]
    public void Truncation_counts_the_characters_of_the_lines_that_fit()
    {
        var layout = new TextLayout();
        layout.Build("aaa bbb ccc", new MonoMeasurer(), 10, false, 1f, 40f, 25f, wrap: true);

        Assert.Equal(3, layout.Lines.Count);
        Assert.Equal(2, layout.VisibleLineCount);
        Assert.Equal(8, layout.VisibleCharacterCount); // "aaa bbb " up to where "ccc" starts
        Assert.Equal(new[] { 0, 4, 8 }, layout.Lines.Select(l => l.Start));
        Assert.Equal(36f, layout.Height);
        Assert.Equal(30f, layout.Width);
    }

    [Fact]
    public void Label_preferred_size_and_best_fit_follow_the_measured_text()
    {
        using var ui = new UiFixture();
        var label = UiFactory.CreateText(ui.Root, "t", "12345", new Vector2(100, 40), fontSize: 20);
        var m = TextMeasurement.Current;
        // Multiplying one advance by five relies on the digits sharing the same width in the
        // current measurer.
        float width = 5 * m.Advance('1', 20, false);
        UiAssert.Near(new Vector2(width, m.LineHeight(20, false)), label.PreferredSize);

        label.SetNativeSize();
        UiAssert.Near(label.PreferredSize, ((RectTransform)label.Transform).Rect.Size);

        label.Value = "a long line that must shrink";
        ((RectTransform)label.Transform).SizeDelta = new Vector2(200, 30);
        // Overflow keeps the text on one line, so the box's width of 200 limits the font size, and
        // the probe below likewise builds without wrapping.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 4;
        label.ResizeTextMaxSize = 60;
        int size = label.ResolvedFontSize;
        var probe = new TextLayout();
        probe.Build(label.Value, m, size, false, 1f, float.PositiveInfinity, float.PositiveInfinity, wrap: false);
        Assert.True(probe.Width <= 200f);
        // One size larger must overflow, which proves that the chosen size is the largest that
        // fits and not merely one that does.
        probe.Build(label.Value, m, size + 1, false, 1f, float.PositiveInfinity, float.PositiveInfinity, wrap: false);
        Assert.True(probe.Width > 200f);
    }
}
