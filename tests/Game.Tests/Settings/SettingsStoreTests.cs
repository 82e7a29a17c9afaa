/*
 * Drives the settings store inside a booted headless game and checks both the live effect and what
 * reaches settings.json. A test steps the world to GameStart, changes a setting through
 * SettingsStore.Current, the keyboard or the window, then steps more frames and reads the file
 * back with SettingsFile.Load. The order matters: the store is static, so it is read only after
 * the test's own world has booted, and the file is read only after frames have run. The second
 * class turns background writing on and instead relies on disposing the host before it reads.
 */
using MergeLanes.Engine;
using MergeLanes.Game.Tests.Support;

namespace MergeLanes.Game.Tests.Settings;

/// <summary>The running game's settings apply at once and reach settings.json at the end of the frame.</summary>
public sealed class SettingsStoreTests
{
    [Fact]
    public void Volumes_and_mute_set_the_mixer_and_are_written_at_the_end_of_the_frame()
    {
        using var world = new GameWorld();
        world.StepUntilState(GameMain.GameState.GameStart);
        var store = SettingsStore.Current;

        store.SetMasterVolume(0.5f);
        store.SetEffectVolume(0.5f);
        // Master and group volumes multiply: 0.5 × 0.5 gives 0.25 for effects. The interface
        // volume is untouched and still yields 0.5, so it starts at 1.
        Assert.Equal(0.25f, store.EffectGroup.EffectiveVolume, 3);
        Assert.Equal(0.5f, store.InterfaceGroup.EffectiveVolume, 3);
        store.SetMute(true);
        Assert.Equal(0f, store.InterfaceGroup.EffectiveVolume);
        // No frame has passed since the setters ran, so a file here would mean a setter, or the
        // launch itself, wrote at once.
        Assert.False(File.Exists(SettingsFile.PathIn(world.Host.DataDirectory)));

        world.Host.Step();

        var saved = SettingsFile.Load(world.Host.DataDirectory);
        // The volume stays 0.5 in the file although the mixer is silent: mute is kept as its own
        // value and does not overwrite the volume.
        Assert.Equal(0.5f, saved.MasterVolume);
        Assert.True(saved.Mute);
    }

    [Fact]
    public void Settings_saved_by_one_launch_are_used_by_the_next()
    {
        // The test makes the directory itself because it has to outlive the first world and be
        // handed to the second.
        var dir = Directory.CreateTempSubdirectory("ml-settings-").FullName;
        try
        {
            using (var first = new GameWorld(dataDirectory: dir))
            {
                first.StepUntilState(GameMain.GameState.GameStart);
                SettingsStore.Current.SetInterfaceVolume(0.2f);
                SettingsStore.Current.SetLanguage(Language.Japanese);
                first.Host.Step();
            }
            // Declared inside the try block, so this world is disposed before the finally block
            // deletes the directory it uses.
            using var second = new GameWorld(dataDirectory: dir);
            second.StepUntilState(GameMain.GameState.GameStart);

            Assert.Equal(0.2f, SettingsStore.Current.InterfaceGroup.EffectiveVolume, 3);
            Assert.Equal(Language.Japanese, SettingsStore.Current.Language);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// KeyCode.None marks a key tapped on its own; the other rows hold either Alt key together with
    /// either Enter key.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.F11, KeyCode.None)]
    [InlineData(KeyCode.Return, KeyCode.LeftAlt)]
    [InlineData(KeyCode.KeypadEnter, KeyCode.RightAlt)]
    public void F11_and_alt_enter_toggle_full_screen_and_the_choice_is_kept(KeyCode key, KeyCode modifier)
    {
        using var world = new GameWorld();
        world.StepUntilState(GameMain.GameState.GameStart);
        var keys = world.Host.Keyboard;

        if (modifier == KeyCode.None) keys.Tap(key); else keys.Chord(modifier, key);
        // Four frames must be enough for the press to be seen, the mode to change and the file to
        // be written.
        world.Host.Step(4);

        Assert.True(world.Host.Window.IsFullscreen);
        Assert.True(SettingsFile.Load(world.Host.DataDirectory).Fullscreen);

        if (modifier == KeyCode.None) keys.Tap(key); else keys.Chord(modifier, key);
        world.Host.Step(4);

        Assert.False(world.Host.Window.IsFullscreen);
        // One change per press. The count catches a key that toggles on several frames and happens
        // to end in the right mode.
        Assert.Equal(2, world.Host.Window.FullscreenChanges);
        Assert.False(SettingsFile.Load(world.Host.DataDirectory).Fullscreen);
    }

    [Fact]
    public void Enter_alone_does_not_toggle_full_screen()
    {
        using var world = new GameWorld();
        world.StepUntilState(GameMain.GameState.GameStart);
        world.Host.Keyboard.Tap(KeyCode.Return);
        world.Host.Step(3);

        // The change count is checked rather than the mode, since toggling on and back off would
        // also end up windowed.
        Assert.Equal(0, world.Host.Window.FullscreenChanges);
    }

    [Fact]
    public void A_moved_window_is_written_once_it_has_stood_still()
    {
        using var world = new GameWorld();
        world.StepUntilState(GameMain.GameState.GameStart);
        string path = SettingsFile.PathIn(world.Host.DataDirectory);
        // The window moves on each of these 20 frames, so the wait for it to stand still must keep
        // starting over and nothing may be written.
        for (int x = 0; x < 20; x++)
        {
            world.Host.Window.Placement = new WindowPlacement(200 + x, 80, 600, 1000);
            world.Host.Step();
        }
        Assert.False(File.Exists(path));

        // The placement no longer changes, and one second of that must be long enough for the
        // save.
        world.Host.StepSeconds(1f);

        var saved = SettingsFile.Load(world.Host.DataDirectory);
        // The last x is 200 + 19 = 219; an earlier position in the file would mean the save did
        // not take the final one.
        Assert.Equal((219, 80, 600, 1000), (saved.WindowX, saved.WindowY, saved.WindowWidth, saved.WindowHeight));
    }
}

/// <summary>In the window the settings reach the disk on the save's worker thread; the last change is the one kept.</summary>
public sealed class SettingsInBackgroundTests
{
    [Fact]
    public void A_dragged_volume_is_written_in_the_background_and_its_last_value_kept_at_the_end()
    {
        var dir = Directory.CreateTempSubdirectory("ml-settings-bg-").FullName;
        try
        {
            // The block form of using matters: the host is disposed before the file is read, and
            // by then the last change must be on disk.
            using (var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = GameWorld.FixtureResources, DataDirectory = dir, WriteFilesInBackground = true }))
            {
                GameLauncher.Boot(host.Runtime);
                Assert.True(host.StepUntil(() => GameMain.Instance?.CurrentState == GameMain.GameState.GameStart, 600));
                for (int i = 0; i <= 40; i++)
                {
                    // Rises in steps of 0.0125 from 0 to 0.5, a new value each frame. The last, 40
                    // / 40 × 0.5, is exactly 0.5, so the check below needs no tolerance.
                    SettingsStore.Current.SetMasterVolume(i / 40f * 0.5f);
                    host.Step();
                }
            }

            Assert.Equal(0.5f, SettingsFile.Load(dir).MasterVolume);
            // Looks for leftovers named after the settings file with a further suffix. The
            // settings file itself does not match, as nothing follows its name.
            Assert.DoesNotContain(Directory.GetFiles(dir).Select(Path.GetFileName), n => n!.StartsWith(SettingsFile.FILE_NAME + ".", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
