/*
 * Checks the animator's state machine: name hashes, direct requests, transitions by bool, trigger,
 * number and exit time, and clip time past the end. A typical test builds a controller whose
 * states hold the arm at different heights, sets parameters, steps the rig by 0.125 s frames and
 * reads back the state or the height. The first state added plays at the start. Parameters and
 * requests act on the next step, so it matters whether they are set before or after one.
 */
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Animation;

public class AnimatorStateTests
{
    /// <summary>
    /// The constants exceed the largest int, so the unchecked casts keep their bits and give
    /// negative numbers, matching a hash returned as a signed int.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5))]
    [InlineData("a", unchecked((int)0xE40C292C))]
    [InlineData("foobar", unchecked((int)0xBF9CF968))]
    public void Name_hashes_are_32_bit_fnv_1a(string name, int expected)
    {
        Assert.Equal(expected, Animator.StringToHash(name));
    }

    [Fact]
    public void States_are_found_by_hash_and_requests_take_effect_at_the_next_animation_step()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", AnimRig.Pose("Idle", 0f));
        controller.AddState("Attack", AnimRig.Pose("Attack", 1f, loop: false));
        using var rig = new AnimRig(controller);
        rig.Step();
        Assert.True(rig.Current.IsName("Idle"));
        Assert.True(rig.Current.IsName("Base Layer.Idle"));
        Assert.Equal(Animator.StringToHash("Idle"), rig.Current.ShortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), rig.Current.FullPathHash);
        Assert.True(rig.Animator.HasState(0, Animator.StringToHash("Attack")));

        rig.Animator.Play(Animator.StringToHash("Attack"), 0, 0.5f);
        Assert.True(rig.Current.IsName("Idle")); // not yet
        rig.Step();
        Assert.True(rig.Current.IsName("Attack"));
        // One step both applies the request and advances a frame: 0.5 + 0.125 = 0.625.
        Assert.Equal(0.5f + AnimRig.Frame, rig.Current.NormalizedTime, 5);
        Assert.False(rig.Current.IsLooping);
        Assert.Equal(1f, rig.Current.Length);
        Assert.Equal(1f, rig.Arm.Transform.LocalPosition.Y, 5);

        rig.Animator.Play("Missing");
        rig.Step();
        Assert.True(rig.Current.IsName("Attack"));
        Assert.Contains(rig.World.Log.Messages(LogLevel.Warning), m => m.Contains($"state {Animator.StringToHash("Missing")} could not be found"));
    }

    /// <summary>
    /// NaN, negative and infinite starts are taken as 0 by Play and by the cross-fade alike, so one
    /// frame later the time is 0.125.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.5f)]
    [InlineData(float.PositiveInfinity)]
    public void A_start_time_that_is_not_a_time_in_the_clip_starts_at_the_beginning(float start)
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", AnimRig.Pose("Idle", 0f));
        controller.AddState("Run", AnimRig.Pose("Run", 1f));
        using var rig = new AnimRig(controller);
        rig.Animator.Play("Run", 0, start);
        rig.Step();
        Assert.Equal(AnimRig.Frame, rig.Current.NormalizedTime, 5);
        rig.Animator.CrossFadeInFixedTime("Idle", 0.5f, 0, start);
        rig.Step();
        Assert.Equal(AnimRig.Frame, rig.Animator.GetNextAnimatorStateInfo(0).NormalizedTime, 5);
        Assert.Equal(0.75f, rig.Arm.Transform.LocalPosition.Y, 4); // a quarter of the way from Run to Idle
    }

    [Fact]
    public void Bool_parameters_drive_transitions_both_ways()
    {
        var controller = new AnimatorController().AddBool("IsRunning");
        var idle = controller.AddState("Idle", AnimRig.Pose("Idle", 0f));
        var run = controller.AddState("Run", AnimRig.Pose("Run", 1f));
        idle.AddTransition(run).When("IsRunning");
        run.AddTransition(idle).WhenNot("IsRunning");
        using var rig = new AnimRig(controller);

        rig.Step(3);
        Assert.True(rig.Current.IsName("Idle"));
        rig.Animator.SetBool("IsRunning", true);
        Assert.True(rig.Animator.GetBool("IsRunning"));
        rig.Step();
        Assert.True(rig.Current.IsName("Run"));
        // This transition has no fade: in the frame that sees the bool, the pose is already Run's.
        Assert.Equal(1f, rig.Arm.Transform.LocalPosition.Y, 5);
        rig.Step(5);
        Assert.True(rig.Current.IsName("Run"));
        rig.Animator.SetBool(Animator.StringToHash("IsRunning"), false);
        rig.Step();
        Assert.True(rig.Current.IsName("Idle"));
    }

    /// <summary>
    /// Idle leads to Run by the bool, Run to Hit by the trigger, and Hit back to Run at the end of
    /// its 0.5 s clip, which is 4 frames. Idle has no transition on the trigger. The name Hit
    /// serves the trigger, the state, the clip and the event at its start.
    /// </summary>
    private static AnimatorController HitController()
    {
        var controller = new AnimatorController().AddTrigger("Hit").AddBool("IsRunning");
        var idle = controller.AddState("Idle", AnimRig.Pose("Idle", 0f));
        var run = controller.AddState("Run", AnimRig.Pose("Run", 1f));
        var hit = controller.AddState("Hit", new AnimationClip("Hit", 0.5f).Event(0f, "Hit"));
        idle.AddTransition(run).When("IsRunning");
        run.AddTransition(hit).When("Hit");
        hit.AddTransition(run).WithExitTime(1f);
        return controller;
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_that_uses_it()
    {
        using var rig = new AnimRig(HitController());
        rig.Animator.SetBool("IsRunning", true);
        rig.Step();
        rig.Animator.SetTrigger("Hit");
        rig.Step();
        Assert.True(rig.Current.IsName("Hit"));
        Assert.False(rig.Animator.IsTriggerSet("Hit"));
        rig.Step(4);
        Assert.True(rig.Current.IsName("Run"));
        // A trigger left set would send Run into Hit again during these frames and log a second
        // event.
        rig.Step(16);
        Assert.True(rig.Current.IsName("Run"));
        Assert.Single(rig.Events.Calls);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it_and_reset_withdraws_it()
    {
        using var rig = new AnimRig(HitController());
        rig.Animator.SetTrigger("Hit");
        rig.Step(4);
        Assert.True(rig.Current.IsName("Idle")); // no way from Idle tests the trigger
        Assert.True(rig.Animator.IsTriggerSet("Hit"));
        rig.Animator.SetBool("IsRunning", true);
        // Two steps for two transitions: Idle to Run, then Run to Hit with the trigger set
        // earlier.
        rig.Step(2);
        Assert.True(rig.Current.IsName("Hit"));

        // Long enough for Hit to end and return to Run, from where a trigger still set would lead
        // to Hit again.
        rig.Step(8);
        rig.Animator.SetTrigger("Hit");
        rig.Animator.ResetTrigger("Hit");
        rig.Step(4);
        Assert.True(rig.Current.IsName("Run"));
    }

    /// <summary>
    /// At 0.125 s a frame, an exit time of 0.75 is reached on frame 6 and one of 2 on frame 16. In
    /// a loop, 0.5 is reached on frames 4, 12 and so on: a condition set after frame 5 has missed
    /// the first and waits for 1.5 s, frame 12. Without a loop the time only has to be past, so a
    /// condition set after frame 8 is used on frame 9.
    /// </summary>
    [Theory]
    [InlineData(false, 0.75f, 0, 6)]  // no condition to wait for: leaves on the frame 0.75 is reached
    [InlineData(false, 0.5f, 8, 9)]   // a clip that does not loop: past its exit time, leaves once the condition holds
    [InlineData(true, 0.5f, 0, 4)]
    [InlineData(true, 0f, 0, 1)]      // 0 in a loop: the start of the first pass counts
    [InlineData(true, 0.5f, 5, 12)]   // a loop: the exit time counts again only when the next pass reaches it
    [InlineData(true, 0.5f, 4, 12)]   // reached exactly on the frame before the condition: that pass is over
    [InlineData(true, 2f, 0, 16)]     // an exit time past 1 counts once, in the third pass
    public void Exit_time_transitions(bool loop, float exitTime, int conditionAfterFrames, int expectedFrame)
    {
        var controller = new AnimatorController().AddBool("Go");
        var act = controller.AddState("Act", AnimRig.Pose("Act", 1f, loop: loop));
        var idle = controller.AddState("Idle", AnimRig.Pose("Idle", 0f));
        act.AddTransition(idle).WithExitTime(exitTime).When("Go");
        using var rig = new AnimRig(controller);
        if (conditionAfterFrames == 0) rig.Animator.SetBool("Go", true);
        int frame = 0;
        // The cap ends the loop when the transition does not happen; the assert then reports 40.
        while (frame < 40 && rig.Current.IsName("Act"))
        {
            rig.Step();
            frame++;
            // Set after the step, so the next frame is the first to see it. After frame 4 that is
            // too late for the exit time reached in that same frame.
            if (frame == conditionAfterFrames) rig.Animator.SetBool("Go", true);
        }
        Assert.Equal(expectedFrame, frame);
    }

    [Theory]
    [InlineData(true, 0.5f)]   // a quarter into the second pass
    [InlineData(false, 1f)]    // held at the last key
    public void Normalized_time_grows_past_1_while_the_pose_loops_or_holds(bool loop, float expectedArmY)
    {
        // The arm rises from 0 to 1 in the first half of the clip, and the last key is at 0.5. Ten
        // frames give 1.25: the loop shows the pose at 0.25, height 0.5, while the held clip keeps
        // height 1.
        var clip = new AnimationClip("Ramp", 1f, loop).Move("Body/ArmR", 0f, (0, 0, 0)).Key(0.5f, (0, 1, 0)).Linear().Clip;
        var controller = new AnimatorController();
        controller.AddState("Ramp", clip);
        using var rig = new AnimRig(controller);
        rig.Step(10);
        Assert.Equal(1.25f, rig.Current.NormalizedTime, 5);
        Assert.Equal(expectedArmY, rig.Arm.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Parameter_mistakes_are_logged_and_change_nothing()
    {
        using var rig = new AnimRig(HitController());
        rig.Animator.SetBool("Nope", true);
        rig.Animator.SetBool("Hit", true);
        rig.Animator.SetFloat("IsRunning", 1f);
        var warnings = rig.World.Log.Messages(LogLevel.Warning).ToList();
        Assert.Contains("Animator on 'Unit': parameter 'Nope' does not exist.", warnings);
        Assert.Contains("Animator on 'Unit': parameter 'Hit' is a Trigger, not a Bool.", warnings);
        Assert.Contains("Animator on 'Unit': parameter 'IsRunning' is a Bool, not a Float.", warnings);
        // Hit and IsRunning do exist, so a call of the wrong kind could have changed them despite
        // the warning.
        Assert.False(rig.Animator.IsTriggerSet("Hit"));
        Assert.False(rig.Animator.GetBool("IsRunning"));
    }

    [Fact]
    public void Float_and_int_conditions_compare_with_their_threshold()
    {
        var controller = new AnimatorController().AddFloat("Speed").AddInt("Combo");
        var idle = controller.AddState("Idle", AnimRig.Pose("Idle", 0f));
        var run = controller.AddState("Run", AnimRig.Pose("Run", 1f));
        var spin = controller.AddState("Spin", AnimRig.Pose("Spin", 2f));
        idle.AddTransition(run).When("Speed", AnimatorConditionMode.Greater, 0.5f);
        run.AddTransition(spin).When("Combo", AnimatorConditionMode.Equals, 3f);
        using var rig = new AnimRig(controller);
        // Exactly the threshold: Greater is strict, so 0.5 does not pass and 0.6 does.
        rig.Animator.SetFloat("Speed", 0.5f);
        rig.Step();
        Assert.True(rig.Current.IsName("Idle"));
        rig.Animator.SetFloat("Speed", 0.6f);
        rig.Animator.SetInteger("Combo", 2);
        rig.Step();
        Assert.True(rig.Current.IsName("Run"));
        rig.Step();
        Assert.True(rig.Current.IsName("Run"));
        rig.Animator.SetInteger("Combo", 3);
        rig.Step();
        Assert.True(rig.Current.IsName("Spin"));
    }
}
