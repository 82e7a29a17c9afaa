/*
 * Checks that unit pools, the generator's counters and the lane lists stay in step, in the small
 * scene built by UnitWorld. Place sends a unit through the stage and the generator; the tests then
 * read several views of that unit: its pool's counts, the generator's list of units in play and
 * its lane slot. Disable takes a unit out of play and puts it back on its pool's stack, so these
 * views have to change together. Player slots are fixed rows that may hold null, while the enemy
 * and box lists shrink when something leaves.
 */
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Characters;

/// <summary>Pools, counters and lanes of the character generator.</summary>
public class GeneratorTests
{
    [Fact]
    public void A_pool_grows_on_demand_and_hands_back_the_unit_returned_last()
    {
        using var w = new UnitWorld();
        var pool = w.Generator.m_poolList[0];
        var a = w.Place(CharacterType.Player_1, 0, 0);
        var b = w.Place(CharacterType.Player_1, 1, 0);
        var c = w.Place(CharacterType.Player_1, 2, 0);
        Assert.Equal((3, 0), (pool.GenerateCount, pool.StackCount));
        Assert.Equal(new[] { 1, 2, 3 }, new[] { a.GenerateId, b.GenerateId, c.GenerateId });

        // Returning a and then b leaves b on top of the stack, so the next request takes b and a
        // stays pooled.
        a.Disable(true);
        b.Disable(true);
        Assert.Equal((1, 2), (pool.GenerateCount, pool.StackCount));
        var reused = w.Place(CharacterType.Player_1, 4, 2);

        Assert.Same(b, reused);
        Assert.True(reused.GameObject.ActiveSelf);
        // The id belongs to one handout, not to the object: b had id 2 in its first life and gets
        // 4 now, because 1 to 3 are used up.
        Assert.Equal(4, reused.GenerateId);
        Assert.Equal((2, 1), (pool.GenerateCount, pool.StackCount));
        Assert.Equal(2, w.Generator.GenerateCharacterCount);
    }

    // Lane slots, front row first: '-' empty, 'D' dead but still in its slot, 'R' alive and running, 'F' alive and finished.
    [Theory]
    [InlineData(new[] { "D R -" }, false)]
    [InlineData(new[] { "- F" }, true)]
    [InlineData(new[] { "- F", "R" }, false)]
    [InlineData(new[] { "F R", "D", "F" }, true)]
    [InlineData(new[] { "D" }, false)]
    [InlineData(new string[0], false)]
    public void ExistEnemy_looks_only_at_each_lanes_first_occupied_slot(string[] lanes, bool expected)
    {
        using var w = new UnitWorld();
        for (int lane = 0; lane < lanes.Length; lane++)
        {
            var slots = lanes[lane].Split(' ');
            for (int row = 0; row < slots.Length; row++)
            {
                if (slots[row] == "-") continue;
                var unit = w.Place(CharacterType.Player_2, lane, row);
                // The flag is set directly because a unit that dies through damage gives up its
                // slot, and the 'D' cases need a dead unit still in place.
                unit.IsDead = slots[row] == "D";
                unit.IsRungameEnd = slots[row] == "F";
            }
        }

        // True takes a lane whose front unit is alive and finished, and no lane whose front unit
        // is alive and running. In "F R", "D", "F" the R behind the first F is ignored and the
        // dead lane has no say, so the result is true.
        Assert.Equal(expected, w.Generator.ExistEnemy());
    }

    [Fact]
    public void The_next_battle_target_is_the_earliest_placed_enemy_still_standing()
    {
        using var w = new UnitWorld();
        var first = w.Place(CharacterType.Enemy_2, 1, 0);
        var second = w.Place(CharacterType.Enemy_2, 1, 1);
        Assert.Same(first, w.Generator.GetNextBattleTarget(1));

        // Setting the flag leaves the unit in the enemy list, so the lookup itself has to pass
        // over the dead.
        first.IsDead = true;
        Assert.Same(second, w.Generator.GetNextBattleTarget(1));
        Assert.Null(w.Generator.GetNextBattleTarget(0));
        Assert.Null(w.Generator.GetNextPresentBox(1));
    }

