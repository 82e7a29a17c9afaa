using System.Text.RegularExpressions;
using MergeLanes.Game.Tests.Code;

namespace MergeLanes.Game.Tests.Settings;

/// <summary>Every text the scene builders put on a label or a button has its Japanese.</summary>
public sealed partial class InterfaceTextTests
{
    [Fact]
    public void Every_label_and_button_text_of_the_scenes_has_a_japanese_translation()
    {
        var scenes = Path.Combine(SourceTree.Root, "src", "Game", "scenes");
        var texts = Directory.EnumerateFiles(scenes, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => LabelText().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Text: m.Groups["text"].Value)))
            .Where(t => t.Text.Any(char.IsLetter))
            .ToList();

        Assert.Contains(texts, t => t.Text == "TAP TO START");
        Assert.Empty(texts.Where(t => !UiText.Knows(t.Text)).Select(t => $"{t.File}: \"{t.Text}\""));
    }

    [Fact]
    public void Templates_keep_their_number_in_japanese()
    {
        foreach (var english in UiText.EnglishTexts.Where(t => t.Contains("{0}", StringComparison.Ordinal)))
            Assert.Contains("{0}", UiText.In(Language.Japanese, english), StringComparison.Ordinal);
    }

    // The text argument of Label(parent, "Name", "Text", ...) and RoundButton(parent, "Name", "Text", ...).
    [GeneratedRegex(@"\b(?:Label|RoundButton)\(\s*[^,()]+(?:\([^()]*\))?,\s*""[^""]*"",\s*""(?<text>[^""]*)""")]
    private static partial Regex LabelText();
}
