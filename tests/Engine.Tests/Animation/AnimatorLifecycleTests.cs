/*
 * Checks how an animator's time and state react to speed, time scale, deactivation, disabling,
 * destruction and late changes to its controller. RunController supplies the usual two-state
 * setup. The tests step a rig by frames of 0.125 s, then read the current state, the arm's height,
 * which tells the poses apart, and the event log, which shows when clip time moved.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Animation;

public class AnimatorLifecycleTests
{
    /// <summary>
    /// Idle is added first and is the starting state. Run has no way back, so once entered it
    /// stays, and its events at 0 and 0.5 show in the log that it is playing.
    /// </summary>
    private static AnimatorController RunController(float runSpeed = 1f)
    {
        var controller = new AnimatorController().AddBool("IsRunning");
        var idle = controller.AddState("Idle", AnimRig.Pose("Idle", 0f));
        var clip = AnimRig.Pose("Run", 1f).Event(0f, "Hit").Event(0.5f, "Step");
        var run = controller.AddState("Run", clip, runSpeed);
        idle.AddTransition(run).When("IsRunning");
        return controller;
    }

    /// <summary>
    /// Eight frames of 0.125 s make one second, so the expected time is animator speed times state
    /// speed times time scale, with the scale left out in unscaled mode and a negative speed
    /// treated as zero. At half pace 0.5 is reached on frame 8 instead of 4. At zero pace even the
    /// event at 0 stays silent.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, AnimatorUpdateMode.Normal, 1f, 0f, "")]
    [InlineData(1f, 0f, AnimatorUpdateMode.Normal, 1f, 0f, "")]
    [InlineData(1f, 0f, AnimatorUpdateMode.UnscaledTime, 1f, 1f, "Hit@1 Step@4 Hit@8")]
    [InlineData(0.5f, 1f, AnimatorUpdateMode.Normal, 1f, 0.5f, "Hit@1 Step@8")]
    [InlineData(1f, 1f, AnimatorUpdateMode.Normal, 0.5f, 0.5f, "Hit@1 Step@8")]
    [InlineData(-1f, 1f, AnimatorUpdateMode.Normal, 1f, 0f, "")]
    public void Speed_and_time_scale_set_the_pace_and_zero_freezes_time_and_events(
        float animatorSpeed, float timeScale, AnimatorUpdateMode mode, float stateSpeed, float expectedTime, string expectedCalls)
    {
        var controller = new AnimatorController();
        controller.AddState("Run", AnimRig.Pose("Run", 1f).Event(0f, "Hit").Event(0.5f, "Step"), stateSpeed);
        using var rig = new AnimRig(controller, a =>
        {
            a.Speed = animatorSpeed;
            a.UpdateMode = mode;
        });
        rig.World.Runtime.TimeScale = timeScale;
        rig.Step(8);
        Assert.Equal(expectedTime, rig.Current.NormalizedTime, 5);
        Assert.Equal(expectedCalls, string.Join(" ", rig.Events.Calls));
    }

    [Fact]
    public void Speed_zero_holds_a_cross_fade_where_it_is()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", AnimRig.Pose("Idle", 0f));
        controller.AddState("Run", AnimRig.Pose("Run", 4f));
        using var rig = new AnimRig(controller);
        rig.Animator.CrossFadeInFixedTime("Run", 1f);
        rig.Step(2);
        rig.Animator.Speed = 0f;
        // Two frames are a quarter of the 1 s fade, hence a height of 1 on the way from 0 to 4.
        // Ten more would finish the fade if it ran on a clock of its own.
        rig.Step(10);
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.Equal(1f, rig.Arm.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_deactivated_animator_neither_advances_nor_fires_and_starts_over_when_reactivated()
    {
        using var rig = new AnimRig(RunController());
        rig.Animator.SetBool("IsRunning", true);
        rig.Step(4); // Run from the end of frame 1: its start (Hit) passes in frame 2, its 0.5 (Step) would in frame 5
        Assert.Equal(new[] { "Hit@2" }, rig.Events.Calls);
        Assert.Equal(1f, rig.Arm.Transform.LocalPosition.Y, 5);

        rig.Root.SetActive(false);
        Assert.Equal(Vector3.Zero, rig.Arm.Transform.LocalPosition); // back at rest while hidden
        rig.Animator.Play("Run"); // ignored while inactive
        rig.Step(20);
        Assert.Equal(new[] { "Hit@2" }, rig.Events.Calls);

        rig.Root.SetActive(true);
        Assert.True(rig.Current.IsName("Idle"));
        Assert.Equal(0f, rig.Current.NormalizedTime);
        Assert.False(rig.Animator.GetBool("IsRunning"));
        // These frames would bring Run and another Hit if the old bool or the ignored Play had
        // survived the restart.
        rig.Step(4);
        Assert.True(rig.Current.IsName("Idle"));
        Assert.Equal(new[] { "Hit@2" }, rig.Events.Calls);
    }

    [Fact]
    public void Keeping_the_state_on_disable_resumes_where_it_stopped()
    {
        using var rig = new AnimRig(RunController(), a => a.KeepAnimatorStateOnDisable = true);
        rig.Animator.SetBool("IsRunning", true);
        // Run is entered in frame 1 and stands at 0.25 after frame 3.
        rig.Step(3);
        float before = rig.Current.NormalizedTime;
        rig.Root.SetActive(false);
        Assert.Equal(1f, rig.Arm.Transform.LocalPosition.Y, 5);
        rig.Step(10);
        rig.Root.SetActive(true);
        Assert.True(rig.Current.IsName("Run"));
        Assert.Equal(before, rig.Current.NormalizedTime);
        Assert.True(rig.Animator.GetBool("IsRunning"));
        rig.Step();
        Assert.Equal(before + AnimRig.Frame, rig.Current.NormalizedTime, 5);
    }

    [Fact]
    public void A_disabled_component_stops_and_a_destroyed_one_leaves_the_animation_phase()
    {
        using var rig = new AnimRig(RunController());
        rig.Animator.SetBool("IsRunning", true);
        rig.Step();
        // Hit would be due on frame 2, so an empty log shows that disabling stopped the animator
        // before it.
        rig.Animator.Enabled = false;
        rig.Step(8);
        Assert.Empty(rig.Events.Calls);
        // Enabled again first, so that the silence afterwards comes from the destruction and not
        // from the disabling.
        rig.Animator.Enabled = true;
        Objects.Destroy(rig.Animator);
        rig.Step(8);
        Assert.Empty(rig.Events.Calls);
        Assert.Empty(rig.World.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Changing_a_controller_in_use_rebinds_the_animators_that_play_it()
    {
        var controller = RunController();
        using var rig = new AnimRig(controller);
        rig.Step();
        // The rig has already run a frame with this controller, so Play can reach Spin only if the
        // animator picks up the change.
        controller.AddState("Spin", AnimRig.Pose("Spin", 7f));
        rig.Animator.Play("Spin");
        rig.Step();
        Assert.True(rig.Current.IsName("Spin"));
        Assert.Equal(7f, rig.Arm.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Root_motion_is_a_stored_switch_only()
    {
        using var rig = new AnimRig(RunController());
        rig.Animator.ApplyRootMotion = true;
        rig.Step(4);
        Assert.True(rig.Animator.ApplyRootMotion);
        Assert.Equal(Vector3.Zero, rig.Root.Transform.Position);
    }
}
