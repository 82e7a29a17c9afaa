using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>Where a camera is, where it points and how wide it sees (vertical field of view in degrees).</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>Positions and fields of view mix linearly, rotations along the shorter arc.</summary>
    public static CameraState Lerp(CameraState from, CameraState to, float t)
    {
        t = Mathf.Clamp01(t);
        return new CameraState(
            Vector3.Lerp(from.Position, to.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(from.Rotation, to.Rotation, t)),
            Mathf.LerpUnclamped(from.FieldOfView, to.FieldOfView, t));
    }
}
