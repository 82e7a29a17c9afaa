/*
 * Plays the real game through a ControlsWorld with gamepad input only: a whole stage from the
 * start screen to the next stage, the cursor's movement at the board's edges, and the pause menu.
 * Each test waits for GameStart, connects the pad, presses A to reach Title and then works the
 * cell cursor. The Pad helper steps three frames per tap, so a press has been read and let go
 * before the next check.
 */
using System.Numerics;
using MergeLanes.Engine;
using static CharacterType;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Controls;

/// <summary>A gamepad plugged in during play does what the mouse does: start, buy, carry units, run, next.</summary>
public sealed class GamepadPlayTests
{
    [Fact]
    public void Stage_one_is_won_with_a_gamepad_plugged_in_at_the_start_screen()
    {
        using var world = new ControlsWorld();
        var pad = world.Host.Gamepad;
        world.StepUntilState(GameStart);
        // The start screen runs a few frames without a pad, so the connection really comes during
        // play.
        world.Host.Step(10);
        pad.Connect();
        world.Play.Pad(GamepadButtons.A);
        world.StepUntilState(Title);
        world.Host.Step(2);

        // X buys a unit, which the generate count confirms.
        world.Play.Pad(GamepadButtons.X);
        Assert.Equal(1, GameParam.Instance!.GenerateCount);

        // The first press only shows the cursor, in the middle of the back row.
        world.Play.Pad(GamepadButtons.DpadLeft);
        Assert.True(world.Cursor.IsShow);
        Assert.Equal((2, 2), (world.Cursor.CellX, world.Cursor.CellY));
        world.Play.Pad(GamepadButtons.DpadLeft);
        // The press before went from column 2 to 1 and this flick goes on to 0. The slight upward
        // tilt of 0.2 must not change the row.
        pad.Flick(new Vector2(-0.9f, 0.2f));
        world.Host.Step(3);
        Assert.Equal((0, 2), (world.Cursor.CellX, world.Cursor.CellY));

        // Picks up the Player_1 at (0, 2); three steps right bring it over its twin at (3, 2), and
        // the second A drops it there, where the two merge into a Player_2.
        world.Play.Pad(GamepadButtons.A);
        world.Play.Pad(GamepadButtons.DpadRight, 3);
        // While a unit is carried the cursor stays on the board.
        world.Play.Pad(GamepadButtons.DpadDown);
        Assert.False(world.Cursor.IsOnRunButton);
        world.Play.Pad(GamepadButtons.A);
        world.Host.Step(2);
        Assert.Equal(Player_2, world.TypeAt(3, 2));
        Assert.Equal(CharacterType.none, world.TypeAt(0, 2));

        // One step below the back row is the run button.
        world.Play.Pad(GamepadButtons.DpadDown);
        Assert.True(world.Cursor.IsOnRunButton);
        Assert.True(world.Cursor.m_runFocus!.ActiveSelf);
        Assert.False(world.Cursor.m_frame!.GameObject.ActiveSelf);
        world.Play.Pad(GamepadButtons.A);
        world.StepUntilState(GameMain.GameState.Game, 120);
        Assert.False(world.Cursor.m_runFocus.ActiveSelf);
        Assert.Equal(Success, world.PlayRunOut());

        // The result state is reached before its next button shows, so pressing A at once would
        // come too early.
        Assert.True(world.Host.StepUntil(() => world.Main.m_result!.m_nextButton!.ActiveSelf, 300));
        world.Play.Pad(GamepadButtons.A);
        Assert.Equal(2, GameParam.Instance.CurrentStage);
        world.StepUntilState(Title, 300);
        Assert.Empty(world.Host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_held_direction_repeats_and_stops_at_the_edge_of_the_board_and_up_leaves_the_run_button()
    {
        using var world = new ControlsWorld(Board.BoardWorld.Save(500, 1, (Player_1, 4, 0)));
        world.StepUntilState(GameStart);
        world.Host.Gamepad.Connect();
        world.Play.Pad(GamepadButtons.A);
        world.StepUntilState(Title);
        world.Host.Step(2);

        world.Play.Pad(GamepadButtons.DpadRight);
        // The press before only showed the cursor at column 2. Held for a second, the stick
        // repeats past the two steps needed, so ending on column 4 shows that the edge stops it.
        world.Host.Gamepad.Stick(new Vector2(1f, 0f));
        world.Host.StepSeconds(1f);
        Assert.Equal((4, 2), (world.Cursor.CellX, world.Cursor.CellY));
        world.Host.Gamepad.Stick(new Vector2(0f, 1f));
        world.Host.StepSeconds(1f);
        // The stick is let go before the D-pad is used, or its repeats would mix with the presses.
        world.Host.Gamepad.Stick(Vector2.Zero);
        world.Host.Step();
        Assert.Equal((4, 0), (world.Cursor.CellX, world.Cursor.CellY));

        // From row 0 two presses reach row 2 and the third goes onto the run button; up then
        // returns to the same column.
        world.Play.Pad(GamepadButtons.DpadDown, 3);
        Assert.True(world.Cursor.IsOnRunButton);
        world.Play.Pad(GamepadButtons.DpadUp);
        Assert.False(world.Cursor.IsOnRunButton);
        Assert.Equal((4, 2), (world.Cursor.CellX, world.Cursor.CellY));
        Assert.Equal(Title, world.State);
    }

    [Fact]
    public void Start_pauses_the_board_keys_wait_behind_the_menu_and_Start_or_A_resumes()
    {
        using var world = new ControlsWorld();
        world.StepUntilState(GameStart);
        world.Host.Gamepad.Connect();
        world.Play.Pad(GamepadButtons.A);
        world.StepUntilState(Title);
        world.Host.Step(2);
        world.Play.Pad(GamepadButtons.DpadLeft);
        Assert.True(world.Cursor.IsShow);
        // Onto the layout's unit at (3, 2).
        world.Play.Pad(GamepadButtons.DpadRight);

        world.Play.Pad(GamepadButtons.Start);
        var pause = PauseMenu.Instance!;
        Assert.True(pause.IsPaused);
        // Game time is compared for exact equality later: it must not advance at all while paused.
        double frozen = world.Host.Runtime.GameTime;
        // Left and X would move the cursor and buy a unit on the board; behind the menu neither
        // may get through.
        world.Play.Pad(GamepadButtons.DpadLeft);
        world.Play.Pad(GamepadButtons.X);
        Assert.Equal((3, 2), (world.Cursor.CellX, world.Cursor.CellY));
        Assert.Equal(0, GameParam.Instance!.GenerateCount);
        Assert.Equal(frozen, world.Host.Runtime.GameTime);

        world.Play.Pad(GamepadButtons.Start);
        Assert.False(pause.IsPaused);
        // Pauses a second time, now to resume with A. The cursor still stands on the unit at (3,
        // 2), so an A that leaked through would pick it up.
        world.Play.Pad(GamepadButtons.Start);
        world.Play.Pad(GamepadButtons.A);
        Assert.False(pause.IsPaused);
        // The press that resumed is not also taken by the board.
        Assert.False(world.Tap.IsCursorCarry);
        // Moving again shows that the board takes input after the resume.
        world.Play.Pad(GamepadButtons.DpadLeft);
        Assert.Equal((2, 2), (world.Cursor.CellX, world.Cursor.CellY));
    }
}
