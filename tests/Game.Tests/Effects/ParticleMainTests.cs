/*
 * Exercises ParticleMain, which keeps a pool of emitters per ParticleType, and the clear confetti
 * built by EffectSetup. Two tests create their object through EffectSetup on a bare HeadlessHost,
 * while the scene test boots a GameWorld and uses the instance its main scene provides. Emitters
 * and bursts advance only as the host is stepped, so each test starts effects, steps frames and
 * then reads pool counts, positions or particle counts.
 */
using System.Numerics;
using Common.EffectManagment;
using MergeLanes.Engine;
using static Common.EffectManagment.ParticleMain;

namespace MergeLanes.Game.Tests.Effects;

public sealed class ParticleMainTests
{
    [Fact]
    public void Started_particles_reuse_emitters_that_have_finished_and_destroy_empties_every_pool()
    {
        using var host = new HeadlessHost();
        var main = EffectSetup.CreateParticleMain();
        host.Step();

        main.StartParticle(ParticleType.Gun_Hit, new Vector3(1, 0, 0));
        main.StartParticle(ParticleType.Gun_Hit, new Vector3(2, 0, 0));
        Assert.Equal(2, main.PoolCount(ParticleType.Gun_Hit));
        var made = main.GameObject.GetComponentsInChildren<ParticleEmitter>().Where(e => e.Name == "Effect_ShotGun").ToList();
        Assert.Equal(new Vector3(2, 0, 0), made[1].Transform.Position);

        // Both emitters must have gone inactive before the next start; with neither free, that
        // start would need a third emitter and the count of 2 below would fail.
        Assert.True(host.StepUntil(() => made.All(e => !e.GameObject.ActiveSelf), 180));
        main.StartParticle(ParticleType.Gun_Hit, new Vector3(3, 0, 0));
        Assert.Equal(2, main.PoolCount(ParticleType.Gun_Hit));
        Assert.True(made[0].GameObject.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 0), made[0].Transform.Position);

        // Max is the end marker of the kinds, and 42 is a cast integer rather than a named kind;
        // both calls must return without throwing.
        main.StartParticle((ParticleType)42, Vector3.Zero);
        main.StartParticle(ParticleType.Max, Vector3.Zero);

        main.DestroyParticle();
        host.Step();
        Assert.All(made, e => Assert.False(e.IsPresent()));
        Assert.Equal(0, main.PoolCount(ParticleType.Gun_Hit));
    }

    [Fact]
    public void The_main_scene_holds_a_particle_pool_that_plays_every_kind()
    {
        using var world = new MergeLanes.Game.Tests.Support.GameWorld();
        world.Host.Step(2);
        var main = ParticleMain.Instance;
        Assert.True(main.IsPresent());

        for (var type = ParticleType.Ship_Explosion; type < ParticleType.Max; type++)
        {
            main.StartParticle(type, new Vector3(0f, 1f, 2f));
            Assert.Equal(1, main.PoolCount(type));
        }
        var made = main.GameObject.GetComponentsInChildren<ParticleEmitter>();
        // Max doubles as the number of kinds, and each was started once above. The parent check
        // counts only emitters directly under the pool, leaving out any nested deeper.
        Assert.Equal((int)ParticleType.Max, made.Count(e => e.Transform.Parent == main.Transform));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_clear_confetti_waits_to_be_started_then_bursts_twice_and_ends()
    {
        using var host = new HeadlessHost();
        var confetti = EffectSetup.CreateClearConfetti();
        host.Step(5);
        Assert.Equal(0, confetti.ParticleCount);

        confetti.Play();
        host.Step();
        Assert.Equal(70, confetti.ParticleCount);
        host.StepSeconds(0.3f);
        // The first burst gave 70, so a live count of 100 after 0.3 s means the second has added
        // to it.
        Assert.Equal(100, confetti.ParticleCount);
        Assert.True(host.StepUntil(() => !confetti.IsPlaying, 240));
        // Unlike the pooled emitters above, which go inactive when finished, the confetti object
        // stays active after it stops playing.
        Assert.True(confetti.GameObject.ActiveSelf);
    }
}
