/*
 * Covers StartPlayerCharaRun, which sets a lane's units running and is called again to re-form the
 * lane after losses. The first tests look at a fresh start: who leads, who follows whom, which
 * enemy is targeted and which lanes are touched. The last two change a lane's units or enemies
 * first and check what the same call then does. Most checks read the units straight after the
 * call; only the run to the goal steps frames.
 */
using System.Numerics;
using static MergeLanes.Game.Tests.Run.RunWorld;

namespace MergeLanes.Game.Tests.Run;

public sealed class LaneStartTests
{
    // Slots of lane 2 from row 0 to 2: '.' empty, 'A' alive, 'D' dead but still listed.
    // Expected per slot: 'L' leads, a digit follows the unit in that slot, '-' not started.
    [Theory]
    [InlineData("AAA", "L01")]
    [InlineData("A.A", "L-0")]  // a gap: slot 2 follows slot 0
    [InlineData("DAA", "-L1")]  // a dead leader still in its slot is skipped
    [InlineData("ADA", "L-1")]  // a dead unit ahead is still the one followed
    [InlineData("..A", "--L")]
    [InlineData(".AD", "-L-")]
    public void Lane_start_picks_the_leader_and_who_follows_whom(string slots, string expected)
    {
        using var world = new RunWorld();
        var units = new Character?[3];
        for (int row = 0; row < 3; row++)
        {
            if (slots[row] == '.') continue;
            units[row] = world.Player(2, row);
            units[row]!.IsDead = slots[row] == 'D';
        }
        // The dead enemy stands in the first slot, so picking a target by slot alone would choose
        // it instead of the living one behind.
        var deadEnemy = world.Enemy(2, 0);
        deadEnemy.IsDead = true;
        var enemy = world.Enemy(2, 1);
        // Set before the start, because the call hands the run manager's settings to each unit it
        // starts.
        world.Run.m_ChaseDistance = 1.25f;
        world.Run.m_MoveSpeed = 3f;

        world.Run.StartPlayerCharaRun(2);

        for (int row = 0; row < 3; row++)
        {
            var unit = units[row];
            if (unit is null) continue;
            if (expected[row] == '-')
            {
                Assert.Equal(Character.State.Wait, unit.CurrentState);
                continue;
            }
            Assert.Equal(Character.State.Move, unit.CurrentState);
            // A digit is turned into a slot index by subtracting '0': in "L01" slot 2 expects '1',
            // so it must chase units[1]. A leader must have no chase target.
            Assert.Same(expected[row] == 'L' ? null : units[expected[row] - '0'], unit.ChaseTarget);
            Assert.Same(enemy, unit.BattleTarget); // the first enemy that still stands
            Assert.Equal(1.25f, unit.ChaseDistance);
            Assert.Equal(3f, unit.MoveSpeed);
            Assert.Equal(world.Run.m_BattleOffset, unit.BattleOffset);
            Assert.Equal(world.Run.m_AttackStartOffset, unit.AttackStartOffset);
            Assert.Equal(world.GoalPos, unit.GoalPos);
            Assert.True(IsRunning(unit));
        }
    }

    /// <summary>
    /// Both lanes have a unit and an enemy, so lane 1 stays waiting only because it was not the one
    /// asked for.
    /// </summary>
    [Fact]
    public void Starting_one_lane_leaves_the_other_lanes_alone()
    {
        using var world = new RunWorld();
        var a = world.Player(1, 0);
        var b = world.Player(3, 0);
        world.Enemy(1, 0);
        world.Enemy(3, 0);

        world.Run.StartPlayerCharaRun(3);

        Assert.Equal(Character.State.Wait, a.CurrentState);
        Assert.Equal(Character.State.Move, b.CurrentState);
    }

