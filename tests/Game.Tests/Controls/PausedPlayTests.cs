/*
 * Pauses the real game at an awkward moment, either with Escape or by taking the window's focus
 * away, and checks that nothing moves on until it is resumed. One test pauses while the pointer
 * holds a unit over the board, the other in the middle of a run. Both then resume and play on, so
 * a game that stayed stuck after the pause would fail too.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Game.Tests.Board;
using static CharacterType;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Controls;

/// <summary>A pause holds the game where it stood, in the run and on the board, until play resumes.</summary>
public sealed class PausedPlayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_unit_held_by_the_pointer_when_the_game_pauses_goes_home_instead_of_dropping_under_the_menu(bool byLostFocus)
    {
        using var world = new BoardWorld();
        var from = world.CellPoint(0, 2);
        var to = world.CellPoint(2, 1);
        var unit = world.UnitAt(0, 2)!;
        // Press, three holds, the move and three holds make eight frames, just what the next step
        // runs, so the unit is in mid-air halfway when the pause comes.
        world.Host.Pointer.Press(from).Hold(3).MoveTo((from + to) / 2).Hold(3);
        world.Host.Step(8);

        if (byLostFocus) world.Host.Focus.IsFocused = false;
        else world.Host.Keyboard.Tap(KeyCode.Escape);
        world.Host.Step(3);
        Assert.True(PauseMenu.Instance!.IsPaused);
        // The finger goes on to the free cell and lets go there behind the menu, which would be a
        // valid drop if the unit were still held.
        world.Host.Pointer.MoveTo(to).Hold(2).Release(to);
        world.Host.Step(10);

        Assert.Equal(Player_1, world.TypeAt(0, 2));
        Assert.Equal(CharacterType.none, world.TypeAt(2, 1));
        var home = world.Stage.GetPlayerCell(0, 2)!.Transform.Position;
        // Height is left out; only the place on the board has to match the home cell.
        Assert.Equal((home.X, home.Z), (unit.Transform.Position.X, unit.Transform.Position.Z));

        // Restores the focus for the first case and changes nothing in the other; Escape then
        // closes the menu.
        world.Host.Focus.IsFocused = true;
        world.Host.Keyboard.Tap(KeyCode.Escape);
        world.Host.Step(3);
        Assert.False(PauseMenu.Instance.IsPaused);
        world.Drag(0, 2, 2, 1);
        Assert.Equal(new[] { (Player_1, 2, 1), (Player_1, 3, 2) }, world.SavedPlacement());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_paused_midway_stands_still_behind_the_menu_and_goes_on_when_resumed(bool byLostFocus)
    {
        using var world = new ControlsWorld();
        world.StepUntilState(GameStart);
        world.Play.Key(KeyCode.Return);
        world.StepUntilState(Title);
        world.Host.Step(2);
        world.Play.Key(KeyCode.B);
        world.Play.Key(KeyCode.Space);
        world.StepUntilState(GameMain.GameState.Game, 120);
        // Lets the run get under way, so there is something to freeze.
        world.Host.Step(90);

        if (byLostFocus) world.Host.Focus.IsFocused = false;
        else world.Play.Key(KeyCode.Escape);
        world.Host.Step();
        Assert.True(PauseMenu.Instance!.IsPaused);
        var before = Snapshot();
        int coins = GameParam.Instance!.HavingCoin;

        world.Host.Step(600);

        Assert.Equal(GameMain.GameState.Game, world.State);
        Assert.Equal(before, Snapshot());
        Assert.Equal(coins, GameParam.Instance.HavingCoin);

        world.Host.Focus.IsFocused = true;
        world.Play.Key(KeyCode.Escape);
        Assert.False(PauseMenu.Instance.IsPaused);
        // Half a second of play must change the snapshot, which also shows that the equality above
        // was not met by figures that never change.
        world.Host.Step(30);
        Assert.NotEqual(before, Snapshot());
        Assert.Contains(world.PlayRunOut(), new[] { Success, Failed });
    }

    /// <summary>
    /// Position, hit points and state of the active characters, in the generator's order. Tuples
    /// compare by value and the lists item by item, so a character that appears or vanishes counts
    /// as a difference too.
    /// </summary>
    private static List<(Vector3 Position, int Hp, Character.State State)> Snapshot() =>
        CharacterGenerator.Instance!.GeneratedCharacters
            .Where(c => c.GameObject.ActiveInHierarchy)
            .Select(c => (c.Transform.Position, c.CurrentHp, c.CurrentState))
            .ToList();
}
