/*
 * Checks particle emitters by stepping a test world in frames of 0.1 s and reading back particle
 * counts, positions, ages and stop events. A shared helper builds emitters that neither loop nor
 * give their particles speed unless a test asks for it, so a test sets only what it is about.
 * Expected values follow from frame arithmetic: after n steps the emitter time is n × 0.1 s. Many
 * times are placed between frame ends, such as 0.45 or 0.35, so that float rounding cannot shift
 * an event into a neighbouring frame.
 */
using System.Numerics;
using MergeLanes.Engine.Tests.Core;

namespace MergeLanes.Engine.Tests.Particles;

public class ParticleEmitterTests
{
    // 0.1 s frames keep the arithmetic of ages and times easy to follow.
    private static TestWorld World() => new(new HeadlessOptions { FrameStep = 0.1f });

    private static ParticleEmitter Emitter(Action<ParticleEmitter> setup, string name = "fx")
    {
        var go = new GameObject(name);
        // Activation starts playback, so the object stays inactive until setup has run. Otherwise
        // the emitter would start playing with its default settings.
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.Looping = false;
        e.StartSpeed = 0f;
        setup(e);
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void Bursts_emit_their_counts_when_the_emitter_time_reaches_them_and_only_once()
    {
        using var world = World();
        var e = Emitter(e =>
        {
            e.Duration = 1f;
            e.StartLifetime = 5f;
            e.Bursts.Add(new ParticleBurst(0f, 10));
            e.Bursts.Add(new ParticleBurst(0.45f, 3, 3));
        });

        world.Step();
        Assert.Equal(10, e.ParticleCount);
        // Four frames reach 0.4 s, just short of the burst at 0.45 s. The fifth ends at 0.5 s and
        // adds its 3 particles.
        world.Step(3);
        Assert.Equal(10, e.ParticleCount);
        world.Step();
        Assert.Equal(13, e.ParticleCount);
        // This runs to 1.5 s, past the 1 s duration. Particles live for 5 s, so a changed count
        // could only come from a burst firing again.
        world.Step(10);
        Assert.Equal(13, e.ParticleCount);
        Assert.False(e.IsEmitting);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle_and_a_rate_emits_per_second()
    {
        using var world = World();
        var burst = Emitter(e =>
        {
            e.Looping = true;
            e.Duration = 0.5f;
            e.StartLifetime = 100f;
            e.Bursts.Add(new ParticleBurst(0f, 2));
        });
        var rate = Emitter(e =>
        {
            e.Looping = true;
            e.StartLifetime = 100f;
            e.RateOverTime = 25f;
        });

        world.Step(20); // 2 s
        // Cycles start at 0, 0.5, 1.0 and 1.5 s, which gives 4 × 2 particles. The cycle due at 2.0
        // s must not have fired yet.
        Assert.Equal(8, burst.ParticleCount);
        // At 25 per second a frame is owed 2.5 particles, so the fraction has to carry over
        // between frames to reach exactly 50.
        Assert.Equal(50, rate.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_the_count_never_passes_the_maximum()
    {
        using var world = World();
        var e = Emitter(e =>
        {
            e.Duration = 5f;
            e.StartLifetime = 0.35f;
            e.MaxParticles = 4;
            e.Bursts.Add(new ParticleBurst(0f, 10));
        });

        world.Step();
        Assert.Equal(4, e.ParticleCount);
        // Particles from a burst at time 0 are aged by the whole of the frame that emits them.
        Assert.All(e.Particles.ToArray(), p => Assert.Equal(0.1f, p.Age, 4));
        world.Step(2);
        Assert.Equal(4, e.ParticleCount);
        // Age goes from 0.3 to 0.4 s here and passes the lifetime of 0.35 s. The count drops to
        // zero, so the 6 particles beyond the maximum were discarded rather than held back until
        // there was room.
        world.Step();
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void The_stop_callback_comes_once_on_the_frame_the_last_particle_dies_after_emission_ended()
    {
        using var world = World();
        int calls = 0, frameOfCall = -1;
        var e = Emitter(e =>
        {
            e.Duration = 0.25f;
            e.StartLifetime = 0.5f;
            e.Bursts.Add(new ParticleBurst(0.2f, 1));
            e.StopAction = ParticleStopAction.Callback;
        });
        e.OnStopped += _ =>
        {
            calls++;
            frameOfCall = world.Runtime.FrameCount;
        };

        // Emitted at 0.2 s, dies at 0.7 s: the seventh frame.
        world.Step(6);
        Assert.Equal(0, calls);
        // Emission ended at 0.25 s, but the emitter counts as playing for as long as a particle is
        // alive.
        Assert.True(e.IsPlaying);
        world.Step();
        Assert.Equal(1, calls);
        Assert.Equal(7, frameOfCall);
        Assert.False(e.IsPlaying);
        world.Step(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_disable_stop_action_deactivates_the_object_and_reactivation_plays_afresh()
    {
        using var world = World();
        var e = Emitter(e =>
        {
            e.Duration = 0.1f;
            e.StartLifetime = 0.2f;
            e.Bursts.Add(new ParticleBurst(0f, 3));
            e.StopAction = ParticleStopAction.Disable;
        });

        // StepUntil gives up after 10 frames and then returns false, so an emitter that never
        // disables itself fails the test instead of looping forever.
        Assert.True(world.Host.StepUntil(() => !e.GameObject.ActiveSelf, 10));
        Assert.Equal(0, e.ParticleCount);

        e.GameObject.SetActive(true);
        // Reactivation alone restarts playback, without a call to Play and before a frame has run.
        // The emitter time starts from zero too, since the burst at 0 fires again in the next
        // step.
        Assert.True(e.IsPlaying);
        world.Step();
        Assert.Equal(3, e.ParticleCount);
    }

    [Fact]
    public void After_stop_nothing_more_is_emitted_and_living_particles_run_out_unless_cleared()
    {
        using var world = World();
        int stops = 0;
        var e = Emitter(e =>
        {
            e.Looping = true;
            e.StartLifetime = 0.3f;
            e.RateOverTime = 20f;
            e.StopAction = ParticleStopAction.Callback;
        });
        e.OnStopped += _ => stops++;
        world.Step(5);
        Assert.Equal(6, e.ParticleCount); // two per frame, living three frames

        e.Stop();
        Assert.False(e.IsEmitting);
        int before = e.ParticleCount;
        // The oldest pair dies in this frame and no new pair replaces it, so the count falls below
        // 6.
        world.Step();
        Assert.True(e.ParticleCount < before);
        world.Step(3);
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(1, stops);

        e.Play();
        world.Step(2);
        Assert.True(e.ParticleCount > 0);
        e.Stop(withChildren: true, clear: true);
        // Clearing removes the particles at once, without waiting for a frame. The second stop
        // callback is checked only after the next step.
        Assert.Equal(0, e.ParticleCount);
        world.Step();
        Assert.Equal(2, stops);
        world.Step(5);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Stop_and_clear_reach_child_emitters_only_when_asked()
    {
        using var world = World();
        var parent = Emitter(e => { e.Looping = true; e.StartLifetime = 10f; e.RateOverTime = 10f; }, "parent");
        var child = Emitter(e => { e.Looping = true; e.StartLifetime = 10f; e.RateOverTime = 10f; }, "child");
        child.Transform.SetParent(parent.Transform);
        world.Step(3);

        parent.Stop(withChildren: false);
        Assert.True(child.IsEmitting);
        // The parent was already stopped by the call above, yet this second call must still pass
        // on to the child and clear it.
        parent.Stop(withChildren: true, clear: true);
        Assert.False(child.IsEmitting);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_drag_slows_them()
    {
        using var world = World();
        var falling = Emitter(e =>
        {
            e.StartLifetime = 10f;
            // A zero radius starts the particle exactly at the origin. With the helper's zero
            // speed it can only fall straight down, which is why X and Z are expected to stay at
            // 0.
            e.Radius = 0f;
            e.GravityModifier = 1f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });
        var dragged = Emitter(e =>
        {
            e.StartLifetime = 10f;
            e.StartSpeed = 10f;
            e.Drag = 2f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });

        world.Step(10);
        var p = falling.Particles[0];
        Assert.True(p.Position.Y < -3f, $"fell only to {p.Position.Y}");
        Assert.Equal(0f, p.Position.X, 4);
        Assert.Equal(0f, p.Position.Z, 4);
        // The range leaves room for the way drag is integrated: the exact decay gives 1.35, while
        // ten steps of × 0.8 give 1.07.
        Assert.InRange(dragged.Particles[0].Velocity.Length(), 0.5f, 1.5f); // about 10 × e^-2 after 1 s
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_while_local_ones_follow_it()
    {
        using var world = World();
        ParticleEmitter Make(ParticleSimulationSpace space) => Emitter(e =>
        {
            e.Transform.Position = new Vector3(2, 0, 0);
            e.StartLifetime = 10f;
            e.Radius = 0f;
            e.SimulationSpace = space;
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });
        var local = Make(ParticleSimulationSpace.Local);
        var worldSpace = Make(ParticleSimulationSpace.World);
        world.Step();
        // A local particle's position is relative to its emitter, so it reads zero although the
        // emitter stands at x = 2. It has to go through TransformPoint to be compared in world
        // space.
        Assert.Equal(Vector3.Zero, local.Particles[0].Position);
        Assert.Equal(new Vector3(2, 0, 0), worldSpace.Particles[0].Position);

        local.Transform.Position = new Vector3(5, 0, 0);
        worldSpace.Transform.Position = new Vector3(5, 0, 0);
        world.Step();
        Assert.Equal(new Vector3(5, 0, 0), local.Transform.TransformPoint(local.Particles[0].Position));
        Assert.Equal(new Vector3(2, 0, 0), worldSpace.Particles[0].Position);
    }

    [Theory]
    [InlineData(EmitterShape.Sphere)]
    [InlineData(EmitterShape.Hemisphere)]
    [InlineData(EmitterShape.Cone)]
    [InlineData(EmitterShape.Circle)]
    [InlineData(EmitterShape.Ring)]
    public void Shapes_start_particles_within_their_radius_and_send_them_the_right_way(EmitterShape shape)
    {
        using var world = World();
        var e = Emitter(e =>
        {
            e.Shape = shape;
            e.Radius = 2f;
            e.ConeAngle = 30f;
            // Overrides the helper's zero speed. Without it, normalizing the velocity below would
            // give NaN and the direction checks would mean nothing.
            e.StartSpeed = 1f;
            e.StartLifetime = 10f;
            e.Bursts.Add(new ParticleBurst(0f, 200));
        });
        world.Step();

        foreach (var p in e.Particles)
        {
            // Runs the motion backwards to find the spawn point, as particles have already moved
            // for one frame. This holds only while velocity is constant, so the setup must not add
            // gravity or drag.
            var start = p.Position - p.Velocity * p.Age;
            var dir = Vector3.Normalize(p.Velocity);
            Assert.True(start.Length() <= 2.0001f);
            switch (shape)
            {
                case EmitterShape.Hemisphere:
                    Assert.True(dir.Y >= 0f);
                    break;
                case EmitterShape.Cone:
                    // The angle is measured from the +Y axis, so ConeAngle is the half angle of
                    // the cone. The extra 0.01 degrees absorbs rounding.
                    Assert.True(MathF.Acos(dir.Y) * Mathf.Rad2Deg <= 30.01f);
                    Assert.Equal(0f, start.Y, 4);
                    break;
                case EmitterShape.Circle:
                    Assert.Equal(0f, dir.Y, 4);
                    break;
                case EmitterShape.Ring:
                    // A ring emits from its rim, so the distance must equal the radius and not
                    // merely stay within it.
                    Assert.Equal(2f, start.Length(), 3);
                    Assert.Equal(0f, dir.Y, 4);
                    break;
            }
        }
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_life()
    {
        using var world = World();
        var e = Emitter(e =>
        {
            e.StartLifetime = 1f;
            e.StartSize = 2f;
            e.StartColor = new Color(1f, 0.5f, 0f, 1f);
            e.SizeOverLifetime = ParticleCurve.Linear(1f, 0f);
            e.ColorOverLifetime = ParticleGradient.FadeOut();
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });
        world.Step(5); // age 0.5
        var p = e.Particles[0];
        // Curves scale the start values: halfway through life, size is 2 × 0.5 and alpha 1 × 0.5.
        // Green stays at its starting 0.5, because the fade touches only alpha.
        Assert.Equal(1f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(0.5f, p.Color.G, 3);
    }
}
