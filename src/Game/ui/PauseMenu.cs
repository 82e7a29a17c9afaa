using Common.Singleton;
using MergeLanes.Engine;

/// <summary>
/// Pauses play: Esc or a gamepad's Start, or the window losing the focus, stops the game's time and shows the menu
/// (resume, settings, quit). Esc or Start in the settings goes back to the menu, and in the menu resumes.
/// </summary>
public sealed class PauseMenu : SingletonComponent<PauseMenu>
{
    internal Parts m_view = new();
    private float m_timeScaleBefore = 1f;
    private bool m_wasFocused = true;

    // The bot plays through its own pointer whatever window has the focus; a pause would stop it for good.
    private bool m_followsFocus = true;

    public bool IsPaused { get; private set; }
    public bool IsSettingsOpen => IsPaused && m_view.Settings.IsPresent() && m_view.Settings.ActiveSelf;

    /// <summary>The keys' way through the screen shown now, the menu or the settings; none while playing.</summary>
    public KeyFocus? Focus => !IsPaused ? null : IsSettingsOpen ? m_view.SettingsFocus.OrNull() : m_view.MenuFocus.OrNull();

    protected override void Start()
    {
        m_followsFocus = !Objects.FindFirstObjectOfType<AutoPlayer>().IsPresent();
        m_wasFocused = Application.IsFocused;
    }

    protected override void Update()
    {
        // Only a loss pauses: a window that opens without the focus starts playing all the same.
        bool focused = Application.IsFocused;
        bool lost = m_wasFocused && !focused;
        m_wasFocused = focused;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButtons.Start)) Back();
        else if (lost && m_followsFocus) Pause();
    }

    /// <summary>What Esc (or a pad's Start) does: pause, or step back from the settings, or resume.</summary>
    public void Back()
    {
        if (!IsPaused) Pause();
        else if (IsSettingsOpen) CloseSettings();
        else Resume();
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        m_timeScaleBefore = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        // A unit held by the pointer would otherwise follow it under the menu and drop wherever it is let go.
        var main = GameMain.Instance;
        if (main.IsPresent() && main.m_tapMain.IsPresent()) main.m_tapMain.CancelPointerDrag();
        Show(settings: false);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.TimeScale = m_timeScaleBefore;
        if (m_view.Root.IsPresent()) m_view.Root.SetActive(false);
    }

    public void OpenSettings()
    {
        if (IsPaused) Show(settings: true);
    }

    public void CloseSettings()
    {
        if (IsPaused) Show(settings: false);
    }

    /// <summary>Ends the game the way closing the window does: the host stops, the save and the settings are written.</summary>
    public void Quit()
    {
        Log.Info("Quit chosen in the pause menu");
        Application.Quit();
    }

    private void Show(bool settings)
    {
        if (m_view.Root.IsPresent()) m_view.Root.SetActive(true);
        if (m_view.Menu.IsPresent()) m_view.Menu.SetActive(!settings);
        if (m_view.Settings.IsPresent()) m_view.Settings.SetActive(settings);
    }

    /// <summary>The menu's objects: the whole overlay, the menu's column and the settings screen.</summary>
    internal sealed class Parts
    {
        public GameObject? Root;
        public GameObject? Menu;
        public GameObject? Settings;
        public KeyFocus? MenuFocus;
        public KeyFocus? SettingsFocus;
    }
}
