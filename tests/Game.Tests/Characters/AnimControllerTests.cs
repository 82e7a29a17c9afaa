/*
 * Checks how AnimController turns requests into animator states: immediate, locked, forced and
 * delayed starts, clip events, playback speed and the end-of-state test. Each test creates an
 * AnimControllerRig, sends requests through it and steps frames of 1/8 s, so 8 frames play one 1 s
 * clip. A locked request sets StateCompleteWait, and until that clears, unforced requests are kept
 * in NextState, where a later one replaces an earlier one. Tests compare m_eAnimState, the state
 * the controller started, with Playing, the state the animator really shows.
 */
using MergeLanes.Engine;
using State = AnimController.AnimState;

namespace MergeLanes.Game.Tests.Characters;

/// <summary>
/// An animator with a state for every <see cref="State"/> name (1 s clips; Attack and Death play once, the others
/// loop) and its controller, in 1/8 s frames.
/// </summary>
public sealed class AnimControllerRig : IDisposable
{
    /// <summary>
    /// Clears static game state before the host is made, so nothing from an earlier test leaks in.
    /// When idleEvent is given, the Idle clip raises that event at 0.25 s, which is two frames in.
    /// </summary>
    public AnimControllerRig(string? idleEvent = null)
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = UnitWorld.Frame });
        var controller = new AnimatorController("Rig");
        // None gets a state as well, but Max serves as the end marker and gets none. State names
        // are the enum names, which is what lets Hash match them with the animator's hashes.
        for (var s = State.None; s < State.Max; s++)
        {
            var clip = new AnimationClip(s.ToString(), 1f, loop: s is not (State.Attack or State.Death));
            if (s == State.Idle && idleEvent is not null) clip.Event(0.25f, idleEvent);
            controller.AddState(s.ToString(), clip);
        }
        controller.BaseLayer.DefaultState = controller.BaseLayer.FindState("Idle");
        Model = new GameObject("Model");
        Animator = Model.AddComponent<Animator>();
        Animator.Controller = controller;
        // Switched on so that a test can see the controller turn it off during the first frame.
        Animator.ApplyRootMotion = true;
        Anim = Model.AddComponent<AnimController>();
        Anim.m_animCompanion = Animator;
    }

    public HeadlessHost Host { get; }
    public GameObject Model { get; }
    public Animator Animator { get; }
    public AnimController Anim { get; }

    /// <summary>The state the animator is in or fading into.</summary>
    public int Playing => Animator.IsInTransition(0) ? Animator.GetNextAnimatorStateInfo(0).ShortNameHash : Animator.GetCurrentAnimatorStateInfo(0).ShortNameHash;

    public static int Hash(State s) => Animator.StringToHash(s.ToString());

    /// <summary>
    /// Leaves out random start and root motion; tests that need either call SetAnimation directly.
    /// </summary>
    public void Request(State s, bool lockState = false, bool force = false, float duration = 0.1f, Action? callback = null, float delay = 0f) =>
        Anim.SetAnimation(s, lockState, force, duration, callback, delay, false, false);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

public class AnimControllerTests
{
    [Fact]
    public void Without_a_lock_every_request_starts_at_once()
    {
        using var rig = new AnimControllerRig();
        rig.Step();
        Assert.False(rig.Animator.ApplyRootMotion);

        // No request waits for the one before it, even when that state, such as Attack, has not
        // finished its clip.
        foreach (var s in new[] { State.Move, State.Attack, State.Victory, State.WaitPose })
        {
            rig.Request(s);
            Assert.Equal(s, rig.Anim.m_eAnimState);
            rig.Step(2);
            Assert.Equal(AnimControllerRig.Hash(s), rig.Playing);
        }
        Assert.Equal(State.WaitPose, rig.Anim.NextState);
    }

