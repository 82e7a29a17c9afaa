/*
 * Drives real pointer drags over the board and compares the cells, the generator's lanes, the save
 * file and the tap state afterwards. A press on a unit starts a drag, the hovered cell becomes the
 * drop target, and the release, or a ray without a single clear hit, ends it. A drop then moves
 * the unit, merges it or sends it back, and the lanes and the save must agree with the result.
 * Pointer actions are queued and only play as the host steps, so each test steps enough frames
 * before it asserts.
 */
using System.Numerics;
using Common.AudioManagment;
using Common.EffectManagment;
using MergeLanes.Engine;
using static CharacterType;

namespace MergeLanes.Game.Tests.Board;

/// <summary>Dragging units over the board with the pointer: moves, snaps back and merges.</summary>
public sealed class MergeInteractionTests
{
    // Stage 1 lays out a Player_1 at (0, 2) and another at (3, 2).
    [Fact]
    public void A_drop_on_a_free_cell_moves_the_unit_its_lane_and_its_save()
    {
        using var world = new BoardWorld();
        var unit = world.UnitAt(0, 2)!;
        world.Drag(0, 2, 2, 1);

        Assert.Null(world.UnitAt(0, 2));
        Assert.Same(unit, world.UnitAt(2, 1));
        Assert.Same(world.Stage.GetPlayerCell(2, 1), unit.ParentCell);
        // Column x lies at world x - 2 and row y at -1.5 * (y + 1), so (2, 1) is at (0, 0, -3).
        Assert.Equal(new Vector3(0f, 0f, -3f), unit.Transform.Position);
        // Lanes are indexed by column and their lists by row, so the old slot must be emptied and
        // the new one filled.
        Assert.Null(world.Generator.LaneDatas[0].PlayerCharaList[2]);
        Assert.Same(unit, world.Generator.LaneDatas[2].PlayerCharaList[1]);
        Assert.Equal(new[] { (Player_1, 2, 1), (Player_1, 3, 2) }, world.SavedPlacement());
        Assert.Equal(TapMain.State.TapDown, world.Main.m_tapMain!.CurrentState);
    }

    [Fact]
    public void A_drop_on_its_own_cell_keeps_the_unit_there_and_saves()
    {
        using var world = new BoardWorld();
        // The units of the stage layout are not in the save until a drop writes them.
        Assert.False(File.Exists(world.SavePath) && world.ReadSave().generate_data is { Count: > 0 });
        var unit = world.UnitAt(3, 2)!;
        world.Drag(3, 2, 3, 2);

        Assert.Same(unit, world.UnitAt(3, 2));
        Assert.Same(unit, world.Generator.LaneDatas[3].PlayerCharaList[2]);
        Assert.Equal(new Vector3(1f, 0f, -4.5f), unit.Transform.Position);
        Assert.Equal(new[] { (Player_1, 0, 2), (Player_1, 3, 2) }, world.SavedPlacement());
    }

