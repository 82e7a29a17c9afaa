/*
 * Plays the pause menu through the same input a player has: keys, taps and window focus on a
 * headless host. Most tests start from AtTitle, find controls by object name with Find and press
 * them with Tap, then read the menu's flags, the runtime's clock and the settings store. Input and
 * focus changes are followed by stepped frames before the result is read. Tests that change
 * settings also load the file from the data directory, to see that the change reached the disk.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;

namespace MergeLanes.Game.Tests.Settings;

/// <summary>Esc and a lost focus stop the game's time behind the pause menu; the menu leads to the settings and to a clean quit.</summary>
public sealed class PauseMenuTests
{
    /// <summary>
    /// Gets past the start overlay to the title and gives it 60 frames to settle. The caller owns
    /// the world and must dispose it.
    /// </summary>
    private static GameWorld AtTitle()
    {
        var world = new GameWorld();
        world.StepUntilState(GameMain.GameState.GameStart);
        world.TapStartOverlay();
        world.StepUntilState(GameMain.GameState.Title);
        world.Host.Step(60);
        return world;
    }

    /// <summary>
    /// Looked up on each use, since each test builds a new world; a missing menu fails with a clear
    /// message.
    /// </summary>
    private static PauseMenu Menu => PauseMenu.Instance ?? throw new InvalidOperationException("no pause menu");

    /// <summary>
    /// Inactive objects are included, so a hidden control can be found and its state checked.
    /// Single throws when no control, or more than one, of this type has the name.
    /// </summary>
    private static T Find<T>(string name) where T : Component =>
        Menu.GameObject.GetComponentsInChildren<T>(includeInactive: true).Single(c => c.GameObject.Name == name);

    /// <summary>
    /// Presses at the control's centre on the screen instead of calling its handler, so the control
    /// must be visible and reachable: the page that holds it has to be open first.
    /// </summary>
    private static void Tap(GameWorld world, Component control)
    {
        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(control));
        world.Host.Step(2);
    }

    [Fact]
    public void Esc_stops_the_games_time_behind_the_menu_and_esc_again_lets_it_run_on()
    {
        using var world = AtTitle();
        world.Host.Keyboard.Tap(KeyCode.Escape);
        world.Host.Step(2);

        Assert.True(Menu.IsPaused);
        Assert.True(Find<Button>("ResumeButton").GameObject.ActiveInHierarchy);
        // The host goes on stepping frames during the pause. Only game time must stand still, so
        // it is compared exactly over 30 frames.
        double frozen = world.Host.Runtime.GameTime;
        world.Host.Step(30);
        Assert.Equal(frozen, world.Host.Runtime.GameTime);
        Assert.Equal(GameMain.GameState.Title, world.State);

        world.Host.Keyboard.Tap(KeyCode.Escape);
        world.Host.Step(2);

        Assert.False(Menu.IsPaused);
        Assert.False(Find<Button>("ResumeButton").GameObject.ActiveInHierarchy);
        Assert.True(world.Host.Runtime.GameTime > frozen);
    }

    [Fact]
    public void Losing_the_focus_pauses_and_getting_it_back_leaves_the_menu_up()
    {
        using var world = AtTitle();
        world.Host.Focus.IsFocused = false;
        world.Host.Step();
        Assert.True(Menu.IsPaused);
        Assert.Equal(0f, world.Host.Runtime.TimeScale);

        // Regaining the focus is not enough to go on: the menu stays for 10 frames and only the
        // resume button sets the time scale back to 1.
        world.Host.Focus.IsFocused = true;
        world.Host.Step(10);
        Assert.True(Menu.IsPaused);

        Tap(world, Find<Button>("ResumeButton"));
        Assert.False(Menu.IsPaused);
        Assert.Equal(1f, world.Host.Runtime.TimeScale);
    }

    [Fact]
    public void A_window_that_opens_without_the_focus_plays_until_it_loses_it()
    {
        using var world = new GameWorld();
        // Set before the first frames are stepped, so the game never sees the focus go away. The
        // pause answers the change from focused to unfocused, not the unfocused state.
        world.Host.Focus.IsFocused = false;
        world.StepUntilState(GameMain.GameState.GameStart);
        world.Host.Step(10);
        Assert.False(Menu.IsPaused);

        // One frame with the focus is needed first, so that the following frame can notice its
        // loss.
        world.Host.Focus.IsFocused = true;
        world.Host.Step();
        world.Host.Focus.IsFocused = false;
        world.Host.Step();
        Assert.True(Menu.IsPaused);
    }

    [Fact]
    public void The_bot_plays_on_when_the_window_loses_the_focus()
    {
        using var world = new GameWorld();
        // No tap on the start overlay follows: the bot holds the pointer and gets to the title
        // itself. With it attached, a lost focus must leave the time scale at 1.
        AutoPlayer.Attach(world.Host.Pointer);
        world.StepUntilState(GameMain.GameState.Title);
        world.Host.Focus.IsFocused = false;
        world.Host.Step(5);

        Assert.False(Menu.IsPaused);
        Assert.Equal(1f, world.Host.Runtime.TimeScale);
    }

    [Fact]
    public void While_paused_the_board_lies_under_the_menus_backdrop_which_takes_its_taps()
    {
        using var world = AtTitle();
        world.Host.Keyboard.Tap(KeyCode.Escape);
        world.Host.Step(2);
        var backdrop = Find<Image>("Backdrop");

        // Half the width and 0.3 of the height is a point over the board; the interface must claim
        // it, or a tap there would reach the units during the pause.
        Assert.True(EventSystem.Current!.IsPointerOverUI(new Vector2(world.Host.Screen.Width / 2f, world.Host.Screen.Height * 0.3f)));
        Assert.True(backdrop.RaycastTarget && backdrop.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_settings_screen_changes_the_settings_at_once_and_esc_steps_back_through_the_menu()
    {
        using var world = AtTitle();
        world.Host.Keyboard.Tap(KeyCode.Escape);
        world.Host.Step(2);
        Tap(world, Find<Button>("SettingsButton"));
        Assert.True(Menu.IsSettingsOpen);

        Tap(world, Find<Toggle>("MuteToggle"));
        Assert.True(SettingsStore.Current.Settings.Mute);
        // Muting acts on the effective volume of the group, checked here without leaving the
        // settings screen.
        Assert.Equal(0f, SettingsStore.Current.EffectGroup.EffectiveVolume);

        Tap(world, Find<Toggle>("FullScreenToggle"));
        Assert.True(world.Host.Window.IsFullscreen);

        // A press at the left end of the master bar sets it near 0.
        var bar = Find<Slider>("MasterSlider");
        // The bar's width is in interface units, and the factor of screen width over 1080 turns it
        // into pixels. Going 0.45 of the width left from the centre lands 5% in from the left end:
        // a bar 400 wide on a 540 pixel screen gives 400 * 0.45 * 0.5 = 90 pixels.
        var left = RectTransformUtility.GetScreenCenter(bar) - new Vector2(((RectTransform)bar.Transform).Rect.Width * 0.45f * world.Host.Screen.Width / 1080f, 0f);
        world.Host.Pointer.Tap(left);
        world.Host.Step(2);
        // The range up to 0.15 leaves room around the 5% aimed at, so the exact inner layout of
        // the slider does not matter.
        Assert.InRange(SettingsStore.Current.Settings.MasterVolume, 0f, 0.15f);

        // Read while the settings screen is still open: changes must be on disk without a
        // confirming step.
        var saved = SettingsFile.Load(world.Host.DataDirectory);
        Assert.True(saved.Mute && saved.Fullscreen);
        Assert.InRange(saved.MasterVolume, 0f, 0.15f);

        // Each press goes back one level: the first from the settings to the menu, the second from
        // the menu to the game.
        world.Host.Keyboard.Tap(KeyCode.Escape);
        world.Host.Step(2);
        Assert.True(Menu.IsPaused);
        Assert.False(Menu.IsSettingsOpen);
        world.Host.Keyboard.Tap(KeyCode.Escape);
        world.Host.Step(2);
        Assert.False(Menu.IsPaused);
    }

    [Fact]
    public void Choosing_japanese_relabels_the_interface_at_once()
    {
        using var world = AtTitle();
        world.Host.Keyboard.Tap(KeyCode.Escape);
        world.Host.Step(2);
        Tap(world, Find<Button>("SettingsButton"));

        Tap(world, Find<Button>("Language2"));

        Assert.Equal(Language.Japanese, SettingsStore.Current.Language);
        Assert.Equal("戻る", Find<Button>("BackButton").GetComponentInChildren<ShadowedLabel>()!.Value);
        // The same label objects are checked again after the switch back to English, so the texts
        // must change in place.
        var run = world.Main.m_title!.GameObject.GetComponentsInChildren<ShadowedLabel>(includeInactive: true);
        Assert.Contains(run, l => l.Value == "ユニットを買うと出撃できます");
        Assert.Contains(run, l => l.Value == "ドラッグで合体！");
        // The run button, hidden until a unit is bought, catches up when it shows.
        var runButton = run.Single(l => !l.GameObject.ActiveInHierarchy);
        Assert.Equal("START RUN", runButton.Value);
        // No frame is stepped before the next check, so the label has to take up the new language
        // at the moment it is activated.
        world.Main.m_TitleButton!.GameObject.SetActive(true);
        Assert.Equal("出撃", runButton.Value);
        Assert.Equal(Language.Japanese, SettingsFile.Load(world.Host.DataDirectory).Language);

        Tap(world, Find<Button>("Language1"));
        Assert.Contains(run, l => l.Value == "DRAG TO MERGE!");
    }

    [Fact]
    public void Quit_ends_the_game_with_the_save_and_the_settings_written()
    {
        using var world = AtTitle();
        world.Host.Keyboard.Tap(KeyCode.Escape);
        world.Host.Step(2);
        Tap(world, Find<Button>("SettingsButton"));
        Tap(world, Find<Toggle>("MuteToggle"));
        // Quit is on the menu page, so the settings must be left before it can be tapped.
        Tap(world, Find<Button>("BackButton"));

        Tap(world, Find<Button>("QuitButton"));

        // On this host quitting only raises a flag, so the test can go on to read the log and the
        // files.
        Assert.True(world.Host.Runtime.QuitRequested);
        Assert.Contains("Quit chosen in the pause menu", world.Log.Messages(LogLevel.Info));
        Assert.True(SettingsFile.Load(world.Host.DataDirectory).Mute);
        Assert.True(File.Exists(Path.Combine(world.Host.DataDirectory, SaveDataManager.SAVE_FILE_NAME)));
    }
}
