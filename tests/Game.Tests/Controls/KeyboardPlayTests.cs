/*
 * Plays the real game with scripted keys: a full stage, the mute key, the pause menu with its
 * settings, and very short key strokes. Other tests set the keys beside the pointer, either
 * comparing the outcome of the same move in two worlds or mixing both in one. The cell cursor is
 * hidden at first, and the first arrow or Enter only shows it; after that arrows move it and Enter
 * picks up or drops. PlayDriver steps the frames that its taps need, while tests that use the
 * keyboard directly step the host themselves.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Game.Tests.Board;
using MergeLanes.Game.Tests.Support;
using static CharacterType;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Controls;

/// <summary>The keyboard does what the mouse does: start, buy, carry units over the cell cursor, run, next.</summary>
public sealed class KeyboardPlayTests
{
    [Fact]
    public void Stage_one_is_won_with_the_keyboard_alone_from_the_start_screen_to_the_next_stage()
    {
        using var world = new ControlsWorld();
        world.StepUntilState(GameStart);
        world.Play.Key(KeyCode.Return);
        world.StepUntilState(Title);
        world.Host.Step(2);

        // No run button before the first purchase, so Space presses nothing.
        world.Play.Key(KeyCode.Space);
        Assert.Equal(Title, world.State);
        Assert.False(world.Main.TitleUi!.IsFade);

        world.Play.Key(KeyCode.B);
        Assert.Equal(1, GameParam.Instance!.GenerateCount);
        // Buying with B is no cursor input, so the cursor stays hidden.
        Assert.False(world.Cursor.IsShow);
        Assert.False(world.Cursor.m_frame!.GameObject.ActiveSelf);

        // Stage 1 lays out a Player_1 at (0, 2) and another at (3, 2).
        world.Play.CursorTo(0, 2);
        Assert.True(world.Cursor.m_frame.GameObject.ActiveSelf);
        world.Play.Key(KeyCode.Return);
        Assert.True(world.Tap.IsCursorCarry);
        world.Play.CursorTo(3, 2);
        // The unit still belongs to (0, 2) while it is carried; only its position follows the
        // cursor, raised by m_tapCharaY above the cell. The board changes at the drop.
        var carried = world.Main.Stage!.GetPlayerCell(0, 2)!.GetCharacter()!;
        var over = world.Main.Stage.GetPlayerCell(3, 2)!.Transform.Position;
        Assert.Equal(new Vector3(over.X, over.Y + world.Tap.m_tapCharaY, over.Z), carried.Transform.Position);
        world.Play.Key(KeyCode.Return);
        world.Host.Step(2);
        Assert.Equal(Player_2, world.TypeAt(3, 2));
        Assert.Equal(CharacterType.none, world.TypeAt(0, 2));
        Assert.False(world.Tap.IsCursorCarry);

        // The purchase has brought up the run button, so the same Space that did nothing before
        // now starts the run.
        world.Play.Key(KeyCode.Space);
        world.StepUntilState(GameMain.GameState.Game, 120);
        Assert.False(world.Cursor.m_frame.GameObject.ActiveSelf);
        Assert.Equal(Success, world.PlayRunOut());

        var next = world.Main.m_result!.m_nextButton!;
        // Enter before the next button shows presses nothing.
        world.Play.Key(KeyCode.Return);
        Assert.Equal(Bonus, world.State);
        // The button shows some time after the Bonus state begins, so the test waits for it before
        // pressing Enter again.
        Assert.True(world.Host.StepUntil(() => next.ActiveSelf, 300));
        world.Play.Key(KeyCode.Return);
        Assert.Equal(2, GameParam.Instance.CurrentStage);
        world.StepUntilState(Title, 300);
        // Nothing was left queued for the pointer, in keeping with a stage won by keys alone.
        Assert.Equal(0, world.Host.Pointer.PendingFrames);
        Assert.Empty(world.Host.Log.Messages(LogLevel.Error));
    }

    // Stage 1's Player_1 at (0, 2) carried onto: a free cell, its own cell, its twin at (3, 2), a Player_2 at (1, 1).
    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, 2)]
    [InlineData(3, 2)]
    [InlineData(1, 1)]
    public void A_unit_carried_with_the_cursor_ends_exactly_as_one_dragged_with_the_pointer(int toX, int toY)
    {
        // The Player_2 at (1, 1) gives the last case a unit of another type to be dropped on.
        var save = BoardWorld.Save(0, 0, (Player_2, 1, 1));
        // Both worlds run on this thread and the game's managers are per thread, so each is read out before the next boots.
        var byPointer = Outcome(save, world => world.Drag(0, 2, toX, toY));
        var byKeys = Outcome(save, world => new PlayDriver(world.Host).Carry(0, 2, toX, toY));

        Assert.Equal(byPointer, byKeys);
    }

    /// <summary>
    /// Plays one move in a new world and flattens what it left behind into one string: the board,
    /// the save file's text, the sounds played, whether the drop was refused and the tap state. One
    /// comparison then covers them all, and a failure shows which part differs. The world is
    /// disposed on return, so only the text outlives it.
    /// </summary>
    private static string Outcome(SaveData save, Action<BoardWorld> play)
    {
        using var world = new BoardWorld(save: save);
        play(world);
        var board = new List<CharacterType>();
        // Goes column by column; the order only has to be the same for both outcomes.
        for (int x = 0; x < GameMain.CELL_X; x++)
            for (int y = 0; y < GameMain.CELL_Y; y++) board.Add(world.TypeAt(x, y));
        return string.Join(",", board) + "|" + File.ReadAllText(world.SavePath) + "|" + string.Join(",", world.PlayedSounds())
            + "|refused " + world.Main.m_tapMain!.m_dropFeedback!.IsRefusing + "|" + world.Main.m_tapMain.CurrentState;
    }

    [Fact]
    public void The_mouse_works_beside_the_cursor_and_hides_it_but_leaves_a_unit_carried_by_the_keys_alone()
    {
        using var world = new BoardWorld();
        var keys = new PlayDriver(world.Host);
        keys.CursorTo(0, 2);
        Assert.True(keys.Cursor.IsShow);

        // The pointer takes the unit from (0, 2) to (2, 1) as usual, and using it hides the
        // cursor.
        world.Drag(0, 2, 2, 1);
        Assert.Equal(Player_1, world.TypeAt(2, 1));
        Assert.False(keys.Cursor.IsShow);

        // The cursor was hidden, so CursorTo first spends an Enter on showing it; the next Enter
        // picks the unit up.
        keys.CursorTo(2, 1);
        keys.Key(KeyCode.Return);
        // A drag with the pointer meanwhile neither takes the carried unit nor moves the other.
        world.Drag(3, 2, 4, 0);
        Assert.True(keys.Cursor.IsShow);
        Assert.Equal(Player_1, world.TypeAt(3, 2));
        keys.CursorTo(4, 1);
        keys.Key(KeyCode.Return);
        world.Host.Step(2);
        Assert.Equal(Player_1, world.TypeAt(4, 1));
        // The unit at (3, 2) never moved, and the carried one went from (2, 1) to (4, 1), in the
        // save as well as on the board.
        Assert.Equal(new[] { (Player_1, 3, 2), (Player_1, 4, 1) }, world.SavedPlacement());
    }

    [Fact]
    public void The_cursor_picks_nothing_up_on_a_cell_that_a_menu_covers_as_a_touch_there_would_not_reach_the_board()
    {
        using var world = new GameWorld(resourceRoot: GameWorld.ShippedResources, debugMenu: true);
        world.StepToTitle();
        var keys = new PlayDriver(world.Host);
        var tap = world.Main.m_tapMain!;
        keys.CursorTo(0, 2);
        // ToggleOpen returns the new state, so true means that the menu is now open over the
        // board.
        Assert.True(DebugMenu.Instance!.ToggleOpen());
        world.Host.Step(2);
        keys.Key(KeyCode.Return);
        Assert.False(tap.IsCursorCarry);

        // Same cell and same key with the menu closed: the pick-up now works, so it was the menu
        // that blocked it.
        DebugMenu.Instance.ToggleOpen();
        world.Host.Step(2);
        keys.Key(KeyCode.Return);
        Assert.True(tap.IsCursorCarry);
    }

    [Fact]
    public void M_mutes_and_unmutes_from_any_screen_and_Alt_Enter_is_left_to_the_window()
    {
        using var world = new ControlsWorld();
        world.StepUntilState(GameStart);
        world.Play.Key(KeyCode.M);
        Assert.True(SettingsStore.Current.Settings.Mute);
        // GetFloat has to find the parameter as well; a missing one would fail here instead of
        // passing as silence.
        Assert.True(SettingsStore.Current.Mixer.GetFloat(SettingsStore.MASTER_PARAMETER, out float db) && db <= AudioMixer.SilenceDb);

        // Enter held with Alt must not count as the start key, so the start screen has not begun
        // to fade; plain Enter then does it.
        world.Host.Keyboard.Chord(KeyCode.LeftAlt, KeyCode.Return);
        world.Host.Step(6);
        Assert.False(world.Main.m_gameStartUi!.IsFade);
        world.Play.Key(KeyCode.Return);
        world.StepUntilState(Title);
        world.Play.Key(KeyCode.M);
        Assert.False(SettingsStore.Current.Settings.Mute);
    }

    [Fact]
    public void The_pause_menu_and_its_settings_are_worked_with_the_keys_down_to_quitting()
    {
        using var world = new ControlsWorld();
        world.StepUntilState(GameStart);
        world.Play.Key(KeyCode.Return);
        world.StepUntilState(Title);
        world.Play.Key(KeyCode.Escape);
        var pause = PauseMenu.Instance!;
        var menu = pause.m_view.MenuFocus!;
        // Resume has the focus from the start, but the frame stays hidden until an arrow is used.
        Assert.False(menu.IsShow);
        Assert.Equal("ResumeButton", menu.Focused!.GameObject.Name);

        // The first press only shows the frame on Resume and the second moves it to Settings.
        world.Play.Key(KeyCode.DownArrow, 2);
        Assert.True(menu.IsShow && menu.m_frame!.GameObject.ActiveInHierarchy);
        Assert.Equal("SettingsButton", menu.Focused!.GameObject.Name);
        world.Play.Key(KeyCode.Return);
        Assert.True(pause.IsSettingsOpen);

        var settings = pause.m_view.SettingsFocus!;
        world.Play.Key(KeyCode.DownArrow);
        world.Play.Key(KeyCode.LeftArrow, 3);
        // Three steps to the left end at 0.7; comparing to three decimals absorbs float rounding.
        Assert.Equal(0.7f, SettingsStore.Current.Settings.MasterVolume, 3);
        world.Play.Key(KeyCode.DownArrow, 3);
        Assert.Equal("MuteToggle", settings.Focused!.GameObject.Name);
        world.Play.Key(KeyCode.Space);
        Assert.True(SettingsStore.Current.Settings.Mute);

        // Back to the menu, which starts again from Resume.
        world.Play.Key(KeyCode.Escape);
        Assert.False(pause.IsSettingsOpen);
        Assert.Equal("ResumeButton", menu.Focused!.GameObject.Name);
        // Goes on down until the focus rests on QuitButton; Enter there asks the runtime to quit.
        world.Play.Key(KeyCode.DownArrow, 10);
        Assert.Equal("QuitButton", menu.Focused!.GameObject.Name);
        world.Play.Key(KeyCode.Return);
        Assert.True(world.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void Keys_tapped_too_quickly_to_be_seen_held_still_move_the_cursor_and_carry()
    {
        using var world = new BoardWorld();
        var keys = world.Host.Keyboard;
        var cursor = world.Main.m_tapMain!.m_cellCursor!;
        // The first Left shows the cursor at (2, 2), the next two bring it to (0, 2), Enter picks
        // up, Up goes to (0, 1) and Enter drops. One lost stroke would end on another cell or
        // leave the unit undropped.
        foreach (var key in new[] { KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.Return, KeyCode.UpArrow, KeyCode.Return })
        {
            // Stroke stands for a key that is down and up again before it can be seen as held,
            // unlike the Tap used by PlayDriver.
            keys.Stroke(key);
            world.Host.Step(2);
        }
        world.Host.Step(2);

        Assert.Equal((0, 1), (cursor.CellX, cursor.CellY));
        Assert.Equal(Player_1, world.TypeAt(0, 1));
        Assert.Equal(CharacterType.none, world.TypeAt(0, 2));
    }
}
