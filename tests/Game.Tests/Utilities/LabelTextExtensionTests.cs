/*
 * Exercises SafeSetText on labels that share a font atlas with room for only four dynamic glyphs.
 * Filling the atlas with one label and then asking for more through another forces a clear, after
 * which the texts set earlier are applied again. The results are read from the label values, the
 * font's dynamic characters and the host's error log.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

namespace MergeLanes.Game.Tests.Utilities;

public sealed class LabelTextExtensionTests : IDisposable
{
    private readonly LabelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>An atlas with room for four glyphs beyond the static ones, drawn by the installed fonts.</summary>
    private static FontAsset SmallAtlas() => new(UiTypeface.System, capacity: 4);

    [Fact]
    public void Characters_already_in_the_atlas_are_set_at_once_without_a_log_line()
    {
        var font = SmallAtlas();
        var label = _world.Label(10f, font: font);
        // Booting may already have logged something, so the count is compared with this one and
        // not with zero.
        int before = _world.Host.Log.Entries.Count;

        label.SafeSetText("<color=red>Coins 120</color>");

        Assert.Equal("<color=red>Coins 120</color>", label.Value);
        Assert.Empty(font.DynamicCharacters);
        Assert.Equal(before, _world.Host.Log.Entries.Count);
    }

    [Fact]
    public void A_full_atlas_is_cleared_and_every_text_set_through_it_is_applied_again()
    {
        var font = SmallAtlas();
        var first = _world.Label(10f, font: font);
        var second = _world.Label(10f, font: font);
        var third = _world.Label(10f, font: font);
        first.SafeSetText("あい");
        second.SafeSetText("<b>うえ</b>");
        // Four kana fill the atlas exactly; the bold tags take no glyphs.
        Assert.Equal(4, font.DynamicCharacters.Count);

        third.SafeSetText("おか");

        // Applied again from the last label to the first: the first no longer finds room.
        Assert.Equal(new[] { "あい", "<b>うえ</b>", "おか" }, new[] { first.Value, second.Value, third.Value });
        Assert.Equal(new[] { 'う', 'え', 'お', 'か' }, font.DynamicCharacters.Select(c => (char)c).Order());
        // After the clear, おか and then うえ take the four places, so あい is the text left out and
        // reported. Its label still keeps its value.
        Assert.Equal(new[] { "Add text in atlas failure. Text[あい] Missing[あい]" }, _world.Host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Destroyed_labels_are_forgotten_when_the_atlas_is_rebuilt()
    {
        var font = SmallAtlas();
        var gone = _world.Label(10f, font: font);
        var kept = _world.Label(10f, font: font);
        gone.SafeSetText("あいう");
        // Destroyed at once, so the label is already gone when the next call rebuilds the atlas.
        Objects.DestroyImmediate(gone.GameObject);

        // あいう holds three of the four places, so these four characters force a clear. They then
        // fit exactly, and applying the destroyed label's text again would overflow and log an
        // error.
        kept.SafeSetText("えおかき");

        Assert.Equal("えおかき", kept.Value);
        Assert.Equal(4, font.DynamicCharacters.Count);
        Assert.Empty(_world.Host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_null_label_or_text_is_ignored()
    {
        var label = _world.Label(10f, font: SmallAtlas());
        // Called as a plain static method so that the label itself can be null.
        LabelTextExtension.SafeSetText(null!, "あ");
        label.SafeSetText(null);
        Assert.Equal("", label.Value);
    }
}
