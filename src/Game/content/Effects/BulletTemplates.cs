/*
 * Describes how a projectile object of each kind is assembled. For picks a row of Looks, makes one
 * material and returns a template whose factory builds a root carrying the Bullet, a sphere body
 * and a trail emitter, then hands both children to the Bullet's fields. Nothing shows right after
 * the build: the body is inactive and the trail is not playing.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// The three projectile kinds: a body shown while flying and a trail, stopped until a shot.
/// No unit fires today; the templates keep the pools complete for ranged kinds.
/// </summary>
internal static class BulletTemplates
{
    private sealed record Look(string Name, float Size, Color Body, Color Trail, bool Arcs);

    /// <summary>
    /// Indexed by the numeric value of BulletType, so the rows must stay in the enum's order; a
    /// value past the last row throws.
    /// </summary>
    private static readonly Look[] Looks =
    {
        new("Gun", 0.12f, new Color(1f, 0.85f, 0.3f), new Color(1f, 0.9f, 0.5f, 0.8f), Arcs: false),
        new("Cannon", 0.28f, new Color(0.2f, 0.2f, 0.24f), new Color(0.6f, 0.6f, 0.6f, 0.7f), Arcs: true),
        new("FireBomb", 0.24f, new Color(1f, 0.4f, 0.1f), new Color(1f, 0.55f, 0.15f, 0.85f), Arcs: true),
    };

    internal static ObjectTemplate<Bullet> For(BulletType type)
    {
        var look = Looks[(int)type];
        // Made outside the factory, so the bullets of one template share it and a colour change on
        // it shows on them all.
        var material = new Material("Bullet_" + look.Name) { Color = look.Body, Emission = look.Body * new Color(0.3f, 0.3f, 0.3f, 0f) };
        return new ObjectTemplate<Bullet>("Bullet_" + look.Name, () =>
        {
            var root = new GameObject("Bullet_" + look.Name);
            var bullet = root.AddComponent<Bullet>();

            var body = new GameObject("Body");
            body.Transform.SetParent(root.Transform, false);
            body.Transform.LocalScale = new Vector3(look.Size);
            var renderer = body.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Sphere;
            renderer.SharedMaterial = material;
            body.SetActive(false);
            bullet.m_bullet = body;

            var trail = new GameObject("Trail");
            trail.Transform.SetParent(root.Transform, false);
            var fire = trail.AddComponent<ParticleEmitter>();
            fire.PlayOnAwake = false;
            fire.Looping = true;
            fire.RateOverTime = 40f;
            fire.StartLifetime = new MinMax(0.2f, 0.35f);
            fire.StartSpeed = new MinMax(0.2f, 0.6f);
            fire.StartSize = look.Size * 0.8f;
            fire.StartColor = look.Trail;
            // World space leaves the particles behind the moving bullet, which draws the trail; 40
            // a second living up to 0.35 s means about 14 alive.
            fire.SimulationSpace = ParticleSimulationSpace.World;
            bullet.m_fire = fire;

            bullet.m_isYamanari = look.Arcs;
            // Height over the flight: up from the muzzle, highest halfway, down onto the target.
            bullet.m_yamanariCurve = look.Arcs ? new AnimationCurve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f, -4f, -4f)) : null;
            return bullet;
        });
    }
}
