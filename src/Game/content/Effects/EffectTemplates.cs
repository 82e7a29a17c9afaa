/*
 * Builds the game's particle effects in code as small trees of emitters. Each template field holds
 * a name and a factory; running the factory calls a Build method, which makes a root emitter
 * through Root, Sparks or SmokeRoot and hangs further emitters under it with Layer or Flash. They
 * all start from the defaults in NewEmitter, a setup callback then shapes them, and a builder may
 * still adjust the emitter it gets back. In a layered effect the root has the longest-lived range
 * of particles, and it alone is given the stop action.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// The particle effects, one template per kind the game plays. Each root emitter runs longest and
/// stops by itself (no looping), so its effect goes back to its pool; child emitters add layers.
/// </summary>
internal static class EffectTemplates
{
    /// <summary>
    /// The factories are lambdas, so the colours and curves they use, which are declared further
    /// down and initialised after these fields, are read only when a factory runs.
    /// </summary>
    internal static readonly ObjectTemplate Generate = new("Effect_Generate", () => BuildGenerate(ParticleStopAction.None).GameObject);
    internal static readonly ObjectTemplate Slash = new("Effect_Slash", () => BuildSlash(ParticleStopAction.None).GameObject);
    internal static readonly ObjectTemplate Crow = new("Effect_Crow", () => BuildCrow(ParticleStopAction.None).GameObject);
    internal static readonly ObjectTemplate AttackTo_1_2 = new("Effect_AttackTo_1_2", () => BuildSmallHit(ParticleStopAction.None).GameObject);
    internal static readonly ObjectTemplate AttackTo_3_4 = new("Effect_AttackTo_3_4", () => BuildBigHit(ParticleStopAction.None).GameObject);
    internal static readonly ObjectTemplate Merge = new("Effect_Merge", () => BuildMerge(ParticleStopAction.None, 1f).GameObject);
    internal static readonly ObjectTemplate GetPresent = new("Effect_GetPresent", () => BuildCoins(ParticleStopAction.None).GameObject);
    internal static readonly ObjectTemplate Death = new("Effect_Death", () => BuildPuff(ParticleStopAction.None).GameObject);
    internal static readonly ObjectTemplate ShotGun = new("Effect_ShotGun", () => BuildGunHit(ParticleStopAction.None).GameObject);
    internal static readonly ObjectTemplate FireBomb = new("Effect_FireBomb", () => BuildFireBomb(ParticleStopAction.None).GameObject);
    internal static readonly ObjectTemplate Cannon = new("Effect_Cannon", () => BuildCannon(ParticleStopAction.None).GameObject);

    /// <summary>
    /// The result screen's clear burst: confetti shot up and out, started by its owner (it does not play on activation)
    /// and sized to be seen from about ten units away.
    /// </summary>
    public static readonly ObjectTemplate<ParticleEmitter> ClearConfetti = new("Effect_ClearConfetti", BuildConfetti);

    // ---- colours ----
    private static readonly Color White = Color.White;
    private static readonly Color Gold = new(1f, 0.72f, 0.05f);
    private static readonly Color PaleGold = new(1f, 0.88f, 0.35f);
    private static readonly Color Cyan = new(0.15f, 0.8f, 1f);
    private static readonly Color Sky = new(0.55f, 0.9f, 1f);
    private static readonly Color Orange = new(1f, 0.5f, 0.05f);
    private static readonly Color Yellow = new(1f, 0.85f, 0.1f);
    private static readonly Color Electric = new(0.15f, 0.5f, 1f);
    private static readonly Color Ice = new(0.55f, 0.8f, 1f);
    /// <summary>
    /// Default tint of SmokeRoot; the 0.8 alpha lets overlapping puffs show through one another.
    /// </summary>
    private static readonly Color Smoke = new(0.35f, 0.34f, 0.36f, 0.8f);

    /// <summary>
    /// These curves map a particle's age, 0 at birth and 1 at death, to a factor on its start size.
    /// Several emitters share them, so editing one here changes each effect that names it.
    /// </summary>
    private static readonly ParticleCurve Shrink = ParticleCurve.Linear(1f, 0f);
    /// <summary>
    /// A sparkle of size 0.28 is born at 0.084, reaches 0.28 after a fifth of its life and ends at
    /// zero.
    /// </summary>
    private static readonly ParticleCurve PopThenShrink = new((0f, 0.3f), (0.2f, 1f), (1f, 0f));
    private static readonly ParticleCurve Grow = ParticleCurve.Linear(0.6f, 1.4f);
    private static readonly ParticleGradient Fade = ParticleGradient.FadeOut();
    private static readonly ParticleGradient LateFade = ParticleGradient.FadeOut(0.6f);

    // ---- per kind ----

    // A column of sparkles rising around a newly bought unit, with a ring at its feet.
    internal static ParticleEmitter BuildGenerate(ParticleStopAction stop)
    {
        var root = Root("Effect_Generate", stop, e =>
        {
            // The narrow angle keeps the sparkles nearly parallel, so they rise as a column;
            // BuildCoins uses 28 and the confetti 35 to fan out.
            e.Shape = EmitterShape.Cone; e.ConeAngle = 4f; e.Radius = 0.45f;
            // A steady stream instead of a burst: 50 a second for 0.35 s gives about 17 sparkles,
            // the last gone by about 1.15 s.
            e.Duration = 0.35f; e.RateOverTime = 50f;
            e.StartSpeed = new MinMax(2f, 3.5f); e.StartLifetime = new MinMax(0.5f, 0.8f); e.StartSize = new MinMax(0.14f, 0.28f);
            e.StartColorPalette = new[] { Cyan, Sky, White };
            e.Drag = 0.6f; e.SizeOverLifetime = PopThenShrink; e.ColorOverLifetime = LateFade;
            e.Texture = EffectTextures.Star;
        });
        Layer("Ring", root, new Vector3(0f, 0.1f, 0f), e =>
        {
            // One burst at time 0 puts out the whole ring at once; its longest life, 0.45 s, ends
            // well before the root's stream of sparkles.
            e.Shape = EmitterShape.Ring; e.Radius = 0.5f; e.Duration = 0.05f; e.Bursts.Add(new ParticleBurst(0f, 22));
            e.StartSpeed = 0.7f; e.StartLifetime = new MinMax(0.35f, 0.45f); e.StartSize = 0.22f; e.StartColor = Cyan;
            e.ColorOverLifetime = Fade;
        });
        return root;
    }

    // The player's swing: a white flash with quick pale sparks.
    internal static ParticleEmitter BuildSlash(ParticleStopAction stop)
    {
        var root = Sparks("Effect_Slash", stop, 10, new MinMax(3f, 5f), new MinMax(0.15f, 0.28f), new MinMax(0.12f, 0.22f), Ice, White);
        // SparkSetup leaves the texture alone, so it is chosen on the returned root. The sparks
        // live at least 0.15 s and so outlast the 0.1 s flash.
        root.Texture = EffectTextures.Star;
        Flash(root, 0.6f, 0.1f, Ice.WithAlpha(0.8f));
        return root;
    }

    // The enemy's claw: magenta and red sparks.
    internal static ParticleEmitter BuildCrow(ParticleStopAction stop)
    {
        var root = Sparks("Effect_Crow", stop, 10, new MinMax(2.5f, 4f), new MinMax(0.2f, 0.35f), new MinMax(0.15f, 0.28f),
            new Color(0.8f, 0.25f, 0.95f), new Color(1f, 0.25f, 0.35f));
        // Replaces the sphere set by SparkSetup, so it has to come after Sparks has returned.
        root.Shape = EmitterShape.Hemisphere;
        Flash(root, 0.55f, 0.1f, new Color(0.7f, 0.2f, 0.6f));
        return root;
    }

    // A hit on the small enemies: a burst of orange sparks that fall.
    internal static ParticleEmitter BuildSmallHit(ParticleStopAction stop)
    {
        var root = Sparks("Effect_AttackTo_1_2", stop, 14, new MinMax(3f, 6f), new MinMax(0.25f, 0.4f), new MinMax(0.1f, 0.2f), Orange, Yellow);
        // SparkSetup sets no gravity, so the fall is added here; a negative value, as in
        // BuildMerge, makes particles rise instead.
        root.GravityModifier = 0.6f;
        Flash(root, 0.7f, 0.1f, Orange.WithAlpha(0.8f));
        return root;
    }

    // A hit on the big enemies: more, larger electric-blue sparkles and a shock ring.
    internal static ParticleEmitter BuildBigHit(ParticleStopAction stop)
    {
        var root = Sparks("Effect_AttackTo_3_4", stop, 22, new MinMax(4f, 8f), new MinMax(0.3f, 0.5f), new MinMax(0.18f, 0.32f), Electric, Ice);
        root.Texture = EffectTextures.Star;
        Flash(root, 1.1f, 0.14f, Electric.WithAlpha(0.7f));
        Layer("ShockRing", root, Vector3.Zero, e =>
        {
            e.Shape = EmitterShape.Ring; e.Radius = 0.1f; e.Duration = 0.05f; e.Bursts.Add(new ParticleBurst(0f, 18));
            // A fast start against strong drag makes the ring snap outward and then slow down. Its
            // 0.25 s life is shorter than that of the briefest spark, 0.3 s, so the root still
            // finishes last.
            e.StartSpeed = 4f; e.Drag = 6f; e.StartLifetime = 0.25f; e.StartSize = 0.2f; e.StartColor = Ice;
            e.ColorOverLifetime = Fade;
        });
        return root;
    }

    // Two units became one: a golden ring bursting outward, sparkles floating up and a flash.
    internal static ParticleEmitter BuildMerge(ParticleStopAction stop, float scale)
    {
        // The scale stretches the radius of both bursts, the speed of the ring and the size of the
        // flash; counts, lifetimes, particle sizes and layer heights stay fixed. With a scale of 2
        // the ring starts at radius 0.5 with speed 9, and the flash has size 2.8.
        var root = Root("Effect_Merge", stop, e =>
        {
            e.Shape = EmitterShape.Hemisphere; e.Radius = 0.3f * scale; e.Duration = 0.05f; e.Bursts.Add(new ParticleBurst(0f, 14));
            e.StartSpeed = new MinMax(1.5f, 3.5f); e.GravityModifier = -0.15f; e.Drag = 1.5f;
            e.StartLifetime = new MinMax(0.55f, 0.75f); e.StartSize = new MinMax(0.18f, 0.3f);
            e.StartColorPalette = new[] { PaleGold, Gold };
            e.SizeOverLifetime = PopThenShrink; e.ColorOverLifetime = LateFade;
            e.Texture = EffectTextures.Star;
        });
        Layer("Ring", root, new Vector3(0f, 0.3f, 0f), e =>
        {
            e.Shape = EmitterShape.Ring; e.Radius = 0.25f * scale; e.Duration = 0.05f; e.Bursts.Add(new ParticleBurst(0f, 40));
            e.StartSpeed = 4.5f * scale; e.Drag = 4f; e.StartLifetime = new MinMax(0.5f, 0.6f); e.StartSize = 0.28f;
            e.StartColorPalette = new[] { Gold, PaleGold };
            e.SizeOverLifetime = Shrink; e.ColorOverLifetime = Fade;
        });
        // Flash places its emitter at the parent's origin, so the emitter it returns is lifted
        // here by half a unit, whatever the scale.
        Flash(root, 1.4f * scale, 0.15f, PaleGold.WithAlpha(0.7f)).Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        return root;
    }

    // An opened present: gold coins thrown up that tumble back, with a few sparkles.
    internal static ParticleEmitter BuildCoins(ParticleStopAction stop)
    {
        var root = Root("Effect_GetPresent", stop, e =>
        {
            e.Shape = EmitterShape.Cone; e.ConeAngle = 28f; e.Radius = 0.15f; e.Duration = 0.12f;
            // The second burst comes at 0.08 s, so the duration has to be longer than the 0.05 s
            // used for single bursts. Together they throw 18 coins, the last gone by 1.18 s.
            e.Bursts.Add(new ParticleBurst(0f, 12)); e.Bursts.Add(new ParticleBurst(0.08f, 6));
            e.StartSpeed = new MinMax(5f, 7f); e.GravityModifier = 1.6f;
            e.StartLifetime = new MinMax(0.9f, 1.1f); e.StartSize = new MinMax(0.32f, 0.4f);
            // Random start angles and spins in either direction keep the coins from tumbling in
            // step.
            e.StartRotation = new MinMax(0f, 360f); e.AngularVelocity = new MinMax(-360f, 360f);
            e.ColorOverLifetime = ParticleGradient.FadeOut(0.75f);
            e.Texture = EffectTextures.Coin;
        });
        Layer("Sparkles", root, new Vector3(0f, 0.4f, 0f), e =>
        {
            e.Shape = EmitterShape.Hemisphere; e.Radius = 0.3f; e.Duration = 0.05f; e.Bursts.Add(new ParticleBurst(0f, 12));
            e.StartSpeed = new MinMax(1f, 2.5f); e.StartLifetime = new MinMax(0.35f, 0.5f); e.StartSize = new MinMax(0.15f, 0.25f);
            e.StartColor = Yellow; e.SizeOverLifetime = Shrink; e.Texture = EffectTextures.Star;
        });
        return root;
    }

    // A unit falls: a soft grey puff that swells, drifts up and fades.
    internal static ParticleEmitter BuildPuff(ParticleStopAction stop) => Root("Effect_Death", stop, e =>
    {
        e.Shape = EmitterShape.Hemisphere; e.Radius = 0.35f; e.Duration = 0.05f; e.Bursts.Add(new ParticleBurst(0f, 18));
        e.StartSpeed = new MinMax(0.6f, 1.4f); e.Drag = 1.5f; e.GravityModifier = -0.08f;
        e.StartLifetime = new MinMax(0.6f, 0.9f); e.StartSize = new MinMax(0.5f, 0.8f);
        e.StartColorPalette = new[] { new Color(0.55f, 0.55f, 0.58f, 0.85f), new Color(0.72f, 0.72f, 0.74f, 0.8f), new Color(0.45f, 0.45f, 0.5f, 0.85f) };
        // Grow takes a puff of size 0.8 from 0.48 to 1.12 while it fades, so the cloud seems to
        // thin out as it spreads.
        e.SizeOverLifetime = Grow; e.ColorOverLifetime = ParticleGradient.FadeOut(0.3f);
    });

    // A gun round lands: a small bang of sparks over a wisp of smoke.
    internal static ParticleEmitter BuildGunHit(ParticleStopAction stop)
    {
        // Smoke is the root here and the sparks are a layer, the reverse of the hit effects,
        // because the smoke lives longer: at least 0.4 s against at most 0.35 s. Were the short
        // sparks the root, the effect could end with smoke still in the air.
        var root = SmokeRoot("Effect_ShotGun", stop, 6, new MinMax(0.4f, 0.55f), new MinMax(0.35f, 0.5f));
        Layer("Sparks", root, Vector3.Zero, e => SparkSetup(e, 16, new MinMax(2f, 4.5f), new MinMax(0.2f, 0.35f), new MinMax(0.15f, 0.3f), Yellow, Orange));
        Flash(root, 0.6f, 0.08f, Yellow.WithAlpha(0.8f));
        return root;
    }

    // A fire bomb bursts: rising flames, flying embers and dark smoke.
    internal static ParticleEmitter BuildFireBomb(ParticleStopAction stop)
    {
        var root = SmokeRoot("Effect_FireBomb", stop, 8, new MinMax(0.9f, 1.2f), new MinMax(0.7f, 1f));
        // Overwrites the tint SmokeRoot has just set with a darker one, so it must follow that
        // call.
        root.StartColor = new Color(0.22f, 0.2f, 0.2f, 0.75f);
        Layer("Flames", root, Vector3.Zero, e =>
        {
            e.Shape = EmitterShape.Hemisphere; e.Radius = 0.3f; e.Duration = 0.05f; e.Bursts.Add(new ParticleBurst(0f, 26));
            // Negative gravity lifts the flames while drag takes the force out of the burst.
            e.StartSpeed = new MinMax(1.5f, 4.5f); e.GravityModifier = -0.4f; e.Drag = 2f;
            e.StartLifetime = new MinMax(0.35f, 0.65f); e.StartSize = new MinMax(0.35f, 0.6f);
            e.StartColorPalette = new[] { new Color(1f, 0.3f, 0.1f), Orange, Yellow };
            e.SizeOverLifetime = PopThenShrink; e.ColorOverLifetime = Fade;
        });
        Layer("Embers", root, Vector3.Zero, e =>
        {
            e.Shape = EmitterShape.Sphere; e.Radius = 0.1f; e.Duration = 0.05f; e.Bursts.Add(new ParticleBurst(0f, 12));
            // Gravity bends the embers downward, and no drag is set, so they fly well clear of the
            // flames. They last at most 0.8 s, less than the smoke's shortest 0.9 s.
            e.StartSpeed = new MinMax(4f, 6f); e.GravityModifier = 1f;
            e.StartLifetime = new MinMax(0.5f, 0.8f); e.StartSize = 0.09f; e.StartColor = Orange;
        });
        return root;
    }

    // A cannon shell explodes: a big flash, a fireball, flying debris and a heavy cloud.
    internal static ParticleEmitter BuildCannon(ParticleStopAction stop)
    {
        var root = SmokeRoot("Effect_Cannon", stop, 12, new MinMax(1f, 1.3f), new MinMax(0.8f, 1.1f));
        // The spark recipe with much larger particles, 0.4 to 0.8, so that thirty of them overlap
        // into a fireball instead of reading as single sparks.
        Layer("Blast", root, Vector3.Zero, e => SparkSetup(e, 30, new MinMax(4f, 8f), new MinMax(0.25f, 0.45f), new MinMax(0.4f, 0.8f), PaleGold, Yellow, Orange));
        Layer("Debris", root, Vector3.Zero, e =>
        {
            e.Shape = EmitterShape.Hemisphere; e.Radius = 0.2f; e.Duration = 0.05f; e.Bursts.Add(new ParticleBurst(0f, 10));
            e.StartSpeed = new MinMax(4f, 7f); e.GravityModifier = 1.5f;
            // Debris lasts at most 0.9 s, which keeps it inside the smoke's shortest life of 1 s.
            e.StartLifetime = new MinMax(0.6f, 0.9f); e.StartSize = new MinMax(0.1f, 0.16f); e.StartColor = new Color(0.3f, 0.22f, 0.15f);
        });
        Flash(root, 2.2f, 0.15f, PaleGold.WithAlpha(0.85f));
        return root;
    }

    /// <summary>
    /// Calls NewEmitter directly instead of Root, so no stop action is assigned. The template is
    /// typed to the emitter, which gives the owner the object it has to start.
    /// </summary>
    private static ParticleEmitter BuildConfetti()
    {
        var e = NewEmitter("Effect_ClearConfetti");
        // Undoes the default set by NewEmitter; without this the confetti would go off on
        // activation.
        e.PlayOnAwake = false;
        e.Shape = EmitterShape.Cone; e.ConeAngle = 35f; e.Radius = 0.6f; e.Duration = 0.3f;
        // The second burst falls inside the 0.3 s duration. The shortest life is 2.2 s, so all 100
        // pieces are in the air together, and the last is gone by 3.05 s.
        e.Bursts.Add(new ParticleBurst(0f, 70)); e.Bursts.Add(new ParticleBurst(0.25f, 30));
        e.StartSpeed = new MinMax(7f, 11f); e.GravityModifier = 0.55f; e.Drag = 1.2f;
        e.StartLifetime = new MinMax(2.2f, 2.8f); e.StartSize = new MinMax(0.16f, 0.26f);
        e.StartRotation = new MinMax(0f, 360f); e.AngularVelocity = new MinMax(-540f, 540f);
        e.StartColorPalette = new[]
        {
            new Color(1f, 0.25f, 0.3f), new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.85f, 0.4f),
            new Color(0.3f, 0.6f, 1f), new Color(1f, 0.5f, 0.85f), new Color(1f, 0.6f, 0.15f),
        };
        e.ColorOverLifetime = ParticleGradient.FadeOut(0.8f);
        // The two bursts would exactly fill the default cap of 100, so it is raised to leave room.
        e.MaxParticles = 200;
        e.Texture = EffectTextures.Strip;
        return e;
    }

    // ---- building blocks ----

    private static ParticleEmitter NewEmitter(string name)
    {
        var e = new GameObject(name).AddComponent<ParticleEmitter>();
        // Defaults for roots and layers alike: play once on activation, with nothing to restart
        // them.
        e.Looping = false;
        e.PlayOnAwake = true;
        // Particles already emitted stay where they are if the effect's object moves.
        e.SimulationSpace = ParticleSimulationSpace.World;
        // Enough for the largest burst that relies on it, the 40 of the merge ring; a bigger one
        // needs its own cap, as in BuildConfetti.
        e.MaxParticles = 100;
        return e;
    }

    /// <summary>
    /// Makes the top emitter of an effect. The stop action is assigned after the setup has run, so
    /// a setup callback cannot change it.
    /// </summary>
    private static ParticleEmitter Root(string name, ParticleStopAction stop, Action<ParticleEmitter> setup)
    {
        var e = NewEmitter(name);
        setup(e);
        e.StopAction = stop;
        return e;
    }

    /// <summary>
    /// Adds an emitter under a parent and gives it no stop action, so that the root alone decides
    /// what happens at the end. The setup runs last and may override the defaults and the position.
    /// </summary>
    private static ParticleEmitter Layer(string name, ParticleEmitter parent, Vector3 localPosition, Action<ParticleEmitter> setup)
    {
        var e = NewEmitter(name);
        e.Transform.SetParent(parent.Transform, false);
        e.Transform.LocalPosition = localPosition;
        setup(e);
        return e;
    }

    /// <summary>
    /// A single particle with no radius and no speed, so it stays at the parent's origin. The
    /// emitter is returned for callers that want to move it.
    /// </summary>
    private static ParticleEmitter Flash(ParticleEmitter parent, float size, float lifetime, Color color) =>
        Layer("Flash", parent, Vector3.Zero, e =>
        {
            e.Radius = 0f; e.Duration = 0.02f; e.Bursts.Add(new ParticleBurst(0f, 1));
            e.StartSpeed = 0f; e.StartLifetime = lifetime; e.StartSize = size; e.StartColor = color;
            // For the big hit, size 1.1 over 0.14 s, the flash starts at 0.66, is full at 0.042 s
            // and ends at 0.22.
            e.SizeOverLifetime = new ParticleCurve((0f, 0.6f), (0.3f, 1f), (1f, 0.2f)); e.ColorOverLifetime = Fade;

        });

    /// <summary>
    /// Makes the sparks the root, for effects in which nothing outlives them. Callers then adjust
    /// texture, shape or gravity on the result.
    /// </summary>
    private static ParticleEmitter Sparks(string name, ParticleStopAction stop, int count, MinMax speed, MinMax lifetime, MinMax size, params Color[] palette) =>
        Root(name, stop, e => SparkSetup(e, count, speed, lifetime, size, palette));

    /// <summary>
    /// Separate from Sparks so that one recipe can shape a root or a layer under smoke, as in
    /// BuildGunHit and BuildCannon. A caller's own changes must come afterwards, or these
    /// assignments replace them.
    /// </summary>
    private static void SparkSetup(ParticleEmitter e, int count, MinMax speed, MinMax lifetime, MinMax size, params Color[] palette)
    {
        e.Shape = EmitterShape.Sphere; e.Radius = 0.08f; e.Duration = 0.05f; e.Bursts.Add(new ParticleBurst(0f, count));
        e.StartSpeed = speed; e.Drag = 4f; e.StartLifetime = lifetime; e.StartSize = size; e.StartColorPalette = palette;
        e.SizeOverLifetime = Shrink; e.ColorOverLifetime = LateFade;
    }

    /// <summary>
    /// Makes smoke the root for explosions. The lifetime passed in should exceed that of each layer
    /// the caller adds, since the root has to finish last.
    /// </summary>
    private static ParticleEmitter SmokeRoot(string name, ParticleStopAction stop, int count, MinMax lifetime, MinMax size) => Root(name, stop, e =>
    {
        e.Shape = EmitterShape.Hemisphere; e.Radius = 0.25f; e.Duration = 0.05f; e.Bursts.Add(new ParticleBurst(0f, count));
        e.StartSpeed = new MinMax(0.5f, 1.2f); e.Drag = 1.5f; e.GravityModifier = -0.1f;
        e.StartLifetime = lifetime; e.StartSize = size; e.StartColor = Smoke;
        // The puffs more than double in size: one of the cannon's largest, 1.1, starts at 0.88 and
        // ends at 1.98.
        e.SizeOverLifetime = ParticleCurve.Linear(0.8f, 1.8f); e.ColorOverLifetime = ParticleGradient.FadeOut(0.2f);
    });
}
