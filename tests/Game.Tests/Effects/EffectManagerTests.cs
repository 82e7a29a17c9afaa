/*
 * Exercises the effect manager's pooling and the ways an effect can end. PlayEffect hands out an
 * object from the pool of the requested kind, or makes one when none is idle, and an inactive
 * object counts as idle. Each test builds its own headless host and manager, plays effects and
 * steps frames, because emitters and lifetimes advance only with the host. Object identity, active
 * flags and pool counts then show whether an effect was reused, ended or destroyed.
 */
using System.Numerics;
using Common.EffectManagment;
using MergeLanes.Engine;
using static Common.EffectManagment.EffectParam;

namespace MergeLanes.Game.Tests.Effects;

public sealed class EffectManagerTests
{
    /// <summary>
    /// The default is 60 frames per second. A test that measures lifetimes passes a step that
    /// binary floats hold exactly, so the summed time carries no rounding error.
    /// </summary>
    private static HeadlessHost Host(float step = 1f / 60f) => new(new HeadlessOptions { FrameStep = step });

    /// <summary>An emitter that never stops by itself, so only a lifetime can end its effect.</summary>
    private static readonly ObjectTemplate Endless = new("Endless", () =>
    {
        var e = new GameObject("Endless").AddComponent<ParticleEmitter>();
        e.Looping = true;
        e.RateOverTime = 10f;
        return e.GameObject;
    });

    [Fact]
    public void Merges_while_one_plays_make_a_second_object_and_a_later_merge_reuses_the_first()
    {
        using var host = Host();
        var manager = EffectSetup.CreateEffectManager();
        host.Step();

        // Still playing five frames later, so the second request can't take this object and the
        // pool has to grow to two.
        var first = manager.PlayEffect(EffectType.Merge, new Vector3(0, 0, 1))!;
        host.Step(5);
        var second = manager.PlayEffect(EffectType.Merge, new Vector3(1, 0, 1))!;
        Assert.NotSame(first, second);
        Assert.Equal(2, manager.PoolCount(EffectType.Merge));

        // Waits until both are idle, so the third request has a choice and the test can demand the
        // first object in the pool.
        Assert.True(host.StepUntil(() => !first.GameObject.ActiveSelf && !second.GameObject.ActiveSelf, 300));
        var third = manager.PlayEffect(EffectType.Merge, new Vector3(2, 0, 2))!;
        Assert.Same(first, third);
        Assert.True(third.GameObject.ActiveSelf);
        // A reused object must move to the new point and not stay where it last played.
        Assert.Equal(new Vector3(2, 0, 2), third.Transform.Position);
        Assert.Equal(2, manager.PoolCount(EffectType.Merge));

        host.Step();
        Assert.True(third.GetComponent<ParticleEmitter>()!.ParticleCount > 0); // it plays afresh
    }

