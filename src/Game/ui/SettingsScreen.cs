/*
 * Ties the controls to SettingsStore in both directions. Wire makes a control's change call the
 * store's setter, and Refresh copies the store's values back into the controls. Refresh runs when
 * the screen is enabled and whenever the store's Version differs from the one last shown, so
 * changes made elsewhere appear too. The screen keeps no settings of its own.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The settings screen's controls, kept showing the settings as they stand and applying every change at once.</summary>
public sealed class SettingsScreen : Behaviour
{
    internal static readonly Color ChoiceColor = new(1f, 0.62f, 0.15f);
    internal static readonly Color OtherColor = new(0.3f, 0.33f, 0.42f);

    internal Slider? m_master;
    internal Slider? m_effect;
    internal Slider? m_interface;
    internal Toggle? m_mute;
    internal Toggle? m_fullscreen;

    /// <summary>One button per <see cref="Language"/>, in the enum's order.</summary>
    internal Button?[] m_languages = Array.Empty<Button?>();

    /// <summary>
    /// The store's Version at the last Refresh.
    /// </summary>
    private int m_version = -1;

    /// <summary>Connects the controls to the settings; called once by the builder.</summary>
    internal void Wire()
    {
        if (m_master.IsPresent()) m_master.OnValueChanged.AddListener(v => SettingsStore.Current.SetMasterVolume(v));
        if (m_effect.IsPresent()) m_effect.OnValueChanged.AddListener(v => SettingsStore.Current.SetEffectVolume(v));
        if (m_interface.IsPresent()) m_interface.OnValueChanged.AddListener(v => SettingsStore.Current.SetInterfaceVolume(v));
        if (m_mute.IsPresent()) m_mute.OnValueChanged.AddListener(on => SettingsStore.Current.SetMute(on));
        if (m_fullscreen.IsPresent()) m_fullscreen.OnValueChanged.AddListener(on => SettingsStore.Current.SetFullscreen(on));
        for (int i = 0; i < m_languages.Length; i++)
        {
            // A local of the loop body, so each button's listener keeps its own language;
            // capturing i would give them all its final value.
            var language = (Language)i;
            var button = m_languages[i];
            if (button.IsPresent()) button.OnClick.AddListener(() => SettingsStore.Current.SetLanguage(language));
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (m_version != SettingsStore.Current.Version) Refresh();
    }

    private void Refresh()
    {
        var store = SettingsStore.Current;
        m_version = store.Version;
        var s = store.Settings;
        // Set without notifying: a notification would run the listener from Wire and write the
        // value just read back into the store.
        if (m_master.IsPresent()) m_master.SetValueWithoutNotify(s.MasterVolume);
        if (m_effect.IsPresent()) m_effect.SetValueWithoutNotify(s.EffectVolume);
        if (m_interface.IsPresent()) m_interface.SetValueWithoutNotify(s.InterfaceVolume);
        if (m_mute.IsPresent()) m_mute.SetIsOnWithoutNotify(s.Mute);
        // Fullscreen is read from the store itself, not from its Settings like the other values.
        if (m_fullscreen.IsPresent()) m_fullscreen.SetIsOnWithoutNotify(store.IsFullscreen);
        for (int i = 0; i < m_languages.Length; i++)
        {
            var button = m_languages[i];
            // A missing button is passed over but keeps its index, so the later ones still match
            // their language.
            var look = button.IsPresent() ? button.TargetGraphic : null;
            if (look.IsPresent())
                look.Color = (Language)i == s.Language ? ChoiceColor : OtherColor;
        }
    }
}
