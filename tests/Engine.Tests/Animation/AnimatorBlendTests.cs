/*
 * Checks what an animator writes to the nodes of a small rig while it changes states, blends
 * layers or swaps controllers. Each test builds a controller, hands it to an AnimRig and steps the
 * world in frames of 0.125 s, then reads node transforms and state info. Most clips hold one
 * constant pose, so a blended position shows the blend weight directly. Requests such as Play and
 * CrossFade take effect only at the next step, so a step must come before the pose is read.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Animation;

public class AnimatorBlendTests
{
    /// <summary>
    /// Only Wave moves the head; Idle has no track for it. Tests use this to see what happens to a
    /// node that just one of two states animates.
    /// </summary>
    private static AnimatorController IdleAndWave()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", AnimRig.Pose("Idle", 0f, 0f));
        AnimationClip wave = AnimRig.Pose("Wave", 2f, -90f).Move("Body/Head", 0f, (0, 5, 0));
        controller.AddState("Wave", wave);
        return controller;
    }

    /// <summary>
    /// The angle has no sign, so Wave's pitch of -90 reads as 90.
    /// </summary>
    private static float ArmPitch(AnimRig rig) =>
        Rotation.Angle(Quaternion.Identity, rig.Arm.Transform.LocalRotation);

    [Fact]
    public void A_fixed_time_cross_fade_blends_the_two_poses_linearly()
    {
        using var rig = new AnimRig(IdleAndWave());
        rig.Step();
        rig.Animator.CrossFadeInFixedTime(Animator.StringToHash("Wave"), 0.5f);
        Assert.False(rig.Animator.IsInTransition(0)); // applied at the next animation step

        // Two frames are 0.25 s, half of the fade: the arm is half-way from 0 to 2 and the head
        // half-way from 2 to 5. The outgoing state stays the current one until the fade ends.
        rig.Step(2);
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.True(rig.Current.IsName("Idle"));
        Assert.True(rig.Animator.GetNextAnimatorStateInfo(0).IsName("Wave"));
        Assert.Equal(0.5f, rig.Animator.GetAnimatorTransitionInfo(0).NormalizedTime, 5);
        Assert.Equal(1f, rig.Arm.Transform.LocalPosition.Y, 4);
        Assert.Equal(45f, ArmPitch(rig), 2);
        Assert.Equal(3.5f, rig.Head.Transform.LocalPosition.Y, 4); // half-way from its rest height to the waved one

        rig.Step(2);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.True(rig.Current.IsName("Wave"));
        Assert.Equal(0, rig.Animator.GetNextAnimatorStateInfo(0).ShortNameHash);
        Assert.Equal(2f, rig.Arm.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.5f, rig.Current.NormalizedTime, 5); // the incoming state played during the fade
    }

    [Fact]
    public void Rotations_follow_every_change_of_a_channel_and_parts_held_still_keep_theirs()
    {
        var controller = new AnimatorController();
        AnimationClip clip = new AnimationClip("Chop", 1f, true)
            .Rotate("Body/ArmR", 0f, (0, 0, 0)).Key(0.25f, (90, 0, 0)).Key(0.5f, (90, 0, 0)).Key(0.75f, (0, 0, 0)).Stepped()
            .Rotate("Body/Head", 0f, (0, 45, 0)).Key(1f, (0, 45, 0));
        controller.AddState("Chop", clip);
        using var rig = new AnimRig(controller);
        var arm = new List<float>();
        // The clip lasts eight frames and its stepped keys hold 90 from 0.25 to 0.75 s, which is
        // four of them. The second pass shows that the jumps still reach the node after frames in
        // which the value did not change.
        for (int i = 0; i < 16; i++)
        {
            rig.Step();
            arm.Add(ArmPitch(rig));
            Assert.Equal(45f, Rotation.Angle(Quaternion.Identity, rig.Head.Transform.LocalRotation), 2);
        }
        // Two passes of eight frames: half of each at 90 degrees, half at rest, the same both times.
        Assert.All(arm, a => Assert.True(MathF.Abs(a) < 0.01f || MathF.Abs(a - 90f) < 0.01f, $"arm at {a}"));
        Assert.Equal(4, arm.GetRange(0, 8).Count(a => a > 45f));
        for (int i = 0; i < 8; i++) Assert.Equal(arm[i], arm[i + 8], 3);
    }

    [Fact]
    public void Nodes_a_state_does_not_animate_return_to_their_rest_pose()
    {
        using var rig = new AnimRig(IdleAndWave());
        rig.Animator.Play("Wave");
        rig.Step();
        Assert.Equal(5f, rig.Head.Transform.LocalPosition.Y, 5);
        // A fade of zero length switches at the next step. Idle has no head track, so the head
        // must go back to the height the rig gave it before the controller was set.
        rig.Animator.CrossFadeInFixedTime("Idle", 0f);
        rig.Step();
        Assert.Equal(new Vector3(0, 2, 0), rig.Head.Transform.LocalPosition);
    }

    [Fact]
    public void A_cross_fade_that_interrupts_another_starts_from_the_pose_on_screen()
    {
        var controller = new AnimatorController();
        controller.AddState("A", AnimRig.Pose("A", 0f));
        controller.AddState("B", AnimRig.Pose("B", 4f));
        controller.AddState("C", AnimRig.Pose("C", 8f));
        using var rig = new AnimRig(controller);
        rig.Step();
        rig.Animator.CrossFadeInFixedTime("B", 1f);
        rig.Step(4);
        Assert.Equal(2f, rig.Arm.Transform.LocalPosition.Y, 4);

        // The arm is at 2, half-way from A to B, when C interrupts. One frame later it is at 2.75;
        // a fade starting from B's own pose would give 4.5. B, the target of the interrupted fade,
        // now counts as the current state.
        rig.Animator.CrossFadeInFixedTime("C", 1f);
        rig.Step();
        Assert.Equal(2f + (8f - 2f) * 0.125f, rig.Arm.Transform.LocalPosition.Y, 4);
        Assert.True(rig.Current.IsName("B"));
        Assert.True(rig.Animator.GetNextAnimatorStateInfo(0).IsName("C"));
        rig.Step(7);
        Assert.True(rig.Current.IsName("C"));
        Assert.Equal(8f, rig.Arm.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_normalized_cross_fade_lasts_a_fraction_of_the_current_state_and_starts_at_an_offset()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", AnimRig.Pose("Idle", 0f, length: 2f));
        controller.AddState("Run", AnimRig.Pose("Run", 4f, length: 0.5f));
        using var rig = new AnimRig(controller);
        rig.Animator.CrossFade("Run", 0.5f, -1, 0.5f); // over 1 s (half of Idle's 2 s), starting half-way into Run
        rig.Step(4);
        // Four frames are 0.5 s, half of the fade. Run advances by one whole length in that time,
        // so with its offset it stands at 1.5: normalized time keeps counting past 1 instead of
        // wrapping.
        Assert.Equal(2f, rig.Arm.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.5f + 0.5f / 0.5f, rig.Animator.GetNextAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_transition_with_a_duration_cross_fades_and_both_states_keep_playing()
    {
        var controller = new AnimatorController().AddBool("Go");
        var idle = controller.AddState("Idle", AnimRig.Pose("Idle", 0f));
        var run = controller.AddState("Run", AnimRig.Pose("Run", 4f));
        idle.AddTransition(run).When("Go").WithDuration(0.5f).WithOffset(0.25f);
        using var rig = new AnimRig(controller);
        rig.Step();
        rig.Animator.SetBool("Go", true);
        rig.Step();
        Assert.True(rig.Animator.IsInTransition(0));
        // The frame that starts a transition adds nothing to the fade, unlike a requested
        // cross-fade, whose first frame already counts. These two frames alone make 0.25 of 0.5 s
        // and move Run on from its offset, while Idle has played all four frames.
        rig.Step(2);
        Assert.Equal(2f, rig.Arm.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.25f + 0.25f, rig.Animator.GetNextAnimatorStateInfo(0).NormalizedTime, 5);
        Assert.Equal(0.5f, rig.Current.NormalizedTime, 5);
    }

    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 4f)]
    public void An_upper_layer_overrides_the_base_by_its_weight(float weight, float expectedArmY)
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", AnimRig.Pose("Idle", 0f));
        var upper = controller.AddLayer("Upper", 1f);
        upper.AddState("Empty");
        upper.AddState("Raise", AnimRig.Pose("Raise", 4f));
        using var rig = new AnimRig(controller);
        Assert.Equal(1, rig.Animator.GetLayerIndex("Upper"));
        // The upper layer starts in Empty, its first state, so without this call it would leave
        // the arm to the base. The base holds the arm at 0, which makes the expected height 4
        // times the weight.
        rig.Animator.Play("Raise"); // found on the layer that holds it
        rig.Animator.SetLayerWeight(1, weight);
        rig.Step();
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(1).IsName("Upper.Raise"));
        Assert.Equal(expectedArmY, rig.Arm.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_layer_without_states_keeps_its_name_and_weight_and_plays_nothing()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", AnimRig.Pose("Idle", 3f));
        controller.AddLayer("Empty", 0.25f);
        using var rig = new AnimRig(controller);
        rig.Step();
        Assert.Equal(2, rig.Animator.LayerCount);
        Assert.Equal("Empty", rig.Animator.GetLayerName(1));
        Assert.Equal(0.25f, rig.Animator.GetLayerWeight(1));
        rig.Animator.SetLayerWeight(1, 0.75f);
        Assert.Equal(0.75f, rig.Animator.GetLayerWeight(1));
        Assert.Equal(0, rig.Animator.GetCurrentAnimatorStateInfo(1).ShortNameHash);
        // The full 3 shows that the layer's weight of 0.25 did not pull the arm towards rest. An
        // index out of range gives an empty state info and a warning, not an exception.
        Assert.Equal(3f, rig.Arm.Transform.LocalPosition.Y, 5);
        Assert.Equal(0, rig.Animator.GetCurrentAnimatorStateInfo(5).ShortNameHash);
        Assert.Contains("Animator on 'Unit': invalid layer index 5.", rig.World.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_node_is_reported_once_at_binding_and_the_rest_still_animates()
    {
        var controller = new AnimatorController();
        AnimationClip clip = AnimRig.Pose("Idle", 3f).Move("Body/Tail", 0f, (1, 1, 1));
        controller.AddState("Idle", clip);
        using var rig = new AnimRig(controller);
        // Three frames are played so that a warning repeated in each frame would raise the count
        // above 1.
        rig.Step(3);
        Assert.Equal(1, rig.World.Log.Count(LogLevel.Warning, "Animator on 'Unit': no node 'Body/Tail' to animate."));
        Assert.Equal(3f, rig.Arm.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Changing_the_controller_puts_the_old_nodes_at_rest_and_plays_the_new_default_state()
    {
        using var rig = new AnimRig(IdleAndWave());
        rig.Animator.Play("Wave");
        rig.Step();
        var other = new AnimatorController();
        other.AddState("Spin", new AnimationClip("Spin", 1f, true).Rotate("Body", 0f, (0, 0, 0)).Key(0.5f, (0, 180, 0)).Linear());
        rig.Animator.Controller = other;
        // Read before any step: assigning the controller itself must restore the rest pose, since
        // Spin has no track for the arm or head and would not move them. The two frames that
        // follow are 0.25 s, half of the linear turn to 180.
        Assert.Equal(Vector3.Zero, rig.Arm.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 2, 0), rig.Head.Transform.LocalPosition);
        rig.Step(2);
        Assert.True(rig.Current.IsName("Spin"));
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, rig.Body.Transform.LocalRotation), 2);
    }
}
