/*
 * Builds the pause canvas once, hidden, and returns the PauseMenu that drives it. Build adds the
 * PauseMenu before the two panels, because BuildMenu and BuildSettings hook button clicks to its
 * methods and store their key focus in its view; each hands back its panel's object for the same
 * view. Both panels hang from one root, so a single switch hides them together. The settings
 * controls come from VolumeRow and ToggleRow and are kept on a SettingsScreen, which is wired only
 * once they have all been assigned.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using static OverlayParts;

/// <summary>The pause overlay over everything but the problem notes: the menu's three buttons, and the settings screen.</summary>
internal static class PauseMenuScene
{
    internal const int SORTING_ORDER = 1800;

    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.1f, 0.85f);
    private static readonly Color ResumeGreen = new(0.2f, 0.72f, 0.32f);
    private static readonly Color SettingsBlue = new(0.2f, 0.45f, 0.85f);
    private static readonly Color QuitRed = new(0.85f, 0.25f, 0.22f);
    private static readonly Color PanelInk = new(0.08f, 0.09f, 0.16f, 0.96f);
    private static readonly Color Cream = new(1f, 0.96f, 0.86f);
    private static readonly Color Track = new(0.3f, 0.32f, 0.4f);
    private static readonly Color Fill = new(1f, 0.72f, 0.2f);
    private static readonly Color BoxOff = new(0.3f, 0.32f, 0.4f);
    private static readonly Vector2 MenuButton = new(620f, 160f);
    private static readonly Color FocusYellow = new(1f, 0.9f, 0.3f);

    internal static PauseMenu Build()
    {
        var canvas = UiFactory.CreateCanvas("PauseCanvas", sortingOrder: SORTING_ORDER);
        var root = UiFactory.CreateStretched(canvas.Transform, "PauseMenu");
        root.GameObject.AddComponent<PaddingSafeArea>();
        // Takes every touch, so the board and the HUD under it stay untouched while paused.
        var back = UiFactory.CreateImage(root, "Backdrop", new Vector2(1080f, 1920f), Backdrop);
        ((RectTransform)back.Transform).StretchToParent();

        // Sits on the canvas object rather than on the root, so the component stays on an active
        // object when the root is switched off below.
        var pause = canvas.GameObject.AddComponent<PauseMenu>();
        pause.m_view.Root = root.GameObject;
        pause.m_view.Menu = BuildMenu(root, pause);
        pause.m_view.Settings = BuildSettings(root, pause);
        // Only the root needs switching on to show the three buttons: the menu under it is left
        // active, while BuildSettings has already switched its own panel off.
        root.GameObject.SetActive(false);
        return pause;
    }

    private static GameObject BuildMenu(Transform parent, PauseMenu pause)
    {
        var menu = UiFactory.CreateStretched(parent, "Menu");
        Label(menu, "Title", "PAUSED", new Vector2(900f, 160f), 110, Color.White, new Vector2(0f, 420f));
        // The buttons step down by 210 (140, -70, -280) and are 160 tall, which leaves a gap of 50
        // between them.
        var resume = RoundButton(menu, "ResumeButton", "RESUME", MenuButton, ResumeGreen, 66).At(new Vector2(0f, 140f));
        resume.OnClick.AddListener(pause.Resume);
        var settings = RoundButton(menu, "SettingsButton", "SETTINGS", MenuButton, SettingsBlue, 66).At(new Vector2(0f, -70f));
        settings.OnClick.AddListener(pause.OpenSettings);
        var quit = RoundButton(menu, "QuitButton", "QUIT", MenuButton, QuitRed, 66).At(new Vector2(0f, -280f));
        quit.OnClick.AddListener(pause.Quit);
        pause.m_view.MenuFocus = AddKeyFocus(menu, resume, settings, quit);
        return menu.GameObject;
    }

    private static GameObject BuildSettings(Transform parent, PauseMenu pause)
    {
        // The panel takes no touches itself, so a press that misses a control falls to the
        // backdrop behind. Rows are placed from the panel's centre, which leaves 740 units above
        // and below.
        var panel = Panel(parent, "Settings", new Vector2(980f, 1480f), PanelInk).At(Vector2.Zero);
        var screen = panel.GameObject.AddComponent<SettingsScreen>();
        var p = panel.Transform;
        Label(p, "Title", "SETTINGS", new Vector2(900f, 130f), 84, Color.White, new Vector2(0f, 630f));

        screen.m_master = VolumeRow(p, "Master", "Master volume", 460f);
        screen.m_effect = VolumeRow(p, "Effects", "Effects volume", 290f);
        screen.m_interface = VolumeRow(p, "Interface", "Interface volume", 120f);
        screen.m_mute = ToggleRow(p, "Mute", "Mute", -40f);
        screen.m_fullscreen = ToggleRow(p, "FullScreen", "Full screen", -180f);

        Label(p, "LanguageLabel", "Language", new Vector2(860f, 80f), 48, Cream, new Vector2(0f, -320f), alignment: TextAnchor.MiddleLeft);
        string[] names = { "System", "English", "日本語" };
        screen.m_languages = new Button?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Gives x = -300, 0 and 300; at 280 wide the buttons are 20 apart. The "i - 1" centres
            // a row of exactly three, so adding a name means changing this offset too.
            var button = RoundButton(p, "Language" + i, names[i], new Vector2(280f, 110f), SettingsScreen.OtherColor, 46)
                .At(new Vector2((i - 1) * 300f, -420f));
            screen.m_languages[i] = button;
        }

        var back = RoundButton(p, "BackButton", "BACK", new Vector2(520f, 140f), SettingsBlue, 62).At(new Vector2(0f, -610f));
        back.OnClick.AddListener(pause.CloseSettings);
        // Comes after the sliders, toggles and language buttons are assigned, since the screen can
        // reach them only through those fields.
        screen.Wire();
        // The order here is the focus order, so it follows the layout from top to bottom: volumes,
        // toggles, languages, then BACK. A new control has to be added here as well as placed on
        // the panel.
        var items = new List<Selectable?> { screen.m_master, screen.m_effect, screen.m_interface, screen.m_mute, screen.m_fullscreen };
        items.AddRange(screen.m_languages);
        items.Add(back);
        pause.m_view.SettingsFocus = AddKeyFocus(p, items.ToArray());
        // Hidden last, so that showing the root brings up the menu without the settings over it.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>The keys' focus frame over a menu's controls, given in reading order.</summary>
    private static KeyFocus AddKeyFocus(Transform menu, params Selectable?[] items)
    {
        var focus = menu.GameObject.AddComponent<KeyFocus>();
        focus.m_items = items;
        // Starts with no size and hidden; KeyFocus receives its rectangle through m_frame. It is
        // made after the controls so that it comes later among the menu's children and draws over
        // them.
        var frame = UiFactory.CreateImage(menu, "KeyFocus", Vector2.Zero, FocusYellow, UiSprites.Frame);
        frame.Type = Image.ImageType.Sliced;
        // The frame lies over a control, so it must let presses through to it.
        frame.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        focus.m_frame = (RectTransform)frame.Transform;
        return focus;
    }

    /// <summary>A caption over a bar from 0 to 1 that can be pressed anywhere or dragged.</summary>
    private static Slider VolumeRow(Transform parent, string name, string caption, float y)
    {
        // y is the middle of the row, with the caption above it and the bar below. For y = 460 the
        // caption is centred at 505 and the bar at 420.
        Label(parent, name + "Label", caption, new Vector2(860f, 70f), 46, Cream, new Vector2(0f, y + 45f), alignment: TextAnchor.MiddleLeft);
        var track = UiFactory.CreateImage(parent, name + "Slider", new Vector2(840f, 56f), Track, UiSprites.Panel).At(new Vector2(0f, y - 40f));
        track.Type = Image.ImageType.Sliced;
        // The handle is 44 wide and 28 taller than the 56-unit bar, so it stands 84 high, 14 over
        // each edge.
        var slider = SliderBar(track, Fill, 44f, 28f, UiSprites.Panel);
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return slider;
    }

    /// <summary>A caption with a check box at the right; the whole row takes the tap.</summary>
    private static Toggle ToggleRow(Transform parent, string name, string caption, float y)
    {
        // Zero alpha hides the image but keeps it as the toggle's touch area, so it must stay a
        // raycast target.
        var row = UiFactory.CreateImage(parent, name + "Toggle", new Vector2(860f, 110f), new Color(1f, 1f, 1f, 0f)).At(new Vector2(0f, y));
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = row;
        // 700 wide and centred at -80, the caption runs from -430, the row's left edge, to 270,
        // clear of the box that starts at 335.
        Label(row.Transform, "Label", caption, new Vector2(700f, 100f), 50, Cream, new Vector2(-80f, 0f), alignment: TextAnchor.MiddleLeft);
        var box = UiFactory.CreateImage(row.Transform, "Box", new Vector2(90f, 90f), BoxOff, UiSprites.Panel).At(new Vector2(380f, 0f));
        box.Type = Image.ImageType.Sliced;
        box.RaycastTarget = false;
        var check = UiFactory.CreateImage(box.Transform, "Checkmark", new Vector2(56f, 56f), Fill, UiSprites.Panel);
        check.Type = Image.ImageType.Sliced;
        check.RaycastTarget = false;
        toggle.Graphic = check;
        return toggle;
    }
}
