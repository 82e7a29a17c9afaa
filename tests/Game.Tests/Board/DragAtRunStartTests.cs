/*
 * Starts a run while a unit is being dragged and checks that the drag is cancelled, with the unit
 * back on its own cell although the pointer is never released.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

namespace MergeLanes.Game.Tests.Board;

public sealed class DragAtRunStartTests
{
    [Fact]
    public void A_unit_held_when_the_run_starts_goes_back_to_its_cell_and_the_drag_is_forgotten()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(coins: 500, purchases: 1, (CharacterType.Player_1, 1, 0)));
        var unit = world.UnitAt(1, 0)!;
        var cell = world.Stage.GetPlayerCell(1, 0)!;

        // Press the run button, then pick the unit up while the title overlay fades out.
        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(world.Main.TitleButton!));
        // Lets the tap on the run button register before the next press.
        world.Host.Step(2);
        world.Host.Pointer.Press(world.CellPoint(1, 0)).MoveTo(world.CellPoint(2, 1));
        world.Host.Step(3);
        Assert.Equal(TapMain.State.Tap, world.Main.m_tapMain!.CurrentState);
        Assert.True(unit.Transform.Position.Y > 0.5f); // held up in the air

        Assert.True(world.Host.StepUntil(() => world.State == GameMain.GameState.Game, 200));
        // One more frame after the state change lets the board react to it.
        world.Host.Step();

        // TapDown is the state that waits for a new press, so the old drag is over.
        Assert.Equal(TapMain.State.TapDown, world.Main.m_tapMain.CurrentState);
        Assert.Same(unit, cell.GetCharacter());
        Assert.True(unit.Transform.Position.Y < 0.01f, $"unit left at {unit.Transform.Position}");
    }
}