    [Fact]
    public void Requests_during_a_lock_wait_and_the_latest_starts_when_it_completes()
    {
        using var rig = new AnimControllerRig();
        int completed = 0;
        // The 0.25 s transition is a quarter of the 1 s clip, so the lock should end at 0.75 s.
        // Frame 4 is at 0.5 s and still locked; frame 7 is at 0.875 s and past it.
        rig.Request(State.Attack, lockState: true, duration: 0.25f, callback: () => completed++);
        rig.Request(State.Move);
        // Replaces Move as the waiting request, so Move is never played.
        rig.Request(State.Victory);
        rig.Step(4);

        Assert.Equal(State.Attack, rig.Anim.m_eAnimState);
        Assert.Equal(AnimControllerRig.Hash(State.Attack), rig.Playing);
        Assert.Equal(0, completed);

        // The lock lets go once the state has played all but the transition's share of its length.
        rig.Step(3);
        Assert.Equal(1, completed);
        Assert.Equal(State.None, rig.Anim.StateCompleteWait);
        Assert.Equal(State.Victory, rig.Anim.m_eAnimState);
        rig.Step(3);
        Assert.Equal(AnimControllerRig.Hash(State.Victory), rig.Playing);
        // Another full second passes to show that the callback is not called again.
        rig.Step(8);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void None_during_a_lock_clears_the_next_state_so_completion_starts_nothing()
    {
        using var rig = new AnimControllerRig();
        int completed = 0;
        rig.Request(State.Attack, lockState: true, duration: 0.25f, callback: () => completed++);
        rig.Request(State.Move);
        // None acts as a cancel for the waiting request. It does not end the lock, so
        // StateCompleteWait stays on Attack and the completion callback still comes.
        rig.Request(State.None);
        Assert.Equal(State.Attack, rig.Anim.StateCompleteWait);

        rig.Step(8);

        Assert.Equal(1, completed);
        Assert.Equal(State.Attack, rig.Anim.m_eAnimState);
        Assert.Equal(AnimControllerRig.Hash(State.Attack), rig.Playing);
    }

    [Fact]
    public void A_lock_with_no_later_request_starts_its_state_once_more_without_a_lock()
    {
        using var rig = new AnimControllerRig();
        rig.Request(State.Attack, lockState: true, duration: 0.25f);
        Assert.True(rig.Host.StepUntil(() => rig.Anim.StateCompleteWait == State.None, 20));

        // A locked request also records itself as NextState. With nothing to replace it,
        // completion starts Attack a second time.
        Assert.Equal(State.Attack, rig.Anim.NextState);
        rig.Step(2);
        // Two frames after the restart the clip is about 0.25 through. Had it not restarted, it
        // would be past 0.75.
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.5f);
        // Idle starts at once, which shows that the repeated Attack took no lock of its own.
        rig.Request(State.Idle);
        Assert.Equal(State.Idle, rig.Anim.m_eAnimState);
    }

