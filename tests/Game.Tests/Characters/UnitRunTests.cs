/*
 * Drives lanes from the start of a run to a fight, a present box or the goal. A run begins either
 * with StartPlayerCharaRun, which sets up the whole lane, or with MoveStart on single units when a
 * test needs its own target and goal. The front unit heads for its battle target or the goal,
 * while each unit behind it chases the one ahead. States go from Wait to Move to Battle, and a
 * unit that reaches the goal returns to Wait with IsRungameEnd set.
 */
using System.Numerics;
using Common.AudioManagment;
using Common.EffectManagment;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Characters;

/// <summary>Units running their lanes: following, engaging, opening boxes and reaching the goal.</summary>
public class UnitRunTests
{
    /// <summary>
    /// Movement adds up in floating point, so positions are compared within a thousandth.
    /// </summary>
    private static void AssertNear(float expected, float actual) => Assert.InRange(actual, expected - 1e-3f, expected + 1e-3f);

    [Fact]
    public void A_lane_of_three_follows_at_the_chase_distance_behind_a_fighting_leader()
    {
        using var w = new UnitWorld();
        var lead = w.Place(CharacterType.Player_2, 2, 0);
        var second = w.Place(CharacterType.Player_2, 2, 1);
        var third = w.Place(CharacterType.Player_2, 2, 2);
        var enemy = w.Place(CharacterType.Enemy_2, 2, 0);

        w.Run.StartPlayerCharaRun(2);

        Assert.Equal(Character.State.Move, lead.CurrentState);
        Assert.Null(lead.ChaseTarget);
        Assert.Same(lead, second.ChaseTarget);
        Assert.Same(second, third.ChaseTarget);
        Assert.True(w.StepUntil(() => lead.CurrentState == Character.State.Battle));
        Assert.Equal(Character.State.Battle, enemy.CurrentState);
        // These 32 frames let the units behind close up after the leader has stopped.
        w.StepSeconds(4f);

        // The leader does not stop on the enemy but at the battle offset, 1 unit in front of it.
        var place = enemy.Transform.Position + w.Run.m_BattleOffset;
        Assert.True(Mathf.Approximately(place, lead.Transform.Position));
        // The spacing is measured from the unit directly ahead, so with a distance of 2 the third
        // unit stands 4 behind the leader.
        AssertNear(lead.Transform.Position.Z - 2f, second.Transform.Position.Z);
        AssertNear(second.Transform.Position.Z - 2f, third.Transform.Position.Z);
        Assert.Equal(lead.Transform.Position.X, third.Transform.Position.X);
        // At the battle place the front unit idles into its fight and the units behind it take the waiting pose.
        Assert.False(second.AnimController!.AnimCompanion!.GetBool("IsRunning"));
        Assert.Equal(AnimController.AnimState.WaitPose, third.AnimController!.m_eAnimState);
        Assert.True(lead.AnimController!.AnimCompanion!.GetBool("IsBattle"));
    }

    [Fact]
    public void A_front_unit_with_nothing_left_runs_along_its_own_lane_to_the_goal()
    {
        using var w = new UnitWorld();
        var lead = w.Place(CharacterType.Player_2, 0, 0);
        var follower = w.Place(CharacterType.Player_2, 0, 1);
        var offset = w.Run.m_BattleOffset;
        var line = w.Run.m_AttackStartOffset;
        // The goal's X of 1.5 lies off the lane on purpose: the leader must end at X = -2, its own
        // lane, and take just the Y and Z from here.
        var goal = new Vector3(1.5f, 0f, 24f);
        lead.MoveStart(null, 2f, 2f, null, offset, line, goal);
        follower.MoveStart(lead, 2f, 2f, null, offset, line, goal);

        Assert.True(w.StepUntil(() => lead.IsRungameEnd));

        Assert.Equal(Character.State.Wait, lead.CurrentState);
        Assert.True(Mathf.Approximately(new Vector3(-2f, 0f, 24f), lead.Transform.Position));
        Assert.False(follower.IsRungameEnd);
        Assert.Equal(AnimController.AnimState.Victory, lead.AnimController!.m_eAnimState);
        // The follower celebrates along with its leader although it has not reached the goal
        // itself.
        Assert.Equal(AnimController.AnimState.Victory, follower.AnimController!.m_eAnimState);
        // The front unit alone decides for its lane, so the unfinished follower does not hold the
        // result back.
        Assert.True(w.Generator.ExistEnemy());
    }

