/*
 * Checks the visual answer to a drop through the unit's model, its blink renderer and the hovered
 * cell's cursor colour. Carry leaves the pointer pressed over the target, so a test can look at
 * the hover state before it releases and steps through the animation. The unit itself is placed at
 * once and only its model animates, which is why positions and scales are read from the model's
 * local transform.
 */
using System.Numerics;
using MergeLanes.Engine;
using static CharacterType;

namespace MergeLanes.Game.Tests.Board;

/// <summary>What the board shows in answer to a drag: red over a unit it cannot merge with, a refused unit flying home, a merged one popping in.</summary>
public sealed class DropFeedbackTests
{
    private static Transform Model(Character unit) => unit.AnimController!.Transform;

    /// <summary>Picks a unit up and carries it over another cell without letting go.</summary>
    private static void Carry(BoardWorld world, int fromX, int fromY, int toX, int toY)
    {
        // Seven moves after the press make eight pointer actions, and nine steps play them all
        // with a frame to spare.
        Vector2 a = world.CellPoint(fromX, fromY), b = world.CellPoint(toX, toY);
        world.Host.Pointer.Press(a);
        for (int i = 1; i <= 7; i++) world.Host.Pointer.MoveTo(Vector2.Lerp(a, b, i / 7f));
        world.Host.Step(9);
    }

    private static Color Cursor(BoardWorld world, int x, int y) => world.Stage.GetPlayerCell(x, y)!.m_cursor!.Color;

    [Fact]
    public void A_refused_drop_lights_the_cell_red_then_the_unit_glows_red_flies_home_shakes_and_settles()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0, 0, (Player_1, 1, 1), (Player_2, 3, 1)));
        var unit = world.UnitAt(1, 1)!;
        var modelHome = Model(unit).LocalPosition;
        // Kept to check that the refusal gives the renderer its own material back and does not
        // leave the red one on it.
        var flash = unit.m_blinking!.SharedMaterial;

        Carry(world, 1, 1, 3, 1);
        var cursor = Cursor(world, 3, 1);
        // Only red and green are compared; the cursor's alpha is left out.
        Assert.Equal((StageCell.REFUSED_CURSOR_COLOR.R, StageCell.REFUSED_CURSOR_COLOR.G), (cursor.R, cursor.G));

        world.Host.Pointer.Release();
        world.Host.Step(2);
        // The unit is home at once, the model on its way back from where it was let go.
        Assert.Same(unit, world.UnitAt(1, 1));
        var home = world.Stage.GetPlayerCell(1, 1)!.Transform.Position;
        Assert.Equal(new Vector3(home.X, 0f, home.Z), unit.Transform.Position);
        // The cells are two units apart, so shortly after release the model must still be well
        // away from home. A value near zero would mean it jumped there.
        float first = Vector3.Distance(Model(unit).LocalPosition, modelHome);
        Assert.True(first > 0.5f, $"the model is {first} from home: it snapped");
        Assert.True(unit.m_blinking.Enabled);
        Assert.Same(UnitMaterials.Refused, unit.m_blinking.SharedMaterial);
        world.Host.Step(4);
        // Four frames later the model must be at least 0.1 closer but not home yet, which proves
        // that it travels.
        Assert.InRange(Vector3.Distance(Model(unit).LocalPosition, modelHome), 0.001f, first - 0.1f);

        // Turns the animation's seconds into frames at 60 a second; the two extra frames cover the
        // fraction the cast drops.
        world.Host.Step((int)((DropFeedback.FLY_TIME + DropFeedback.SHAKE_TIME) * 60f) + 2);
        Assert.Equal(modelHome, Model(unit).LocalPosition);
        Assert.False(unit.m_blinking.Enabled);
        Assert.Same(flash, unit.m_blinking.SharedMaterial);
        Assert.Equal(Player_2, world.TypeAt(3, 1));
    }

    [Fact]
    public void Hovering_an_equal_unit_keeps_the_highlight_white_and_the_merged_unit_pops_in_then_settles()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0, 0, (Player_1, 1, 1), (Player_1, 3, 1)));
        Carry(world, 1, 1, 3, 1);
        // Full green means the cursor is not tinted red.
        Assert.Equal(1f, Cursor(world, 3, 1).G);

        world.Host.Pointer.Release();
        world.Host.Step(2);
        var merged = world.UnitAt(3, 1)!;
        Assert.Equal(Player_2, merged.CharacterType);
        // Read two frames after the release, while the pop still enlarges the model. The settled
        // scale read later serves as the reference, so no absolute size is assumed.
        var popped = Model(merged).LocalScale;
        world.Host.Step((int)(DropFeedback.POP_TIME * 60f) + 2);
        var settled = Model(merged).LocalScale;
        Assert.True(popped.X > settled.X * 1.2f, $"popped at {popped.X}, settled at {settled.X}");
    }
}
