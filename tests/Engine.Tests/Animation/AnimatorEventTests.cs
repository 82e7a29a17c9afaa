/*
 * Plays clips with named events on an animator and checks which receiver methods run, in what
 * order and on which frame. ClipWithEvents turns a short text into a clip, Single wraps it in a
 * one-state rig, and receivers log entries like Hit@2 that the tests compare. At the rig's usual
 * frame of 0.125 s, an event at 0.5 in a one-second loop falls on frames 4, 12 and 20. The last
 * test measures memory around a first event, so its receiver counts instead of logging.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.Tests.Core;

namespace MergeLanes.Engine.Tests.Animation;

/// <summary>A second receiver type on the same object.</summary>
public class SecondLog : Behaviour
{
    public List<string> Calls { get; } = new();
    public void Hit() => Calls.Add($"Second@{Time.FrameCount}");
}

public class AnimatorEventTests
{
    /// <summary>A one-second clip holding the arm still, with events written as "Name@time,Name@time".</summary>
    private static AnimationClip ClipWithEvents(string name, bool loop, string events)
    {
        var clip = AnimRig.Pose(name, 0f, loop: loop);
        foreach (var e in events.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = e.Split('@');
            // The invariant culture makes 0.25 parse the same on a machine that writes decimals
            // with a comma.
            clip.Event(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts[0]);
        }
        return clip;
    }

    private static AnimRig Single(bool loop, string events)
    {
        var controller = new AnimatorController();
        controller.AddState("Act", ClipWithEvents("Act", loop, events));
        return new AnimRig(controller);
    }

    /// <summary>
    /// At 0.125 s a frame, 0.25 is reached on frame 2 and, one pass later, 1.25 on frame 10. In the
    /// second row one frame of 2.5 s crosses 0.25, 0.75, 1.25, 1.75 and 2.25, and the calls follow
    /// clip time although Step is listed first. On frame 8 of the third row the end of the old pass
    /// comes before the start of the new one.
    /// </summary>
    [Theory]
    [InlineData(true, "Hit@0.25,Step@0.75", 0.125f, 16, "Hit@2 Step@6 Hit@10 Step@14")]
    [InlineData(true, "Step@0.75,Hit@0.25", 2.5f, 1, "Hit@1 Step@1 Hit@1 Step@1 Hit@1")]   // one long frame: every pass, in order
    [InlineData(true, "Hit@0,Step@1", 0.125f, 16, "Hit@1 Step@8 Hit@8 Step@16 Hit@16")]     // the start and the loop seam
    [InlineData(false, "Hit@1", 0.125f, 24, "Hit@8")]                                       // end of a clip that holds
    [InlineData(false, "Hit@0.5,Step@0.25", 5f, 2, "Step@1 Hit@1")]
    public void Each_event_fires_once_per_pass(bool loop, string events, float frameStep, int frames, string expected)
    {
        using var rig = Single(loop, events);
        rig.World.Host.Clock.Step = frameStep;
        rig.Step(frames);
        Assert.Equal(expected, string.Join(" ", rig.Events.Calls));
    }

    [Fact]
    public void During_a_cross_fade_both_clips_fire_their_events()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", ClipWithEvents("Idle", true, "Step@0.5"));
        controller.AddState("Attack", ClipWithEvents("Attack", false, "Hit@0.25"));
        using var rig = new AnimRig(controller);
        // Two frames put Idle at 0.25. The 0.5 s fade then covers frames 3 to 6, and Attack
        // reaches its own 0.25 on frame 4, where the outgoing clip's event is expected first.
        rig.Step(2);
        rig.Animator.CrossFadeInFixedTime("Attack", 0.5f);
        rig.Step(14);
        // Idle passes 0.5 at frame 4 while fading out; once the fade ends at frame 6 it is silent (its 1.5 would be frame 12).
        Assert.Equal("Step@4 Hit@4", string.Join(" ", rig.Events.Calls));
    }

    [Fact]
    public void Events_call_every_component_that_has_the_method_and_late_added_ones_too()
    {
        using var rig = Single(true, "Hit@0.5");
        var second = rig.Root.AddComponent<SecondLog>();
        rig.Step(4);
        Assert.Equal(new[] { "Hit@4" }, rig.Events.Calls);
        Assert.Equal(new[] { "Second@4" }, second.Calls);

        // Added after Hit has been delivered once, so the receivers found for that call must not
        // be reused unchanged on frame 12.
        var third = rig.Root.AddComponent<SecondLog>();
        rig.Step(8);
        Assert.Equal(new[] { "Second@4", "Second@12" }, second.Calls);
        Assert.Equal(new[] { "Second@12" }, third.Calls);

        // One receiver swapped for another within a frame: the count is the same, the receivers are not.
        Objects.Destroy(second);
        var fourth = rig.Root.AddComponent<SecondLog>();
        rig.Step(8);
        Assert.Equal(new[] { "Second@4", "Second@12" }, second.Calls);
        Assert.Equal(new[] { "Second@12", "Second@20" }, third.Calls);
        Assert.Equal(new[] { "Second@20" }, fourth.Calls);
    }

    [Fact]
    public void An_event_without_a_receiver_is_skipped_and_reported_once()
    {
        using var rig = Single(true, "Nobody@0.5,Takes@0.5,Returns@0.5,Hit@0.5");
        // Three passes make these events due three times, yet one warning per name is expected.
        // Hit is listed last at the same time, so it also shows that skipped events do not block
        // later ones.
        rig.Step(24);
        Assert.Equal(new[] { "Hit@4", "Hit@12", "Hit@20" }, rig.Events.Calls); // Takes(int) and Returns() are not receivers
        foreach (var name in new[] { "Nobody", "Takes", "Returns" })
            Assert.Equal(1, rig.World.Log.Count(LogLevel.Warning, $"Animator on 'Unit': animation event '{name}' has no receiver."));
    }

    [Fact]
    public void A_receiver_that_fails_is_logged_and_the_others_still_run()
    {
        using var rig = Single(true, "Hit@0.5,Step@0.5");
        var second = rig.Root.AddComponent<SecondLog>();
        rig.Events.OnHit = () => throw new InvalidOperationException("boom");
        rig.Step(4);
        // The call is in the log although OnHit threw, and Step, due at the same moment, must
        // still be delivered after the failure.
        Assert.Equal(new[] { "Hit@4", "Step@4" }, rig.Events.Calls);
        Assert.Equal(new[] { "Second@4" }, second.Calls);
        Assert.Contains(rig.World.Log.Messages(LogLevel.Error), m => m.StartsWith("Animation event 'Hit' on Unit (EventLog) failed"));
    }

    [Fact]
    public void A_receiver_that_deactivates_the_object_stops_the_events_still_due_in_that_frame()
    {
        using var rig = Single(true, "Hit@0.25,Step@0.75");
        rig.Events.OnHit = () => rig.Root.SetActive(false);
        // One frame of 2.5 s makes five events due: Hit, Step, Hit, Step, Hit. The first call
        // switches the object off, so the other four are dropped.
        rig.World.Host.Clock.Step = 2.5f;
        rig.Step();
        Assert.Equal(new[] { "Hit@1" }, rig.Events.Calls);
        rig.Step(3);
        Assert.Equal(new[] { "Hit@1" }, rig.Events.Calls);
    }
}

/// <summary>Counts the blows it receives, allocating nothing.</summary>
public class BlowCounter : Behaviour
{
    public int Count { get; private set; }
    public void Blow() => Count++;
}

public class AnimatorFirstEventTests
{
    [Theory]
    [InlineData("set before the animator comes alive")]
    [InlineData("set after")]
    public void A_first_event_reaches_a_receiver_that_was_there_from_the_start_without_allocating(string controllerSet)
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", AnimRig.Pose("Idle", 0f, loop: true));
        var attack = AnimRig.Pose("Attack", 0f, loop: false);
        attack.Event(0.25f, "Blow");
        controller.AddState("Attack", attack);
        using var world = new TestWorld(new HeadlessOptions { FrameStep = AnimRig.Frame });
        var unit = new GameObject("Unit");
        // Inactive while the components are added, so the animator comes alive at SetActive(true),
        // with or without a controller depending on the row.
        unit.SetActive(false);
        var counter = unit.AddComponent<BlowCounter>();
        var animator = unit.AddComponent<Animator>();
        if (controllerSet != "set after") animator.Controller = controller;
        unit.SetActive(true);
        if (controllerSet == "set after") animator.Controller = controller;
        world.Host.Step(4);
        animator.CrossFadeInFixedTime("Attack", 0f);
        world.Host.Step(1); // the fade's first frame

        // Attack stands at 0.125 here, so its event at 0.25 falls on the first of the four
        // measured frames. The difference is taken before the asserts, which may allocate
        // themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.Step(4);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the event fell inside the measured frames; otherwise zero bytes would prove
        // nothing.
        Assert.Equal(1, counter.Count);
        Assert.Equal(0L, allocated);
    }
}
