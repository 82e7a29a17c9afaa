using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// One view of the camera rig: while its object is active it places the main camera, at its own
/// pose or at an offset from its follow target, turned toward its look-at target.
/// </summary>
public class CameraView : Behaviour
{
    internal Camera? m_Camera;
    internal Vector3 m_FollowOffset;
    internal Vector3 m_LookAtOffset;

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (!m_Camera.IsPresent()) return;
        var camTrans = m_Camera.Transform;
        camTrans.Position = Follow.IsPresent() ? Follow.Position + m_FollowOffset : Transform.Position;
        if (LookAt.IsPresent()) camTrans.LookAt(LookAt.Position + m_LookAtOffset);
        else camTrans.Rotation = Transform.Rotation;
    }
}
