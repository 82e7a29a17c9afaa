using Common.AudioManagment;
using Common.SaveManagment;
using MergeLanes.Engine;

/// <summary>
/// The live settings of a running game: read once from settings.json (or handed over by the launcher),
/// applied at once to the sound, the window and the language, and written back at the end of a frame that changed them.
/// Sound goes through the store's mixer: master (silent when muted), then effects or interface.
/// </summary>
public sealed class SettingsStore : IRuntimeSystem, IFrameStep, IDisposable
{
    public const string MASTER_PARAMETER = "MasterVolume";
    public const string EFFECT_PARAMETER = "EffectVolume";
    public const string INTERFACE_PARAMETER = "InterfaceVolume";

    // A window being dragged or resized moves every frame; it is written once it has stood still this long.
    private const double PLACEMENT_SETTLE_SECONDS = 0.5;

    private GameSettings m_settings = new();
    private Language? m_languageOverride;
    private Language? m_systemLanguage;
    private IWindowControl? m_window;
    private string m_dataDirectory = "";
    private bool m_dirty;

    // A slider being dragged changes the settings every frame; in the window they reach the disk on the save's worker.
    private bool m_inBackground;
    private BackgroundSaveWriter? m_background;
    private bool m_backgroundFailed;
    private WindowPlacement m_seenPlacement;
    private double m_placementMovedAt = double.NegativeInfinity;

    public static SettingsStore Current => EngineRuntime.RequireCurrent().GetSystem<SettingsStore>();

    public AudioMixer Mixer { get; } = new("Settings", MASTER_PARAMETER);
    public AudioMixerGroup EffectGroup { get; private set; } = null!;
    public AudioMixerGroup InterfaceGroup { get; private set; } = null!;

    /// <summary>A copy of the settings as they stand; change them through the setters below.</summary>
    public GameSettings Settings => m_settings.Clone();

    /// <summary>Counts every change, so views can tell that theirs is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>Counts the changes of <see cref="Language"/> alone, so labels redo their text only then.</summary>
    public int LanguageVersion { get; private set; }

    /// <summary>The language the interface is shown in now.</summary>
    public Language Language { get; private set; } = Language.English;

    public bool IsFullscreen => m_window?.IsFullscreen ?? m_settings.Fullscreen;

    void IRuntimeSystem.Attach(EngineRuntime runtime)
    {
        EffectGroup = Mixer.AddGroup("Effect", EFFECT_PARAMETER);
        InterfaceGroup = Mixer.AddGroup("Interface", INTERFACE_PARAMETER);
        m_dataDirectory = runtime.Services.DataDirectory;
        m_inBackground = runtime.Services.WriteFilesInBackground;
        m_window = runtime.Services.Get<IWindowControl>();
        var launch = runtime.Services.Get<SettingsLaunch>();
        m_settings = launch?.Settings.Clone() ?? SettingsFile.Load(m_dataDirectory);
        m_languageOverride = launch?.LanguageOverride;
        m_systemLanguage = launch?.SystemLanguage;
        if (m_window is not null)
        {
            bool full = launch?.FullscreenOverride ?? m_settings.Fullscreen;
            if (m_window.IsFullscreen != full) m_window.SetFullscreen(full);
            m_seenPlacement = m_window.Placement;
        }
        runtime.AddFrameStep(FramePhase.PostLateUpdate, this);
        Apply();
    }

    public void SetMasterVolume(float volume) => Change(s => s.MasterVolume = volume);
    public void SetEffectVolume(float volume) => Change(s => s.EffectVolume = volume);
    public void SetInterfaceVolume(float volume) => Change(s => s.InterfaceVolume = volume);
    public void SetMute(bool mute) => Change(s => s.Mute = mute);

    public void ToggleMute() => SetMute(!m_settings.Mute);

    /// <summary>Chooses the language; it replaces a language given for this launch only.</summary>
    public void SetLanguage(Language language)
    {
        m_languageOverride = null;
        Change(s => s.Language = language);
    }