    [Fact]
    public void A_lifetime_ends_the_effect_on_the_first_frame_it_has_passed_and_without_one_the_emitter_decides()
    {
        using var host = Host(0.25f);
        var manager = EffectSetup.CreateEffectManager();
        // The default setup has no template for Clear, so this test supplies one whose emitter
        // never ends.
        manager.m_EffectParam = new EffectParam(new EffectData(EffectType.Clear, Endless));
        host.Step();

        // A lifetime of 2.0 at 0.25 per frame takes eight frames: after seven, 1.75 has passed and
        // the effect is still active, and the eighth reaches 2.0 and ends it. A lifetime of 0 sets
        // no limit.
        var timed = manager.PlayEffect(EffectType.Clear, Vector3.Zero, null, 2.0f)!;
        var open = manager.PlayEffect(EffectType.Clear, Vector3.Zero, null, 0f)!;
        host.Step(7);
        Assert.True(timed.GameObject.ActiveSelf);
        host.Step();
        Assert.False(timed.GameObject.ActiveSelf);
        Assert.True(timed.GetComponent<ParticleEmitter>()!.IsPlaying); // ended by time, not by its emitter

        host.Step(40);
        // By now 48 frames, or 12 seconds, have passed, and the effect without a lifetime still
        // plays because its emitter never stops.
        Assert.True(open.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_clear_every_kind_makes_new_objects_and_the_old_ones_are_destroyed()
    {
        using var host = Host();
        var manager = EffectSetup.CreateEffectManager();
        host.Step();
        var merge = manager.PlayEffect(EffectType.Merge, Vector3.Zero)!;
        var death = manager.PlayEffect(EffectType.Death, Vector3.Zero)!;
        host.StepUntil(() => !merge.GameObject.ActiveSelf, 300);

        manager.Clear();
        var again = manager.PlayEffect(EffectType.Merge, Vector3.Zero)!;
        // The old merge effect was idle and would have been reused, so a different object shows
        // that Clear emptied the pool at once.
        Assert.NotSame(merge, again);
        // Presence is checked only after a frame, so the test doesn't demand that destroyed
        // objects vanish within the call.
        host.Step();
        Assert.False(merge.IsPresent());
        Assert.False(death.IsPresent());
        Assert.True(again.IsPresent());
        Assert.Equal(1, manager.PoolCount(EffectType.Merge));
        Assert.Equal(0, manager.PoolCount(EffectType.Death));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_kind_without_a_template_logs_each_request_and_plays_nothing()
    {
        using var host = Host();
        var manager = EffectSetup.CreateEffectManager();
        // The number of scene roots before the requests, compared at the end to catch an object
        // left behind by a failed one.
        int roots = host.Runtime.ActiveScene.Roots.Count;

        Assert.Null(manager.PlayEffect(EffectType.Result, Vector3.Zero));
        Assert.Null(manager.PlayEffect(EffectType.Result, Vector3.Zero));
        Assert.Null(manager.PlayEffect(EffectType.Clear, Vector3.Zero));
        // The error is repeated for each request, not reported once per kind: two for Result, one
        // for Clear.
        Assert.Equal(2, host.Log.Count(LogLevel.Error, "エフェクト[Result]が登録されていません。"));
        Assert.Equal(1, host.Log.Count(LogLevel.Error, "エフェクト[Clear]が登録されていません。"));
        Assert.Equal(roots, host.Runtime.ActiveScene.Roots.Count);
    }

    [Fact]
    public void A_reused_effect_asked_for_with_a_parent_moves_under_it_at_the_requested_world_point()
    {
        using var host = Host();
        var manager = EffectSetup.CreateEffectManager();
        var parent = new GameObject("Holder").Transform;
        parent.Position = new Vector3(10, 0, 0);
        // The parent is both shifted and turned, so a point wrongly taken as local would end up
        // somewhere else than the same point in world space.
        parent.Rotation = Rotation.Euler(0, 90, 0);
        host.Step();

        var fx = manager.PlayEffect(EffectType.Slash, Vector3.Zero)!;
        Assert.True(host.StepUntil(() => !fx.GameObject.ActiveSelf, 120));
        var reused = manager.PlayEffect(EffectType.Slash, new Vector3(1, 2, 3), parent)!;

        Assert.Same(fx, reused);
        Assert.Same(parent, reused.Transform.Parent);
        // Converting through the turned parent brings float rounding, hence a distance limit
        // instead of exact equality.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), reused.Transform.Position) < 1e-4f);

        // A newly made object must follow the same rule as a reused one.
        var fresh = manager.PlayEffect(EffectType.Death, new Vector3(4, 0, 4), parent)!;
        Assert.Same(parent, fresh.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 4), fresh.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_destroyed_effect_leaves_its_pool()
    {
        using var host = Host();
        var manager = EffectSetup.CreateEffectManager();
        var a = manager.PlayEffect(EffectType.Death, Vector3.Zero)!;
        // Played while the first is still active, so the pool holds two objects before one is
        // destroyed.
        manager.PlayEffect(EffectType.Death, Vector3.Zero);
        Objects.Destroy(a.GameObject);
        host.Step();
        Assert.Equal(1, manager.PoolCount(EffectType.Death));
    }

    [Fact]
    public void Stop_with_clear_empties_the_effect_at_once_and_it_returns_to_its_pool()
    {
        using var host = Host();
        var manager = EffectSetup.CreateEffectManager();
        var fx = manager.PlayEffect(EffectType.Cannon, Vector3.Zero)!;
        host.Step(2);
        var emitter = fx.GetComponent<ParticleEmitter>()!;
        Assert.True(emitter.ParticleCount > 0);

        fx.Stop(true);
        // Particles must be gone within the call itself, in child emitters too. The object turns
        // inactive only with the next step, when it becomes free for reuse.
        Assert.Equal(0, emitter.ParticleCount);
        Assert.All(fx.GameObject.GetComponentsInChildren<ParticleEmitter>(), e => Assert.Equal(0, e.ParticleCount));
        host.Step();
        Assert.False(fx.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Clear and Result are left out, since the default setup has no template for them and
    /// PlayEffect returns null.
    /// </summary>
    public static TheoryData<EffectType> PlayedKinds => new()
    {
        EffectType.Generate, EffectType.Slash, EffectType.ShotGun, EffectType.FireBomb, EffectType.Cannon, EffectType.Crow,
        EffectType.Merge, EffectType.AttackTo_1_2, EffectType.AttackTo_3_4, EffectType.GetPresent, EffectType.Death,
    };

    [Theory]
    [MemberData(nameof(PlayedKinds))]
    public void Every_kind_the_game_plays_shows_particles_and_ends_by_itself(EffectType type)
    {
        using var host = Host();
        var manager = EffectSetup.CreateEffectManager();
        host.Step();
        var fx = manager.PlayEffect(type, new Vector3(0, 0, 3))!;
        host.Step(2);
        var emitters = fx.GameObject.GetComponentsInChildren<ParticleEmitter>();
        // The sum runs over the whole effect, so it is enough that one of its emitters shows
        // particles by the second frame.
        Assert.True(emitters.Sum(e => e.ParticleCount) > 0);
        Assert.All(emitters, e => Assert.False(e.Looping));

        // 180 frames at 1/60 of a second are the 3 seconds named in the message.
        Assert.True(host.StepUntil(() => !fx.GameObject.ActiveSelf, 180), $"{type} still plays after 3 s");
        // Getting the same object back shows that the finished effect became available again in
        // its pool.
        Assert.Same(fx, manager.PlayEffect(type, Vector3.Zero));
    }
}
