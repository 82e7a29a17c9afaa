using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// The camera rig: a brain on the main camera and two virtual cameras. The merge view looks down on the
/// whole board and the first enemy rows in portrait; the run view rides behind and above the camera point
/// with damping, so the fight at the front of the lanes stays in the upper middle of the screen.
/// </summary>
internal static class MainStageCameraRig
{
    internal static readonly Vector3 MergeViewPosition = new(0f, 8.5f, -9.5f);
    internal static readonly Vector3 MergeViewLookAt = new(0f, 0f, -2f);
    internal const float MergeViewFieldOfView = 60f;

    internal static readonly Vector3 RunViewOffset = new(0f, 8f, -8f);
    internal static readonly Vector3 RunViewLookAtOffset = new(0f, 0f, 1f);
    internal static readonly Vector3 RunViewDamping = new(0.4f, 0.6f, 0.6f);
    internal const float RunViewAimDamping = 0.3f;
    internal const float RunViewFieldOfView = 60f;

    internal static readonly CameraBlendDefinition ViewBlend = new(CameraBlendStyle.EaseInOut, 1f);

    internal static GameCamera Build(Camera camera)
    {
        var found = camera.GameObject.GetComponent<CameraBrain>();
        var brain = found.IsPresent() ? found : camera.GameObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = ViewBlend;

        var rig = new GameObject("GameCamera").AddComponent<GameCamera>();
        rig.m_Camera = camera;
        rig.m_MainCameraBrain = brain;

        var merge = new GameObject("VirtualCamera_Merge").AddComponent<VirtualCamera>();
        merge.Transform.SetParent(rig.Transform, false);
        merge.Transform.Position = MergeViewPosition;
        merge.Transform.LookAt(MergeViewLookAt);
        merge.FieldOfView = MergeViewFieldOfView;
        merge.BlendIn = ViewBlend;

        var run = new GameObject("VirtualCamera_Rungame").AddComponent<VirtualCamera>();
        run.Transform.SetParent(rig.Transform, false);
        run.Transform.Position = MergeViewPosition;
        run.Transform.LookAt(MergeViewLookAt);
        run.FieldOfView = RunViewFieldOfView;
        run.BlendIn = ViewBlend;
        run.Body = VirtualCameraBody.Follow;
        run.FollowOffset = RunViewOffset;
        run.Damping = RunViewDamping;
        run.Aim = VirtualCameraAim.LookAt;
        run.LookAtOffset = RunViewLookAtOffset;
        run.AimDamping = RunViewAimDamping;
        run.GameObject.SetActive(false);

        rig.m_virtualCameras = new VirtualCamera?[] { merge, run };
        var framing = rig.GameObject.AddComponent<WinFraming>();
        framing.m_run = run;
        framing.m_bandTop = ResultScreenScene.WinnersBandTop;
        framing.m_bandBottom = ResultScreenScene.WinnersBandBottom;
        return rig;
    }
}