    [Fact]
    public void A_leader_reaching_the_line_of_an_enemy_that_has_just_died_turns_to_the_next_living_one()
    {
        using var w = new UnitWorld();
        var lead = w.Place(CharacterType.Player_2, 1, 0);
        var first = w.Place(CharacterType.Enemy_3, 1, 0);
        var second = w.Place(CharacterType.Enemy_2, 1, 1);
        w.Run.StartPlayerCharaRun(1);
        Assert.Same(first, lead.BattleTarget);

        // The hit kills at once and takes the enemy off its lane list, while the leader may go on
        // holding it as target; the wait is for the leader to let go.
        first.Damage(100);
        Assert.True(w.StepUntil(() => !ReferenceEquals(lead.BattleTarget, first)));

        Assert.Same(second, lead.BattleTarget);
        Assert.Equal(Character.State.Move, lead.CurrentState);
        Assert.False(lead.AnimController!.AnimCompanion!.GetBool("IsBattle"));
        // The new target is not drawn into a fight until the leader reaches it.
        Assert.Equal(Character.State.Wait, second.CurrentState);
        Assert.True(w.StepUntil(() => lead.CurrentState == Character.State.Battle));
        Assert.Equal(Character.State.Battle, second.CurrentState);
    }

    [Fact]
    public void When_the_leader_and_the_last_enemy_fall_together_the_unit_behind_runs_its_own_lane_to_the_goal()
    {
        // Player_1 (10 HP, attack 5) and Enemy_1 (5 HP, attack 20) kill each other in the first exchange.
        using var w = new UnitWorld();
        var lead = w.Place(CharacterType.Player_1, 1, 0);
        var behind = w.Place(CharacterType.Player_2, 1, 1);
        var enemy = w.Place(CharacterType.Enemy_1, 1, 0);
        // Taken before the run, so that any sideways or upward drift can be measured against the
        // starting place.
        float laneX = behind.Transform.Position.X, groundY = behind.Transform.Position.Y;
        w.Run.StartPlayerCharaRun(1);

        Assert.True(w.StepUntil(() => lead.IsDead));
        Assert.True(enemy.IsDead);
        float widest = 0f, highest = groundY;
        Assert.True(w.StepUntil(() =>
        {
            // The condition doubles as a probe: it records the extremes at each check, where a
            // look at the end position would miss a detour after the flying corpse.
            var p = behind.Transform.Position;
            widest = MathF.Max(widest, MathF.Abs(p.X - laneX));
            highest = MathF.Max(highest, p.Y);
            return behind.IsRungameEnd;
        }, 400));

        Assert.Equal(0f, widest);
        Assert.InRange(highest, groundY, groundY + 0.05f); // the flying body goes several units up
        var goal = w.Run.GoalTrans!.Position + w.Run.m_GoalTargetOffset;
        // Height and depth come from the goal marker plus its offset, while X stays that of the
        // lane.
        Assert.True(Mathf.Approximately(new Vector3(laneX, goal.Y, goal.Z), behind.Transform.Position));
        Assert.Null(behind.BattleTarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_present_box_opens_when_the_leader_reaches_its_line(bool enemyBeyond)
    {
        using var w = new UnitWorld();
        var lead = w.Place(CharacterType.Player_2, 3, 0);
        var box = w.PlaceBox(3, 0);
        if (enemyBeyond) w.Place(CharacterType.Enemy_2, 3, 2);
        var line = box.Transform.Position.Z + w.Run.m_AttackStartOffset.Z;
        var goal = w.GoalPos;
        // Without an enemy beyond, the lookup returns null and the leader is heading for the goal;
        // the box has to be found in both cases.
        lead.MoveStart(null, 2f, 2f, w.Generator.GetNextBattleTarget(3), w.Run.m_BattleOffset, w.Run.m_AttackStartOffset, goal);

        Assert.True(w.StepUntil(() => w.Generator.LaneDatas[3].PresentBoxList.Count == 0));

        // Opened on the first frame that finds the unit on the line, before that frame's step.
        float step = 2f * UnitWorld.Frame;
        // At speed 2 a frame covers 0.25. The unit is first found up to one step past the line and
        // then takes one more, which gives a window from 0.225 to 0.5 past it.
        Assert.InRange(lead.Transform.Position.Z, line + step * 0.9f, line + step * 2f);
        Assert.False(w.Generator.ExistPresentBox());
        Assert.Equal(1, w.PlayedCount(SEParam.SEType.GetItem));
        Assert.Equal(1, w.Effects.PoolCount(EffectParam.EffectType.GetPresent));
        Assert.False(box.IsPresent());
        // The box pays through a pop-up, so the balance is still 0 at the moment it opens.
        Assert.Equal(0, w.Coins);
        w.StepSeconds(1.25f);
        Assert.Equal(box.m_GetMoneyValue, w.Coins);
        Assert.Null(lead.PresentTarget);
    }
}
