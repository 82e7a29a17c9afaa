/*
 * Tests how a CameraBrain chooses the live virtual camera and brings the main camera to it, by a
 * cut or a blend. A test builds the brain and its cameras with the Rig helpers inside a TestWorld,
 * steps frames until one view is live, switches views with Show or SetActive, then steps again and
 * reads the brain's state and transform. Changes to a camera are read back only after a further
 * step. The step before a switch matters in the blend tests: with no view live yet, the next one
 * would be cut to instead of blended.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.Tests.Core;
using static MergeLanes.Engine.Tests.Cameras.Rig;

namespace MergeLanes.Engine.Tests.Cameras;

/// <summary>
/// Blend timing the tests rely on: the frame that notices a switch shows time 0, and later frames
/// add 0.25 s. A 1 s blend thus reads 0, 0.25, 0.5 and 0.75, and is over on the fifth frame.
/// </summary>
public class CameraBrainTests
{
    // Quarter-second frames keep blend times exact in floats.
    private static TestWorld QuarterSecondWorld() => new(new HeadlessOptions { FrameStep = 0.25f });

    /// <summary>
    /// The numbers are the priorities of A, B and C; the first string is the order of activation,
    /// the second the cameras switched off afterwards. For 5, 5, 30 with "CAB" and C off, the 30 no
    /// longer counts, A and B tie at 5, and B wins as the later one.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 10, "ABC", "", "C")]   // ties go to the one activated last
    [InlineData(10, 20, 10, "ABC", "", "B")]   // priority beats recency
    [InlineData(10, 20, 10, "ABC", "B", "C")]  // an inactive camera is never live
    [InlineData(10, 10, 10, "ABCA", "", "A")]  // activating again counts as the latest
    [InlineData(5, 5, 30, "CAB", "C", "B")]
    [InlineData(10, 10, 10, "ABC", "ABC", null)]
    public void The_live_camera_is_the_active_one_with_the_highest_priority_then_the_latest(
        int priorityA, int priorityB, int priorityC, string activations, string inactive, string? expected)
    {
        using var world = new TestWorld();
        var brain = Brain();
        var cams = new Dictionary<char, VirtualCamera>
        {
            ['A'] = Fixed("A", new(0, 0, 0), priority: priorityA, active: false),
            ['B'] = Fixed("B", new(1, 0, 0), priority: priorityB, active: false),
            ['C'] = Fixed("C", new(2, 0, 0), priority: priorityC, active: false),
        };
        foreach (char c in activations)
        {
            // Off before on makes a repeated letter a fresh activation. Otherwise the second A in
            // "ABCA" would find its object already on, and C would stay the latest.
            cams[c].GameObject.SetActive(false);
            cams[c].GameObject.SetActive(true);
        }
        foreach (char c in inactive) cams[c].GameObject.SetActive(false);
        world.Step();

        Assert.Equal(expected, brain.ActiveVirtualCamera?.Name);
        if (expected is not null)
            Assert.Equal(cams[expected[0]].Transform.Position, brain.Transform.Position);
    }

    [Fact]
    public void The_first_live_camera_is_cut_to_and_without_a_live_camera_the_main_camera_stays_put()
    {
        using var world = QuarterSecondWorld();
        var brain = Brain(new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        brain.Transform.Position = new(1, 2, 3);
        world.Step(2);
        Assert.Equal(new Vector3(1, 2, 3), brain.Transform.Position);
        Assert.Null(brain.ActiveVirtualCamera);

        // The default blend lasts 1 s, yet A must be fully in place after one step, lens included,
        // because there is no earlier view to blend from.
        var a = Fixed("A", new(0, 5, -10), fov: 40f);
        world.Step();
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(0, 5, -10), brain.Transform.Position);
        Assert.Equal(40f, brain.OutputCamera!.FieldOfView);

        a.GameObject.SetActive(false);
        world.Step();
        Assert.Null(brain.ActiveVirtualCamera);
        brain.Transform.Position = new(7, 0, 0); // moved by someone else while nothing is live
        world.Step();
        Assert.Equal(new Vector3(7, 0, 0), brain.Transform.Position);

        // After the gap the new view blends from what the camera showed.
        var b = Fixed("B", new(7, 0, 8), fov: 40f);
        world.Step();
        Assert.True(brain.IsBlending);
        // From is null because no virtual camera supplied the starting view; it is the spot (7, 0,
        // 0) the main camera was moved to by hand. Two more steps reach time 0.5, halfway to (7,
        // 0, 8), hence z = 4.
        Assert.Null(brain.ActiveBlend!.From);
        Assert.Same(b, brain.ActiveBlend.To);
        world.Step(2);
        AssertNear(new(7, 0, 4), brain.Transform.Position);
    }

    [Theory]
    [InlineData(CameraBlendStyle.Linear, 0.25f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.15625f)]
    public void A_blend_passes_its_curve_midway_and_ends_on_the_new_camera(CameraBlendStyle style, float quarterWeight)
    {
        using var world = QuarterSecondWorld();
        var brain = Brain(new CameraBlendDefinition(style, 1f));
        var a = Fixed("A", new(0, 0, 0), yaw: 0f, fov: 60f);
        var b = Fixed("B", new(10, 0, 0), yaw: 90f, fov: 40f, active: false);
        // Makes A live before the switch, so that B is blended to rather than cut to as the first
        // view.
        world.Step();

        Show(b, a, b);
        world.Step();
        Assert.True(brain.IsBlending);
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Same(a, brain.ActiveBlend!.From);
        Assert.Equal(0f, brain.ActiveBlend.TimeInBlend);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);

        // Time 0.25 of 1 s. Linear gives a weight of 0.25; the ease curve 3t² - 2t³ gives 0.1875 -
        // 0.03125 = 0.15625, so x is 2.5 or 1.5625.
        world.Step();
        AssertNear(new(10 * quarterWeight, 0, 0), brain.Transform.Position);

        // At time 0.5 both curves weigh 0.5, so one set of values serves both cases: x = 5, a
        // field of view between 60 and 40, and a heading between yaw 0 (+Z) and 90 (+X).
        world.Step();
        var cam = brain.OutputCamera!;
        AssertNear(new(5, 0, 0), brain.Transform.Position);
        Assert.Equal(50f, cam.FieldOfView, 3);
        AssertNear(Vector3.Normalize(new(1, 0, 1)), brain.Transform.Forward);
        Assert.True(brain.IsBlending);

        world.Step(2);
        Assert.False(brain.IsBlending);
        Assert.Null(brain.ActiveBlend);
        Assert.Equal(new Vector3(10, 0, 0), brain.Transform.Position);
        Assert.Equal(40f, cam.FieldOfView);
        AssertNear(Vector3.UnitX, brain.Transform.Forward);
    }

    [Theory]
    [InlineData(CameraBlendStyle.Cut, 1f, false, CameraBlendStyle.Cut, 0f, 0f)]
    [InlineData(CameraBlendStyle.Linear, 0f, false, CameraBlendStyle.Cut, 0f, 0f)]
    [InlineData(CameraBlendStyle.Linear, 1f, true, CameraBlendStyle.Cut, 0f, 0f)]
    [InlineData(CameraBlendStyle.Cut, 0f, true, CameraBlendStyle.Linear, 2f, 2f)]
    public void The_new_cameras_own_blend_overrides_the_default_and_a_cut_switches_at_once(
        CameraBlendStyle defaultStyle, float defaultTime, bool hasOwn, CameraBlendStyle ownStyle, float ownTime, float expectedDuration)
    {
        using var world = QuarterSecondWorld();
        var brain = Brain(new CameraBlendDefinition(defaultStyle, defaultTime));
        var a = Fixed("A", new(0, 0, 0));
        var b = Fixed("B", new(10, 0, 0), active: false);
        // Set before the switch, as the blend is chosen when B becomes live. The cases cover a cut
        // style, a zero time, an own cut over a default blend, and an own 2 s blend over a default
        // cut.
        if (hasOwn) b.BlendIn = new CameraBlendDefinition(ownStyle, ownTime);
        world.Step();

        Show(b, a, b);
        world.Step();
        if (expectedDuration == 0f)
        {
            Assert.False(brain.IsBlending);
            Assert.Equal(new Vector3(10, 0, 0), brain.Transform.Position);
            return;
        }
        Assert.Equal(expectedDuration, brain.ActiveBlend!.Duration);
        // The switching frame was time 0, so 2 s needs eight more frames. Seven of them (2 / 0.25
        // - 1) reach 1.75 s, still blending, and the eighth ends it.
        world.Step((int)(expectedDuration / 0.25f) - 1);
        Assert.True(brain.IsBlending);
        world.Step();
        Assert.False(brain.IsBlending);
    }

    [Fact]
    public void A_blend_interrupted_by_another_change_blends_on_from_the_current_blended_view()
    {
        using var world = QuarterSecondWorld();
        var brain = Brain(new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        var a = Fixed("A", new(0, 0, 0));
        var b = Fixed("B", new(10, 0, 0), active: false);
        var c = Fixed("C", new(0, 0, 20), active: false);
        world.Step();
        Show(b, a, b, c);
        // Times 0, 0.25 and 0.5: halfway from A to B when C interrupts.
        world.Step(3);
        AssertNear(new(5, 0, 0), brain.Transform.Position);

        Show(c, a, b, c);
        world.Step();
        Assert.Same(c, brain.ActiveVirtualCamera);
        // The new blend starts from the mixed view, which belongs to neither A nor B, so From is
        // null. The clock restarts at 0 and the position must not jump in the switching frame.
        Assert.Null(brain.ActiveBlend!.From);
        Assert.Equal(0f, brain.ActiveBlend.TimeInBlend);
        AssertNear(new(5, 0, 0), brain.Transform.Position);

        // Halfway again, now between the captured (5, 0, 0) and C at (0, 0, 20): (2.5, 0, 10).
        world.Step(2);
        AssertNear(new(2.5f, 0, 10), brain.Transform.Position);
        world.Step(2);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(0, 0, 20), brain.Transform.Position);
    }

    [Fact]
    public void Switching_to_the_view_already_live_neither_blends_nor_wakes_the_other_view()
    {
        using var world = QuarterSecondWorld();
        var brain = Brain(new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        var merge = Fixed("Merge", new(0, 0, 0), active: false);
        var run = Fixed("Run", new(0, 0, 10));
        world.Step();

        // Show turns Run off and on again between two frames. The brain must treat it as the same
        // live view, although it was reactivated and a 1 s blend is the default.
        Show(run, merge, run);
        world.Step();
        Assert.Same(run, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        Assert.False(merge.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 10), brain.Transform.Position);
    }

    [Fact]
    public void A_blend_keeps_tracking_an_outgoing_camera_that_stays_active()
    {
        using var world = QuarterSecondWorld();
        var brain = Brain(new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        var target = Point("target", Vector3.Zero);
        // Low is outranked rather than switched off, so it stays active and goes on following its
        // target during the blend.
        var low = Fixed("Low", Vector3.Zero, priority: 5);
        low.Body = VirtualCameraBody.Follow;
        low.Follow = target;
        low.FollowOffset = Vector3.Zero;
        var high = Fixed("High", new(0, 10, 0), priority: 20, active: false);
        world.Step();

        high.GameObject.SetActive(true);
        target.GameObject.AddComponent<Mover>().Step = new(4, 0, 0);
        // Blend times are 0, 0.25 and 0.5 while the target moves 4 a frame. The midpoint of (12,
        // 0, 0) and (0, 10, 0) is (6, 5, 0); a frozen outgoing view would give x = 0.
        world.Step(3); // the target has moved 12 by the blend's midpoint
        AssertNear(new(6, 5, 0), brain.Transform.Position);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Blends_run_on_scaled_time_unless_told_to_ignore_it(bool ignoreTimeScale, bool stillBlending)
    {
        using var world = QuarterSecondWorld();
        var brain = Brain(new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        brain.IgnoreTimeScale = ignoreTimeScale;
        var a = Fixed("A", Vector3.Zero);
        var b = Fixed("B", new(10, 0, 0), active: false);
        world.Step();
        // Stopped only after A is live, so the switch to B is a blend in both cases.
        world.Runtime.TimeScale = 0f;
        Show(b, a, b);
        // Eight frames are well past the 1 s blend in unscaled time. On scaled time no time
        // passes, so the view stays at A's position, weight 0.
        world.Step(8);
        Assert.Equal(stillBlending, brain.IsBlending);
        Assert.Equal(stillBlending ? Vector3.Zero : new Vector3(10, 0, 0), brain.Transform.Position);
    }
}
