/*
 * Plays a run by simulated keys and frame steps, pauses it by lost focus or by Escape, and
 * compares the board before and after 600 frames. The snapshot and the coin count must match while
 * paused, and the snapshot must differ 30 frames after resuming. The run is then played to its
 * end, so a pause that left the game stuck would show.
 */
using System.Numerics;
using MergeLanes.Engine;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Controls;

/// <summary>A pause in the middle of the run holds every lane where it stood until play resumes.</summary>
public sealed class PausedRunTests
{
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

        // Only the lost-focus case needs this; the menu stays up until Escape closes it in both
        // cases.
        world.Host.Focus.IsFocused = true;
        world.Play.Key(KeyCode.Escape);
        Assert.False(PauseMenu.Instance.IsPaused);
        world.Host.Step(30);
        Assert.NotEqual(before, Snapshot());
        Assert.Contains(world.PlayRunOut(), new[] { Success, Failed });
    }

    /// <summary>
    /// ToList reads the values at once; a lazy query would be evaluated at the comparison and
    /// always match.
    /// </summary>
    private static List<(Vector3 Position, int Hp, Character.State State)> Snapshot() =>
        CharacterGenerator.Instance!.GeneratedCharacters
            .Where(c => c.GameObject.ActiveInHierarchy)
            .Select(c => (c.Transform.Position, c.CurrentHp, c.CurrentState))
            .ToList();
}