    [Fact]
    public void Player_slots_follow_moves_and_placements()
    {
        using var w = new UnitWorld();
        var unit = w.Place(CharacterType.Player_1, 2, 1);
        var cell = w.Stage.GetPlayerCell(2, 1)!;
        var slots = w.Generator.LaneDatas[2].PlayerCharaList;

        // A move onto the same cell must keep the slot; clearing the old slot after filling the
        // new one would lose the unit.
        w.Generator.ChangeLaneDataList(unit, cell, cell);
        Assert.Same(unit, slots[1]);

        var other = w.Stage.GetPlayerCell(3, 0)!;
        w.Generator.ChangeLaneDataList(unit, cell, other);
        Assert.Null(slots[1]);
        Assert.Same(unit, w.Generator.LaneDatas[3].PlayerCharaList[0]);

        // A placement onto an occupied slot overwrites it.
        var stranger = w.Place(CharacterType.Player_2, 0, 0);
        stranger.SetCell(other);
        // The call gets no coordinates, so the slot follows from the unit's own cell, which is why
        // SetCell comes first.
        w.Generator.SetLaneDataList(stranger, false, null);
        Assert.Same(stranger, w.Generator.LaneDatas[3].PlayerCharaList[0]);
    }

    [Fact]
    public void A_saved_unit_restored_onto_a_filled_cell_sends_the_layouts_unit_back_to_its_pool()
    {
        using var w = new UnitWorld();
        var layout = w.Place(CharacterType.Player_1, 1, 1);
        // The second placement on (1, 1) evicts the first unit as a merge would: hidden and
        // pooled, but not dead.
        var saved = w.Place(CharacterType.Player_3, 1, 1);

        Assert.NotSame(layout, saved);
        Assert.False(layout.GameObject.ActiveSelf);
        Assert.False(layout.IsDead);
        Assert.Same(saved, w.Stage.GetPlayerCell(1, 1)!.GetCharacter());
        Assert.Same(saved, w.Generator.LaneDatas[1].PlayerCharaList[1]);
        Assert.Equal(1, w.Generator.GenerateCharacterCount);
        Assert.Equal(new[] { saved }, w.Generator.GeneratedCharacters);
        Assert.Equal(1, w.Generator.m_poolList[0].StackCount);
    }

    [Fact]
    public void Clearing_the_board_kills_every_unit_then_empties_the_pools()
    {
        using var w = new UnitWorld();
        var units = new[]
        {
            w.Place(CharacterType.Player_1, 0, 0), w.Place(CharacterType.Enemy_2, 0, 0),
            w.Place(CharacterType.Player_2, 3, 2), w.Place(CharacterType.Enemy_4, 4, 1),
        };
        var box = w.PlaceBox(2, 0);
        Assert.True(w.Generator.ExistPresentBox());

        w.Generator.DisableAllChara();
        w.Generator.DeleteAllPlesent();

        Assert.Empty(w.Generator.GeneratedCharacters);
        Assert.False(w.Generator.ExistCharacter());
        Assert.Equal(0, w.Generator.GenerateEnemyCount);
        Assert.False(w.Generator.ExistPresentBox());
        Assert.Empty(w.Generator.LaneDatas[2].PresentBoxList);
        Assert.All(units, u => Assert.Equal(AnimController.AnimState.Death, u.AnimController!.m_eAnimState));
        Assert.True(w.Generator.LaneDatas[0].PlayerCharaList[0] is null && w.Generator.LaneDatas[0].EnemyCharaList.Count == 0);

        w.Generator.UnActiveAllChara();
        // Presence is read after one more frame, once the removal has been carried through.
        w.Step();
        Assert.All(units, u => Assert.False(u.IsPresent()));
        Assert.False(box.IsPresent());
        Assert.All(w.Generator.m_poolList, p => Assert.Equal((0, 0), (p.GenerateCount, p.StackCount)));
    }

    [Fact]
    public void A_counted_unit_needs_a_pool_with_a_template()
    {
        using var w = new UnitWorld();
        w.Generator.m_poolList[1].m_baseObj = null;

        Assert.Null(w.Generator.Generate(1, false));
        // Pools are indexed by kind, so 1 is the pool that lost its template and 99 has no pool.
        // Both requests return null and must leave the counters untouched.
        Assert.Null(w.Generator.Generate(99, false));

        Assert.Equal(0, w.Generator.GenerateCharacterCount);
        Assert.Empty(w.Generator.GeneratedCharacters);
        Assert.Contains(w.Host.Log.Messages(LogLevel.Error), m => m.Contains("Player_2"));
    }
}
