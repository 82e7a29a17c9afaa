/*
 * Guards the interface texts in two ways. The first class reads the scene builders' source code,
 * picks out label and button texts with a regular expression and looks them up in UiText; it also
 * checks the number placeholders of the translations. The second class starts the real game once
 * per language from a prepared settings file and asks the text layout how many characters fit.
 */
using System.Text.RegularExpressions;
using MergeLanes.Game.Tests.Code;
using MergeLanes.Game.Tests.Support;

namespace MergeLanes.Game.Tests.Settings;

/// <summary>Every text the scene builders put on a label or a button has its Japanese.</summary>
public sealed partial class InterfaceTextTests
{
    [Fact]
    public void Every_label_and_button_text_of_the_scenes_has_a_japanese_translation()
    {
        var scenes = Path.Combine(SourceTree.Root, "src", "Game", "scenes");
        // Works on source text, so it also finds labels that no test ever shows. Only a string
        // literal in the third argument is matched; a text passed as a constant or variable goes
        // unseen. Texts without a letter, such as "0", need no translation and are dropped.
        var texts = Directory.EnumerateFiles(scenes, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => LabelText().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Text: m.Groups["text"].Value)))
            .Where(t => t.Text.Any(char.IsLetter))
            .ToList();

        // Proves the pattern still finds something. Without it, a renamed helper or moved folder
        // would leave the list empty and the next check would pass on nothing.
        Assert.Contains(texts, t => t.Text == "TAP TO START");
        Assert.Empty(texts.Where(t => !UiText.Knows(t.Text)).Select(t => $"{t.File}: \"{t.Text}\""));
    }

    [Fact]
    public void Templates_keep_their_number_in_japanese()
    {
        // A translation that lost its {0} would show the sentence without its number.
        foreach (var english in UiText.EnglishTexts.Where(t => t.Contains("{0}", StringComparison.Ordinal)))
            Assert.Contains("{0}", UiText.In(Language.Japanese, english), StringComparison.Ordinal);
    }

    // The text argument of Label(parent, "Name", "Text", ...) and RoundButton(parent, "Name", "Text", ...).
    [GeneratedRegex(@"\b(?:Label|RoundButton)\(\s*[^,()]+(?:\([^()]*\))?,\s*""[^""]*"",\s*""(?<text>[^""]*)""")]
    private static partial Regex LabelText();
}

/// <summary>In either language every label of the interface shows its whole text inside its rectangle.</summary>
public sealed class InterfaceTextFitTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public void Every_interface_label_shows_its_whole_text(string language)
    {
        var dir = Directory.CreateTempSubdirectory("ml-fit-").FullName;
        try
        {
            // Written before the world is built, so the game starts in this language.
            File.WriteAllText(SettingsFile.PathIn(dir), "{\"language\": \"" + language + "\"}");
            // Declared inside the try, so the world is disposed before the finally block deletes
            // its directory.
            using var world = new GameWorld(dataDirectory: dir);
            world.StepUntilState(GameMain.GameState.GameStart);
            // The problem screens are made when they are needed.
            SaveFailedNote.Show();
            TableErrorScreen.Show("StageData.json", "a test");
            world.Host.Step();
            var runtime = world.Host.Runtime;
            // Both scenes are searched, inactive objects included, so panels that are closed at
            // this moment are measured too.
            var labels = runtime.ActiveScene.Roots.Concat(runtime.PersistentScene.Roots)
                .SelectMany(r => r.GameObject.GetComponentsInChildren<LocalizedLabel>(includeInactive: true))
                .Select(l => l.GameObject.GetComponent<MergeLanes.Engine.UI.Text>()!)
                .ToList();
            // A floor on the count keeps the fit check from passing on an empty or shrunken list.
            Assert.True(labels.Count >= 30, $"only {labels.Count} labels found");

            var cut = labels.Where(t => t.GetLayout().VisibleCharacterCount < t.Value.Length)
                .Select(t => $"\"{t.Value}\" shows {t.GetLayout().VisibleCharacterCount} of {t.Value.Length}");
            Assert.Empty(cut);
            // Line breaks are taken out because the label may hold its text wrapped. A match shows
            // that the Japanese was really in use and that the note shown above is among the
            // measured labels.
            if (language == "ja") Assert.Contains(labels, t => t.Value.Replace("\n", "", StringComparison.Ordinal) == UiText.In(Language.Japanese, SaveFailedNote.TEXT));

            // The recruit button's refusals are set when they happen, into one hint label.
            var hint = runtime.ActiveScene.Roots.SelectMany(r => r.GameObject.GetComponentsInChildren<MergeLanes.Engine.UI.Text>(includeInactive: true))
                .Single(t => t.GameObject.Name == "RecruitHint");
            var layout = new MergeLanes.Engine.UI.TextLayout();
            foreach (var refusal in new[] { UiText.Tr("Need {0} more coins", 1000), UiText.Tr("The board is full: merge to make room"), UiText.Tr("No more recruits") })
            {
                // Lays the refusal out in the hint's own rectangle without bringing about the
                // refusal itself; 1000 stands in the first one as a price of four digits.
                hint.Layout(refusal, hint.RectTransform!.Rect.Size, layout);
                Assert.True(layout.VisibleCharacterCount >= refusal.Length, $"\"{refusal}\" shows {layout.VisibleCharacterCount} of {refusal.Length}");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
