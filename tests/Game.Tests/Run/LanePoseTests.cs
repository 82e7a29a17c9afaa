/*
 * Covers how an animation pose is spread over the units of one lane, and which unit counts as the
 * front one. Tests place units in a RunWorld, apply a pose through the main controller or directly
 * on the run manager, and read back the played state and the IsRunning flag. No frames are
 * stepped, so what is checked is the immediate effect of the call.
 */
using static MergeLanes.Game.Tests.Run.RunWorld;
using AnimState = AnimController.AnimState;

namespace MergeLanes.Game.Tests.Run;

public sealed class LanePoseTests
{
    // The lane is slots 1 and 2 with slot 0 empty, or all three slots, so the front unit is the first occupied one.
    [Theory]
    [InlineData(AnimState.WaitPose, 0, AnimState.Idle, true, AnimState.WaitPose, false)]
    [InlineData(AnimState.WaitPose, 1, AnimState.Idle, true, AnimState.WaitPose, false)]
    [InlineData(AnimState.Idle, 0, AnimState.Idle, true, AnimState.Idle, false)]
    [InlineData(AnimState.Move, 0, AnimState.Move, true, AnimState.Move, true)]
    [InlineData(AnimState.Victory, 1, AnimState.Victory, true, AnimState.Victory, true)]
    public void A_lane_pose_treats_the_front_unit_apart(AnimState pose, int firstSlot,
        AnimState frontPlays, bool frontRunning, AnimState othersPlay, bool othersRunning)
    {
        using var world = new RunWorld();
        var lane = new List<Character>();
        for (int row = firstSlot; row < 3; row++) lane.Add(world.Player(3, row));
        // Everyone starts out running, so a false flag afterwards can only come from the pose.
        // With WaitPose the front unit plays Idle and keeps running, while the others play
        // WaitPose and stop.
        foreach (var unit in lane) Animator(unit).SetBool("IsRunning", true);
        // A unit in the neighbouring lane, there to show that the pose stays within lane 3.
        var other = world.Player(2, 0);

        // Units reach the lane through the main controller, which hands the pose to the run manager.
        world.Main.SetAnimationLaneCharas(pose, 3);

        Assert.Equal(frontPlays, Playing(lane[0]));
        Assert.Equal(frontRunning, IsRunning(lane[0]));
        for (int i = 1; i < lane.Count; i++)
        {
            Assert.Equal(othersPlay, Playing(lane[i]));
            Assert.Equal(othersRunning, IsRunning(lane[i]));
        }
        Assert.Equal(AnimState.Idle, Playing(other));
    }

    [Fact]
    public void Without_a_run_manager_the_main_controller_logs_and_leaves_the_lane_as_it_is()
    {
        using var world = new RunWorld();
        var unit = world.Player(1, 0);
        world.Main.m_RungameManager = null;

        world.Main.SetAnimationLaneCharas(AnimState.Victory, 1);

        Assert.Equal(AnimState.Idle, Playing(unit));
        Assert.Contains(world.Host.Log.Messages(MergeLanes.Engine.LogLevel.Warning), m => m.Contains("no run manager"));
    }

    /// <summary>
    /// The front place goes by slot, not by life. If the dead unit were skipped, the living one
    /// would be treated as the front and play Idle, still running, instead of WaitPose.
    /// </summary>
    [Fact]
    public void A_dead_unit_still_in_the_front_slot_is_the_front_unit()
    {
        using var world = new RunWorld();
        var dead = world.Player(0, 0);
        var alive = world.Player(0, 1);
        dead.IsDead = true;
        Animator(alive).SetBool("IsRunning", true);

        world.Run.SetAnimationLaneChara(AnimState.WaitPose, 0);

        Assert.Equal(AnimState.Idle, Playing(dead));
        Assert.Equal(AnimState.WaitPose, Playing(alive));
        Assert.False(IsRunning(alive));
    }

    /// <summary>
    /// These poses make no exception for the front unit: slots 0 and 1 both get the state and the
    /// trigger.
    /// </summary>
    [Theory]
    [InlineData(AnimState.Victory, "Victory")]
    [InlineData(AnimState.Death, "Death")]
    public void Victory_and_death_poses_fire_their_trigger_on_every_unit(AnimState pose, string trigger)
    {
        using var world = new RunWorld();
        var a = world.Player(4, 0);
        var b = world.Player(4, 1);

        world.Run.SetAnimationLaneChara(pose, 4);

        foreach (var unit in new[] { a, b })
        {
            Assert.Equal(pose, Playing(unit));
            Assert.True(Animator(unit).IsTriggerSet(trigger));
        }
    }
}
