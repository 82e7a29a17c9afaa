/*
 * Moves bodies by their own velocities in explicit time steps. Enabling a body adds it to the
 * current runtime's set, and PhysicsWorld.StepBodies then calls Integrate on each with the shared
 * gravity. AddForce changes only Velocity, so the push reaches the position at the next Integrate.
 */
using System.Numerics;

namespace MergeLanes.Engine;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    Force,
    Impulse,
    VelocityChange,
    Acceleration,
}

/// <summary>A body that moves under gravity and its velocity after LateUpdate. It collides with nothing.</summary>
public sealed class Rigidbody : Behaviour
{
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public RigidbodyConstraints Constraints { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float dt = EngineRuntime.RequireCurrent().DeltaTime;
        // With Mass 2, dt 0.02 and a force of 10, Force adds 0.1, Impulse 5, Acceleration 0.2 and
        // VelocityChange 10.
        Velocity += mode switch
        {
            ForceMode.VelocityChange => force,
            ForceMode.Impulse => force / Mass,
            ForceMode.Acceleration => force * dt,
            _ => force / Mass * dt,
        };
    }

    protected internal override void OnEnable() => EngineRuntime.RequireCurrent().Physics.Bodies.Add(this);
    protected internal override void OnDisable() => EngineRuntime.Current?.Physics.Bodies.Remove(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic || dt <= 0) return;
        var c = Constraints;
        var v = Velocity;
        if (UseGravity) v += gravity * dt;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        // Stored after the freezes, so gravity can't build up on a frozen axis; the position then
        // moves by the new velocity.
        Velocity = v;
        if (v != Vector3.Zero) Transform.Position += v * dt;

        // Freezes act on this copy only: AngularVelocity keeps its value and the spin resumes once
        // unfrozen.
        var w = AngularVelocity;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        float angle = w.Length() * dt;
        // The check keeps Normalize from turning a zero vector into NaN. Multiplying on the left
        // turns about world axes.
        if (angle > 0) Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * Transform.Rotation;
    }
}
