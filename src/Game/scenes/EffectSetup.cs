/*
 * Builds the two effect services of the main scene, each a new game object with one component
 * whose template fields are filled before it is returned. The effect manager gets a table that
 * pairs an effect type with a template, while the particle pool gets a named factory for each of
 * its effects. MainStageScene calls both creators without a parent, which leaves their objects
 * unparented. The confetti goes through neither service and is instantiated straight from its
 * template.
 */
using Common.EffectManagment;
using MergeLanes.Engine;
using static Common.EffectManagment.EffectParam;

/// <summary>Builds the main scene's effect services with their templates.</summary>
public static class EffectSetup
{
    /// <summary>The pooled effect player, with a template for every kind the game plays.</summary>
    public static EffectManager CreateEffectManager(Transform? parent = null)
    {
        var go = new GameObject("EffectManager");
        if (parent.IsPresent()) go.Transform.SetParent(parent, false);
        var manager = go.AddComponent<EffectManager>();
        // Assigned only after AddComponent has returned, so the component has no templates yet
        // while it is being added.
        manager.m_EffectParam = CreateEffectParam();
        return manager;
    }

    /// <summary>The older emitter pool, its copies made under its own object; its emitters deactivate themselves when done.</summary>
    public static ParticleMain CreateParticleMain(Transform? parent = null)
    {
        var go = new GameObject("ParticleMain");
        if (parent.IsPresent()) go.Transform.SetParent(parent, false);
        var main = go.AddComponent<ParticleMain>();
        const ParticleStopAction off = ParticleStopAction.Disable;
        main.m_Ship_Explosion = new ObjectTemplate<ParticleEmitter>("Particle_Ship_Explosion", () => EffectTemplates.BuildFireBomb(off));
        // The three level effects share one builder and differ only in its second argument, 0.8, 1
        // and 1.25 for levels 2, 3 and 4, so a change inside BuildMerge reaches them all.
        main.m_Ship_Lv_2 = new ObjectTemplate<ParticleEmitter>("Particle_Ship_Lv_2", () => EffectTemplates.BuildMerge(off, 0.8f));
        main.m_Ship_Lv_3 = new ObjectTemplate<ParticleEmitter>("Particle_Ship_Lv_3", () => EffectTemplates.BuildMerge(off, 1f));
        main.m_Ship_Lv_4 = new ObjectTemplate<ParticleEmitter>("Particle_Ship_Lv_4", () => EffectTemplates.BuildMerge(off, 1.25f));
        main.m_BodyBlow_Hit = new ObjectTemplate<ParticleEmitter>("Particle_BodyBlow_Hit", () => EffectTemplates.BuildSmallHit(off));
        main.m_Gun_Shot = new ObjectTemplate<ParticleEmitter>("Particle_Gun_Shot", () => EffectTemplates.BuildSlash(off));
        main.m_Gun_Hit = new ObjectTemplate<ParticleEmitter>("Particle_Gun_Hit", () => EffectTemplates.BuildGunHit(off));
        // The cannon's shot uses the same builder as the gun's hit, so altering BuildGunHit
        // changes both; BuildCannon serves the cannon's hit.
        main.m_Cannon_Shot = new ObjectTemplate<ParticleEmitter>("Particle_Cannon_Shot", () => EffectTemplates.BuildGunHit(off));
        main.m_Cannon_Hit = new ObjectTemplate<ParticleEmitter>("Particle_Cannon_Hit", () => EffectTemplates.BuildCannon(off));
        main.m_parentTransform = go.Transform;
        return main;
    }

    /// <summary>
    /// An effect type gets its template in the manager through its entry here, so a new type needs
    /// a new line.
    /// </summary>
    internal static EffectParam CreateEffectParam() => new(
        new EffectData(EffectType.Generate, EffectTemplates.Generate),
        new EffectData(EffectType.Slash, EffectTemplates.Slash),
        new EffectData(EffectType.ShotGun, EffectTemplates.ShotGun),
        new EffectData(EffectType.FireBomb, EffectTemplates.FireBomb),
        new EffectData(EffectType.Cannon, EffectTemplates.Cannon),
        new EffectData(EffectType.Crow, EffectTemplates.Crow),
        new EffectData(EffectType.Merge, EffectTemplates.Merge),
        new EffectData(EffectType.AttackTo_1_2, EffectTemplates.AttackTo_1_2),
        new EffectData(EffectType.AttackTo_3_4, EffectTemplates.AttackTo_3_4),
        new EffectData(EffectType.GetPresent, EffectTemplates.GetPresent),
        new EffectData(EffectType.Death, EffectTemplates.Death));

    /// <summary>A confetti burst for the result screen, made under a parent; it waits to be started.</summary>
    public static ParticleEmitter CreateClearConfetti(Transform? parent = null) => EffectTemplates.ClearConfetti.Instantiate(parent);
}