    /// <summary>
    /// Neither unit may move, and the save must stay identical as text, so even a rewrite with
    /// other content would fail.
    /// </summary>
    [Fact]
    public void A_drop_on_another_kind_snaps_back_and_saves_nothing()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0, 0, (Player_2, 1, 1)));
        var before = File.ReadAllText(world.SavePath);
        var unit = world.UnitAt(0, 2)!;
        var other = world.UnitAt(1, 1)!;
        world.Drag(0, 2, 1, 1);

        Assert.Same(unit, world.UnitAt(0, 2));
        Assert.Same(other, world.UnitAt(1, 1));
        Assert.Equal(new Vector3(-2f, 0f, -4.5f), unit.Transform.Position);
        Assert.Equal(before, File.ReadAllText(world.SavePath));
    }

    [Fact]
    public void A_drop_on_an_equal_kind_merges_into_the_next_level_on_the_drop_cell()
    {
        using var world = new BoardWorld();
        var finger = world.Main.TitleUi!.m_fingerCursor!;
        Assert.True(finger.IsShow);
        var dragged = world.UnitAt(0, 2)!;
        var other = world.UnitAt(3, 2)!;
        // The pool count is compared with its value before the drag, so the test does not depend
        // on how many effects exist at the start.
        int effectsBefore = EffectManager.Instance!.PoolCount(EffectParam.EffectType.Merge);
        world.Drag(0, 2, 3, 2);

        // Both source units are switched off and a different one takes the drop cell, so
        // references to either are stale after a merge.
        Assert.False(dragged.GameObject.ActiveSelf);
        Assert.False(other.GameObject.ActiveSelf);
        Assert.Null(dragged.ParentCell);
        Assert.Null(world.UnitAt(0, 2));
        var merged = world.UnitAt(3, 2)!;
        Assert.Equal(Player_2, merged.CharacterType);
        Assert.Equal(2, merged.LevelNum);
        Assert.Same(merged, world.Generator.LaneDatas[3].PlayerCharaList[2]);
        Assert.Null(world.Generator.LaneDatas[0].PlayerCharaList[2]);
        // Two units became one.
        Assert.Equal(1, world.Generator.GenerateCharacterCount);
        Assert.Equal(new[] { (Player_2, 3, 2) }, world.SavedPlacement());
        Assert.True(EffectManager.Instance.PoolCount(EffectParam.EffectType.Merge) > effectsBefore);
        Assert.False(finger.IsShow);
        Assert.Equal("2", merged.LevelUI!.m_Text!.Value);
        // Exactly one sound is expected. BoardWorld clears the device after the start overlay, so
        // earlier taps are not in the list.
        Assert.Equal(new[] { SoundPlayer.SoundType.LevelUp_Lv2 }, world.PlayedSounds());
    }

    /// <summary>
    /// The counterpart of the merge into level two: the units still combine, but neither the merge
    /// effect nor a SoundPlayer clip is played.
    /// </summary>
    [Fact]
    public void Merging_into_level_five_plays_no_merge_effect()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0, 0, (Player_4, 1, 0), (Player_4, 2, 0)));
        int effectsBefore = EffectManager.Instance!.PoolCount(EffectParam.EffectType.Merge);
        world.Drag(1, 0, 2, 0);
        Assert.Equal(Player_5, world.TypeAt(2, 0));
        Assert.Equal(effectsBefore, EffectManager.Instance.PoolCount(EffectParam.EffectType.Merge));
        Assert.Empty(world.PlayedSounds());
    }

    [Fact]
    public void The_top_level_never_merges_and_is_never_outlined_as_a_partner()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0, 0, (Player_7, 1, 0), (Player_7, 2, 0)));
        var dragged = world.UnitAt(1, 0)!;
        var other = world.UnitAt(2, 0)!;
        var pointer = world.Host.Pointer;
        pointer.Press(world.CellPoint(1, 0));
        for (int i = 1; i <= 7; i++) pointer.MoveTo(Vector2.Lerp(world.CellPoint(1, 0), world.CellPoint(2, 0), i / 7f));
        world.Host.Step(8);
        // Assert.All passes on an empty list, so the outlines must be shown to exist first.
        Assert.NotEmpty(other.m_outLines);
        Assert.All(other.m_outLines, o => Assert.False(o.Enabled));
        pointer.Release();
        world.Host.Step(3);

        Assert.Same(dragged, world.UnitAt(1, 0));
        Assert.Same(other, world.UnitAt(2, 0));
        // A merge would have left three.
        Assert.Equal(4, world.Generator.GenerateCharacterCount); // with the two of the stage layout
    }

    [Fact]
    public void An_equal_unit_under_the_finger_is_outlined_as_partner_until_the_finger_moves_on()
    {
        // Not the layout's pair: the first-merge hint keeps those two outlined while it shows.
        using var world = new BoardWorld(save: BoardWorld.Save(0, 0, (Player_1, 1, 0), (Player_1, 4, 1)));
        var dragged = world.UnitAt(1, 0)!;
        var partner = world.UnitAt(4, 1)!;
        Assert.NotEmpty(partner.m_outLines);
        var pointer = world.Host.Pointer;
        pointer.Press(world.CellPoint(1, 0)).Hold(1);
        world.Host.Step(2);
        // The held unit is outlined too, from the pick-up until the release.
        Assert.All(dragged.m_outLines, o => Assert.True(o.Enabled));

        pointer.MoveTo(world.CellPoint(4, 1)).Hold(1);
        world.Host.Step(2);
        Assert.All(partner.m_outLines, o => Assert.True(o.Enabled));

        // Cell (2, 0) is empty, so the partner's outline goes off while the drag continues.
        pointer.MoveTo(world.CellPoint(2, 0)).Hold(1);
        world.Host.Step(2);
        Assert.All(partner.m_outLines, o => Assert.False(o.Enabled));

        pointer.Release();
        world.Host.Step(3);
        Assert.All(dragged.m_outLines, o => Assert.False(o.Enabled));
        Assert.Same(dragged, world.UnitAt(2, 0));
    }

    [Fact]
    public void While_dragging_the_unit_floats_over_the_finger_and_the_hovered_cell_lights_up()
    {
        using var world = new BoardWorld();
        var unit = world.UnitAt(0, 2)!;
        var pointer = world.Host.Pointer;
        // Press, move and 12 held frames make 14 actions, matched by the 14 steps below. The hold
        // gives the unit time to reach its place above the cell.
        pointer.Press(world.CellPoint(0, 2)).MoveTo(world.CellPoint(1, 1)).Hold(12);
        world.Host.Step(14);

        var target = world.Stage.GetPlayerCell(1, 1)!;
        // The unit hangs one unit above the hovered cell. The small tolerance allows for movement
        // that has not quite finished.
        Assert.True(Vector3.Distance(target.Transform.Position + new Vector3(0f, 1f, 0f), unit.Transform.Position) < 0.02f);
        Assert.True(target.m_cursor!.Color.A > 0.5f);
        Assert.Equal(0f, world.Stage.GetPlayerCell(0, 2)!.m_cursor!.Color.A);
        Assert.Equal(TapMain.State.Tap, world.Main.m_tapMain!.CurrentState);

        pointer.Release();
        // The extra frames let the cell's highlight go fully dark before its alpha is compared
        // with zero.
        world.Host.Step(20);
        Assert.Same(unit, world.UnitAt(1, 1));
        Assert.Equal(0f, target.m_cursor.Color.A);
    }

    [Fact]
    public void A_drag_off_the_grid_drops_on_the_last_hovered_edge_cell()
    {
        using var world = new BoardWorld();
        var unit = world.UnitAt(3, 2)!;
        var pointer = world.Host.Pointer;
        var edge = world.CellPoint(4, 2);
        var beyond = world.ScreenPoint(new Vector3(6f, 0f, -4.5f)); // off the colliders: the ray meets nothing
        // The edge cell is visited for two frames so that it is registered as hovered before the
        // ray leaves the grid.
        pointer.Press(world.CellPoint(3, 2)).MoveTo(edge).MoveTo(edge).MoveTo(beyond).Hold(2);
        world.Host.Step(8);

        // The pointer is still down here: losing the board ends the drag by itself, and the unit
        // drops on the last hovered cell, (4, 2).
        Assert.Same(unit, world.UnitAt(4, 2));
        Assert.Equal(new Vector3(2f, 0f, -4.5f), unit.Transform.Position);
        Assert.Equal(new[] { (Player_1, 0, 2), (Player_1, 4, 2) }, world.SavedPlacement());
        pointer.Release();
        world.Host.Step(2);
    }

    [Fact]
    public void A_drag_that_ends_before_any_cell_was_hovered_leaves_the_unit_on_its_cell()
    {
        using var world = new BoardWorld();
        var unit = world.UnitAt(0, 2)!;
        // The release follows the press directly, so no cell is hovered and there is no drop
        // target. Unlike a drag that ends on its own cell, this writes no save.
        world.Host.Pointer.Press(world.CellPoint(0, 2)).Release();
        world.Host.Step(4);

        Assert.Same(unit, world.UnitAt(0, 2));
        Assert.Equal(new Vector3(-2f, 0f, -4.5f), unit.Transform.Position);
        Assert.Equal(TapMain.State.TapDown, world.Main.m_tapMain!.CurrentState);
        Assert.False(File.Exists(world.SavePath) && world.ReadSave().generate_data is { Count: > 0 });
    }

    [Fact]
    public void A_touch_whose_ray_meets_two_tap_colliders_counts_as_no_hit()
    {
        using var world = new BoardWorld();
        var cell = world.Stage.GetPlayerCell(0, 2)!;
        // A thin box the size of one cell, half a unit above it and on the layer the touch ray
        // tests, so a ray to this cell meets two colliders.
        var extra = new GameObject("Overlap") { Layer = 10 };
        extra.Transform.Position = cell.Transform.Position + new Vector3(0f, 0.5f, 0f);
        extra.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1.5f);
        world.Host.Step();

        var unit = world.UnitAt(0, 2)!;
        world.Drag(0, 2, 2, 1); // the press meets both colliders: nothing starts
        Assert.Same(unit, world.UnitAt(0, 2));
        Assert.Equal(TapMain.State.TapDown, world.Main.m_tapMain!.CurrentState);

        // A drag from elsewhere that crosses the overlap ends there, dropping on the last cell hovered.
        var mover = world.UnitAt(3, 2)!;
        var pointer = world.Host.Pointer;
        // Cell (1, 2) is held for two frames to become the drop target before the pointer enters
        // the overlap at (0, 2).
        pointer.Press(world.CellPoint(3, 2)).MoveTo(world.CellPoint(1, 2)).MoveTo(world.CellPoint(1, 2)).MoveTo(world.CellPoint(0, 2)).Hold(2);
        world.Host.Step(8);
        // Checked before the release: the ambiguous hit has already ended the drag.
        Assert.Same(mover, world.UnitAt(1, 2));
        pointer.Release();
        world.Host.Step(2);
    }

    [Fact]
    public void A_touch_on_the_recruit_button_does_not_reach_the_board()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0));
        var button = MergeLanes.Engine.UI.RectTransformUtility.GetScreenCenter(world.Hud.m_Button!);
        var events = MergeLanes.Engine.UI.EventSystem.Current!;
        // The two points show that the UI check separates the button from the board, so a press on
        // a cell is not swallowed.
        Assert.True(events.IsPointerOverUI(button));
        Assert.False(events.IsPointerOverUI(world.CellPoint(0, 2)));

        world.Host.Pointer.Press(button).Hold(3).Release();
        world.Host.Step(6);
        Assert.Equal(TapMain.State.TapDown, world.Main.m_tapMain!.CurrentState);
    }
}
