using System.Numerics;
using MergeLanes.Engine;

/// <summary>Keeps an object turned toward a fixed world direction, upright, however its parents turn.</summary>
public class LookTarget : Behaviour
{
    internal Vector3 m_dir = Vector3.UnitZ;

    protected override void Awake() => Look();

    protected override void Update() => Look();

    private void Look() => Transform.LookAt(Transform.Position + m_dir, Vector3.UnitY);
}