    [Fact]
    public void A_new_lock_calls_the_stored_callback_at_once_and_replaces_it()
    {
        using var rig = new AnimControllerRig();
        var calls = new List<string>();
        rig.Request(State.Attack, lockState: true, duration: 0.25f, callback: () => calls.Add("first"));
        rig.Step();

        // Force lets Death through while Attack still holds the lock. The stored callback is
        // called before the new one takes its place, so whoever waits on Attack is told even
        // though Attack was cut short.
        rig.Request(State.Death, lockState: true, force: true, duration: 0.25f, callback: () => calls.Add("second"));
        Assert.Equal(new[] { "first" }, calls);
        Assert.Equal(State.Death, rig.Anim.m_eAnimState);

        // Ten frames are 1.25 s, enough for Death to pass its 0.75 s release point. The list also
        // shows that the first callback is not called twice.
        rig.Step(10);
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void A_forced_request_plays_at_once_but_leaves_the_lock_in_force()
    {
        using var rig = new AnimControllerRig();
        rig.Request(State.Attack, lockState: true, duration: 0.25f);
        rig.Step();

        // Force without lockState changes the state that plays but not the lock: later unforced
        // requests still wait on Attack.
        rig.Request(State.Move, force: true);

        Assert.Equal(State.Move, rig.Anim.m_eAnimState);
        Assert.Equal(State.Attack, rig.Anim.StateCompleteWait);
        rig.Step(2);
        Assert.Equal(AnimControllerRig.Hash(State.Move), rig.Playing);
    }

    [Theory]
    [InlineData(false, State.Victory)]
    [InlineData(true, State.Move)]
    public void A_delayed_start_waits_unless_an_immediate_request_cancels_it(bool interrupt, State expected)
    {
        using var rig = new AnimControllerRig();
        rig.Step();
        // A delay of 0.5 s is four frames. After two, nothing has started, and m_eAnimState is
        // still None even though the animator plays its default Idle.
        rig.Request(State.Victory, delay: 0.5f);
        Assert.True(rig.Anim.IsDelayPending);
        rig.Step(2);
        Assert.Equal(State.None, rig.Anim.m_eAnimState);
        // An immediate request drops the pending start; otherwise Victory would replace Move two
        // frames later.
        if (interrupt) rig.Request(State.Move);

        rig.Step(8);

        Assert.Equal(expected, rig.Anim.m_eAnimState);
        Assert.False(rig.Anim.IsDelayPending);
        Assert.Equal(AnimControllerRig.Hash(expected), rig.Playing);
    }

    [Fact]
    public void An_inactive_controller_abandons_its_delayed_start_and_ignores_requests()
    {
        using var rig = new AnimControllerRig();
        rig.Step();
        rig.Request(State.Victory, delay: 0.25f);
        // The delay would run out after two frames. The model is inactive for eight and then
        // active for eight more, so Victory would show up if the wait had merely been paused.
        rig.Model.SetActive(false);
        rig.Request(State.Move);
        // Even a forced request is not played or recorded while inactive, so NextState stays
        // Victory. Its root motion flag does take effect, as the check on ApplyRootMotion below
        // shows.
        rig.Anim.SetAnimation(State.Attack, false, true, 0.1f, null, 0f, false, rootMotion: true);
        rig.Step(8);
        rig.Model.SetActive(true);
        rig.Step(8);

        Assert.Equal(State.None, rig.Anim.m_eAnimState);
        Assert.Equal(State.Victory, rig.Anim.NextState);
        Assert.True(rig.Animator.ApplyRootMotion);
        Assert.Equal(AnimControllerRig.Hash(State.Idle), rig.Playing);
    }

    /// <summary>
    /// Event names and slots mostly match, except that AnimEvent_AllRange goes to the fire bomb
    /// slot.
    /// </summary>
    [Theory]
    [InlineData("AnimEvent_Slash", "Slash")]
    [InlineData("AnimEvent_Attack", "Attack")]
    [InlineData("AnimEvent_Gun", "Gun")]
    [InlineData("AnimEvent_Cannon", "Cannon")]
    [InlineData("AnimEvent_AllRange", "FireBomb")]
    [InlineData("AnimEvent_Death", "Death")]
    public void A_clip_event_invokes_its_slot_only(string eventName, string slot)
    {
        using var rig = new AnimControllerRig(idleEvent: eventName);
        var calls = new List<string>();
        var a = rig.Anim;
        a.OnSlashAction += () => calls.Add("Slash");
        a.OnAttackAction += () => calls.Add("Attack");
        a.OnGunAction += () => calls.Add("Gun");
        a.OnCannonAction += () => calls.Add("Cannon");
        a.OnFireBombAction += () => calls.Add("FireBomb");
        a.OnDeathAction += () => calls.Add("Death");
        // A second receiver on one slot checks that a slot holds several, called in the order they
        // were added.
        a.OnDeathAction += () => calls.Add("Death again");

        // Four frames are 0.5 s: the event at 0.25 s has passed once, and the looping clip has not
        // come round to it again.
        rig.Step(4);

        var expected = slot == "Death" ? new[] { "Death", "Death again" } : new[] { slot };
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Empty_slots_are_skipped()
    {
        using var rig = new AnimControllerRig(idleEvent: "AnimEvent_Slash");
        // Covers both ways in: a direct call, where an exception would fail the test, and a clip
        // event raised during a frame, which is checked through the host's error log.
        rig.Anim.AnimEvent_Gun();
        rig.Step(4);
        Assert.Empty(rig.Host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_units_receivers_are_bound_once_and_only_with_a_unit()
    {
        using var rig = new AnimControllerRig();
        // Without a unit the call binds nothing and leaves the flag false, so a later call can
        // still bind.
        rig.Anim.SetAnimEvent();
        Assert.False(rig.Anim.IsAnimEventSet);

        rig.Anim.m_Character = new GameObject("Unit").AddComponent<Character>();
        rig.Anim.SetAnimEvent();
        // The repeated call must add nothing, since a double subscription would run each receiver
        // twice per clip event.
        rig.Anim.SetAnimEvent();

        Assert.True(rig.Anim.IsAnimEventSet);
        Assert.Single(rig.Anim.OnSlashAction!.GetInvocationList());
        Assert.Single(rig.Anim.OnAttackAction!.GetInvocationList());
        Assert.Single(rig.Anim.OnDeathAction!.GetInvocationList());
        Assert.Null(rig.Anim.OnGunAction);
        Assert.Null(rig.Anim.OnCannonAction);
        Assert.Null(rig.Anim.OnFireBombAction);
    }

    [Fact]
    public void Random_speed_stays_within_its_bounds()
    {
        using var rig = new AnimControllerRig();
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            rig.Anim.SetAnimationRandSpeed();
            Assert.InRange(rig.Animator.Speed, AnimController.ANIM_SPEED_RAND_RANGE_MIN, AnimController.ANIM_SPEED_RAND_RANGE_MAX);
            seen.Add(rig.Animator.Speed);
        }
        // A constant speed would also lie within the bounds, so the number of distinct values is
        // what proves that it varies.
        Assert.True(seen.Count > 100);
        rig.Anim.SetAnimationSpeed(0.5f);
        Assert.Equal(0.5f, rig.Animator.Speed);
    }

    [Fact]
    public void A_random_start_begins_the_state_up_to_a_quarter_second_in()
    {
        using var rig = new AnimControllerRig();
        rig.Step();
        var offsets = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            // Alternating two states makes each pass start a different state from the one playing,
            // and a zero duration makes it the current state without a fade.
            rig.Anim.SetAnimation(i % 2 == 0 ? State.Move : State.Victory, false, false, 0f, null, 0f, randomStart: true, false);
            rig.Step();
            // The clips are 1 s long, so normalized time is seconds; one frame has played since the start.
            float offset = rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime - UnitWorld.Frame;
            Assert.InRange(offset, -1e-4f, 0.25f + 1e-4f);
            offsets.Add(offset);
        }
        // Rules out a start that is always at zero, which the range check alone would accept.
        Assert.Contains(offsets, o => o > 0.01f);
    }

    [Fact]
    public void IsEnd_holds_for_a_played_through_state_or_an_inactive_model()
    {
        using var rig = new AnimControllerRig();
        // Death does not loop. After two frames it is 0.25 through and not ended; eight more bring
        // it to 1.25 s, past its length.
        rig.Request(State.Death, duration: 0f);
        rig.Step(2);
        Assert.False(rig.Animator.IsEnd(0));

        rig.Step(8);
        Assert.True(rig.Animator.IsEnd(0));

        rig.Request(State.Idle, duration: 0f);
        rig.Step(2);
        Assert.False(rig.Animator.IsEnd(0));
        // Idle is barely started here, so the result comes from the inactive model and not from
        // the playback time.
        rig.Model.SetActive(false);
        Assert.True(rig.Animator.IsEnd(0));
    }
}
