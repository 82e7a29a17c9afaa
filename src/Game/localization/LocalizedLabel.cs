using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// Keeps a label in the interface's language: sets its text when it starts and whenever the language
/// changes. Japanese is broken into lines with the game's own rules; English wraps as the label does.
/// </summary>
public sealed class LocalizedLabel : Behaviour
{
    internal string m_english = "";
    internal Text? m_text;
    internal Text? m_shadow;
    private int m_version = -1;

    /// <summary>Adds the component to a label whose text is one of the interface's own; other texts are left alone.</summary>
    public static void Attach(Text text, Text? shadow = null)
    {
        if (!UiText.Knows(text.Value)) return;
        var label = text.GameObject.AddComponent<LocalizedLabel>();
        label.m_english = text.Value;
        label.m_text = text;
        label.m_shadow = shadow;
        label.Refresh();
    }

    protected override void Start() => Refresh();

    // A label hidden while the language changed catches up before it is drawn again.
    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (m_version != SettingsStore.Current.LanguageVersion) Refresh();
    }

    private void Refresh()
    {
        var store = SettingsStore.Current;
        m_version = store.LanguageVersion;
        if (!m_text.IsPresent()) return;
        Show(m_text, store.Language, m_english);
        if (m_shadow.IsPresent()) m_shadow.Value = m_text.Value;
    }

    /// <summary>Puts a text of the table into a label in a language.</summary>
    public static void Show(Text label, Language language, string english)
    {
        string text = UiText.In(language, english);
        if (language == Language.Japanese) label.Hyphenation(text);
        else label.SetText(text);
    }
}