    [Fact]
    public void A_lane_with_units_and_no_enemy_at_the_start_runs_to_the_goal_and_the_other_lanes_start_too()
    {
        using var world = new RunWorld();
        var front = world.Player(0, 0);
        var back = world.Player(0, 2);
        var fighter = world.Player(1, 0);
        var enemy = world.Enemy(1, 2);
        var later = world.Player(4, 1);
        world.Enemy(4, 0);

        // Passing -1 starts all the lanes with units here, instead of a single one.
        world.Run.StartPlayerCharaRun(-1);

        foreach (var unit in new[] { front, back, fighter, later })
            Assert.Equal(Character.State.Move, unit.CurrentState);
        Assert.Null(front.BattleTarget);
        Assert.Same(front, back.ChaseTarget);
        Assert.Same(enemy, fighter.BattleTarget);

        Assert.True(world.Host.StepUntil(() => front.IsRungameEnd, 200), "the lane without enemies never reached its goal");
        // Only height and depth come from the goal; the unit keeps its lane's X.
        Assert.Equal(new Vector3(front.Transform.Position.X, world.GoalPos.Y, world.GoalPos.Z), front.Transform.Position);
        Assert.Equal(AnimController.AnimState.Victory, Playing(front));
        // The follower gets eight more frames to close up. It then stands one chase distance short
        // of the goal and has not finished, since it stops behind its leader rather than at the
        // goal itself.
        world.Step(8);
        Assert.False(back.IsRungameEnd);
        Assert.Equal(world.GoalPos.Z - world.Run.m_ChaseDistance, back.Transform.Position.Z, 4);
    }

    [Fact]
    public void Re_forming_a_lane_whose_last_unit_fell_makes_its_standing_enemy_idle()
    {
        using var world = new RunWorld();
        var unit = world.Player(2, 0);
        var gone = world.Enemy(2, 0);
        gone.IsDead = true;
        var enemy = world.Enemy(2, 1);
        var behind = world.Enemy(2, 2);
        // All three enemies start in Attack, so the one that turns Idle stands out: the first
        // living one, not the dead one ahead of it nor the one behind.
        foreach (var e in new[] { gone, enemy, behind }) e.SetAnimation(AnimController.AnimState.Attack, true);
        unit.IsDead = true;
        // Marking the unit dead is not enough for this case; it has to leave the lane's list too,
        // so that the lane is empty when re-formed.
        world.RemoveFromLane(unit);

        world.Run.StartPlayerCharaRun(2);

        Assert.Equal(AnimController.AnimState.Idle, Playing(enemy));
        Assert.Equal(AnimController.AnimState.Attack, Playing(behind));
        Assert.Equal(AnimController.AnimState.Attack, Playing(gone));
    }

    [Fact]
    public void Re_forming_a_lane_with_no_enemy_left_puts_it_in_its_running_pose_without_restarting_it()
    {
        using var world = new RunWorld();
        var a = world.Player(2, 0);
        var b = world.Player(2, 1);
        var c = world.Player(2, 2);
        world.Enemy(2, 0);
        world.Run.StartPlayerCharaRun(2);
        // Puts the lane out of its running pose, so the Move state and running flag checked at the
        // end must come from the second start.
        world.Run.SetAnimationLaneChara(AnimController.AnimState.WaitPose, 2);
        a.IsDead = true;
        world.RemoveFromLane(a);
        // With its one enemy taken off the list, the lane has nobody left to fight.
        world.RemoveFromLane(world.Generator.LaneDatas[2].EnemyCharaList[0]);

        world.Run.StartPlayerCharaRun(2);

        // The old link to a is the evidence that the units were not started afresh: a new start
        // would have made b the leader, with no chase target.
        Assert.Same(a, b.ChaseTarget); // b leads by itself now that a is dead
        Assert.Same(b, c.ChaseTarget);
        foreach (var unit in new[] { b, c })
        {
            Assert.True(IsRunning(unit));
            Assert.Equal(AnimController.AnimState.Move, Playing(unit));
        }
    }
}
