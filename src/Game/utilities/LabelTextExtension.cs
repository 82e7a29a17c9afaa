using System.Text.RegularExpressions;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// Sets texts on labels whose font builds its glyph atlas on demand: when the atlas has no room
/// for a new text's characters it is cleared and every text set through here is applied again.
/// </summary>
public static class LabelTextExtension
{
    private static readonly Regex m_ritchTextTagRegex = new("<(.+?)>", RegexOptions.CultureInvariant);

    // One list per thread: the game has one main thread, tests run several worlds side by side.
    [ThreadStatic] private static List<Text>? m_textList;

    private static List<Text> TextList => m_textList ??= new List<Text>();

    public static void SafeSetText(this Text label, string? text)
    {
        if (!label.IsPresent()) return;
        text ??= string.Empty;
        var list = TextList;
        if (!list.Contains(label)) list.Add(label);

        var font = label.ResolvedFont;
        if (font is null || font.TryAddCharacters(StripTags(text)))
        {
            label.SetText(text);
            return;
        }
        font.ClearFontAssetData();
        label.SetText(text);
        ReapplyText();
    }

    private static void ReapplyText()
    {
        var list = TextList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var label = list[i];
            if (!label.IsPresent())
            {
                list.RemoveAt(i);
                continue;
            }
            string current = label.Value;
            string drawn = StripTags(current);
            if (label.ResolvedFont is { } font && !font.TryAddCharacters(drawn, out string missing))
                Log.Error("Add text in atlas failure. Text[" + drawn + "] Missing[" + missing + "]");
            label.SetText(current);
        }
    }

    private static string StripTags(string text) => m_ritchTextTagRegex.Replace(text, string.Empty);
}
