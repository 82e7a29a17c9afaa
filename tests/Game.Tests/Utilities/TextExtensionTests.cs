using MergeLanes.Engine.UI;

namespace MergeLanes.Game.Tests.Utilities;

public sealed class TextExtensionTests : IDisposable
{
    private readonly LabelWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    // Punctuation, closing brackets, small kana, the prolonged-sound and iteration marks never begin a line:
    // the character before them comes down with them.
    [InlineData("あいう。", 3f, "あい\nう。")]
    [InlineData("あいう」。", 3f, "あい\nう」。")]
    [InlineData("今日は良い天気ですね。", 5f, "今日は良い天気です\nね。")]
    [InlineData("ちょっと待ってください。", 5f, "ちょっと\n待ってください。")]
    [InlineData("山田さんは時々来る。", 6f, "山田さんは\n時々来る。")]
    [InlineData("スーパーマーケット", 3f, "スー\nパー\nマー\nケット")]
    [InlineData("「はい」と言った。", 3f, "「は\nい」と言っ\nた。")]
    [InlineData("本当？うそ！", 2f, "本\n当？う\nそ！")]
    // Nothing forbidden at a line start: the label's own wrapping stands and no break is added.
    [InlineData("吾輩は猫である。名前はまだ無い。", 8f, "吾輩は猫である。名前はまだ無い。")]
    // Runs of dashes and ellipses stay whole.
    [InlineData("あい——だ", 3.2f, "あい\n——だ")]
    [InlineData("あい……。", 4f, "あい\n……。")]
    // The first character of the text is never moved, nor a dash run that starts at index 1.
    [InlineData("あ。いう", 1.05f, "あ。いう")]
    [InlineData("あ——", 1.9f, "あ——")]
    // A forbidden run longer than a line cannot be helped: one break, then the text is left alone.
    [InlineData("いあ」」」」」」", 3f, "い\nあ」」」」」」")]
    public void Lines_never_begin_with_a_forbidden_character_and_runs_stay_whole(string text, float perLine, string expected)
    {
        var label = _world.Label(perLine);

        label.Hyphenation(text);

        Assert.Equal(expected, label.Value);
        var layout = new TextLayout();
        label.Layout(label.Value, new System.Numerics.Vector2(label.RectTransform!.Rect.Width, float.PositiveInfinity), layout);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= label.RectTransform!.Rect.Width, $"a line of {line.Width} in {label.RectTransform!.Rect.Width}"));
    }

    [Theory]
    // A break before the link moves both tags with the word they enclose.
    [InlineData("ああああ。<a href=\"https://example.jp\">詳しく</a>", 4f, "あああ\nあ。<a href=\"https://example.jp\">詳しく</a>")]
    [InlineData("ああああ。<a\u00A0href=\"https://example.jp\">詳しく</a>", 4f, "あああ\nあ。<a\u00A0href=\"https://example.jp\">詳しく</a>")]
    // A break after the link leaves the tags where they were.
    [InlineData("<a href=\"https://example.jp\">詳細</a>はこちらです。", 4f, "<a href=\"https://example.jp\">詳細</a>はこちらで\nす。")]
    // A break inside the link's words stays inside the tags.
    [InlineData("ここを<a href=\"https://example.jp\">押す</a>。", 5f, "ここを<a href=\"https://example.jp\">押\nす</a>。")]
    // Two links come back in place around their words.
    [InlineData("<a href=\"x\">一つ</a>と<a href=\"y\">二つ</a>。", 5f, "<a href=\"x\">一つ</a>と<a href=\"y\">二\nつ</a>。")]
    // An opening tag without its end is measured like other text.
    [InlineData("<a href=\"x\">リンク", 40f, "<a href=\"x\">リンク")]
    public void Hyperlink_tags_are_left_out_of_the_measuring_and_put_back_around_their_words(string text, float perLine, string expected)
    {
        var label = _world.Label(perLine);

        label.Hyphenation(text);

        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void An_empty_text_leaves_the_label_as_it_was()
    {
        var label = _world.Label(3f);
        label.SetText("前のテキスト");

        label.Hyphenation("");
        label.Hyphenation(null);

        Assert.Equal("前のテキスト", label.Value);
    }

    [Theory]
    [InlineData("あいうえおかきくけこさしすせそ", 5f, 2f, "あいうえおかき...")]   // 10 of 15 shown: 7 and the dots
    [InlineData("あいうえおかきくけこ", 5f, 2f, "あいうえおかきくけこ")]       // fits exactly
    [InlineData("Short", 5f, 1f, "Short")]
    [InlineData("あいう", 1f, 1f, ".")]                                      // too little room for three dots
    [InlineData("", 5f, 1f, "")]
    public void A_text_that_does_not_fit_is_cut_and_ends_with_three_dots(string text, float perLine, float lines, string expected)
    {
        var label = _world.Label(perLine, lines);

        label.SetTextWithEllipsis(text);

        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void The_forbidden_line_heads_are_the_eighty_three_listed_units()
    {
        Assert.Equal(83, TextExtension.LINE_HEAD_WARPS.Length);
        Assert.Equal(82, TextExtension.LINE_HEAD_WARPS.Distinct().Count()); // U+31F7 is listed twice
    }
}