    public void SetFullscreen(bool fullscreen)
    {
        m_window?.SetFullscreen(fullscreen);
        Change(s => s.Fullscreen = fullscreen);
    }

    public void ToggleFullscreen() => SetFullscreen(!IsFullscreen);

    /// <summary>Writes a change still waiting, now (the game is about to end).</summary>
    public void Flush()
    {
        TakePlacement(force: true);
        if (m_background is not null)
        {
            m_background.Dispose();
            ReportBackgroundFailure();
            m_background = null;
        }
        if (!m_dirty && !m_backgroundFailed) return;
        m_dirty = false;
        m_backgroundFailed = false;
        SettingsFile.Save(m_dataDirectory, m_settings);
    }

    public void Dispose() => Flush();

    void IFrameStep.FrameStep(EngineRuntime runtime)
    {
        if (IsFullscreenChord()) ToggleFullscreen();
        TakePlacement(force: false);
        ReportBackgroundFailure();
        if (runtime.QuitRequested) Flush();
        else if (m_dirty)
        {
            m_dirty = false;
            if (!m_inBackground)
            {
                SettingsFile.Save(m_dataDirectory, m_settings);
                return;
            }
            m_background ??= new BackgroundSaveWriter(new SaveFile.Target(SettingsFile.PathIn(m_dataDirectory)));
            m_background.Submit(SettingsJson.ToUtf8(m_settings));
        }
    }

    private void ReportBackgroundFailure()
    {
        if (m_background?.TakeFailure() is not { } problem) return;
        // Tried again with the next change, or at the end.
        m_backgroundFailed = true;
        Log.Warning($"Settings file {m_background.Target.FullPath} could not be written: {problem}");
    }

    /// <summary>F11, or Enter while an Alt key is held.</summary>
    public static bool IsFullscreenChord() =>
        Input.GetKeyDown(KeyCode.F11)
        || ((Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt))
            && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)));

    private void TakePlacement(bool force)
    {
        if (m_window is null || m_window.IsFullscreen) return;
        var now = m_window.Placement;
        double time = Time.RealtimeSinceStartup;
        if (now != m_seenPlacement)
        {
            m_seenPlacement = now;
            m_placementMovedAt = time;
        }
        if (double.IsNegativeInfinity(m_placementMovedAt)) return;
        if (!force && time - m_placementMovedAt < PLACEMENT_SETTLE_SECONDS) return;
        m_placementMovedAt = double.NegativeInfinity;
        KeepPlacement(now);
    }

    // Apart from the per-frame check: a lambda's captures there would be allocated on every frame.
    private void KeepPlacement(WindowPlacement placement) => Change(s =>
    {
        s.WindowX = placement.X;
        s.WindowY = placement.Y;
        s.WindowWidth = placement.Width;
        s.WindowHeight = placement.Height;
    });

    private void Change(Action<GameSettings> change)
    {
        var before = SettingsJson.ToUtf8(m_settings);
        change(m_settings);
        m_settings.Mend();
        if (before.AsSpan().SequenceEqual(SettingsJson.ToUtf8(m_settings))) return;
        m_dirty = true;
        Apply();
    }

    private void Apply()
    {
        Mixer.SetLinearVolumeToMixerGroup(MASTER_PARAMETER, m_settings.Mute ? 0f : m_settings.MasterVolume);
        Mixer.SetLinearVolumeToMixerGroup(EFFECT_PARAMETER, m_settings.EffectVolume);
        Mixer.SetLinearVolumeToMixerGroup(INTERFACE_PARAMETER, m_settings.InterfaceVolume);
        var chosen = m_languageOverride ?? m_settings.Language;
        var language = chosen == Language.System ? m_systemLanguage ?? SystemLanguage.FromEnvironment() : chosen;
        if (language != Language) LanguageVersion++;
        Language = language;
        Version++;
    }
}
