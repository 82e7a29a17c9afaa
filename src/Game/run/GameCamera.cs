/*
 * Keeps one virtual camera per view in an array indexed by VirtualCameraType and makes a view live
 * by leaving only that camera's object active. Awake sets the main camera's sorting and starts in
 * the merge view. The setters find their camera through ExistingVirtualCamera, so a missing one is
 * logged and the call does nothing. They work on inactive cameras too, so a view can be prepared
 * before it is switched to.
 */
using MergeLanes.Engine;

/// <summary>Chooses which virtual camera of the rig is live (the merge view or the run view) and sets their targets.</summary>
public class GameCamera : Behaviour
{
    public enum VirtualCameraType
    {
        Merge = 0,
        Rungame = 1,
        /// <summary>
        /// The number of views, not a view: it must match the length of m_virtualCameras, and
        /// passing it finds no camera.
        /// </summary>
        MAX = 2,
    }

    internal Camera? m_Camera;
    internal CameraBrain? m_MainCameraBrain;
    internal VirtualCamera?[] m_virtualCameras = new VirtualCamera?[2];
    private VirtualCameraType m_currentCameraType;

    public VirtualCameraType CurrentCameraType => m_currentCameraType;

    protected override void Awake() => Initialize();

    private void Initialize()
    {
        if (m_Camera.IsPresent())
        {
            // Transparent effects sort by depth along the road, whatever the camera's angle.
            m_Camera.TransparencySortAxis = System.Numerics.Vector3.UnitZ;
            m_Camera.CustomAxisSort = true;
        }
        SetCameraView(VirtualCameraType.Merge);
    }

    public void SetCameraView(VirtualCameraType cameraType)
    {
        // Looked up before anything is switched off, so a missing camera leaves the present view
        // live and CurrentCameraType unchanged.
        var cam = ExistingVirtualCamera(cameraType);
        if (!cam.IsPresent()) return;
        m_currentCameraType = cameraType;
        // All go off before the chosen one goes on, so two are never active together; choosing the
        // live view again also turns its object off and on.
        SetActiveAllVirtualCamera(false);
        cam.GameObject.SetActive(true);
    }

    public void SetFollowVirtualCamera(VirtualCameraType cameraType, Transform? target)
    {
        var cam = ExistingVirtualCamera(cameraType);
        if (cam.IsPresent()) cam.Follow = target;
    }

    public void SetLookAtVirtualCamera(VirtualCameraType cameraType, Transform? target)
    {
        var cam = ExistingVirtualCamera(cameraType);
        if (cam.IsPresent()) cam.LookAt = target;
    }

    public void SetDollyPathViertualCamera(VirtualCameraType cameraType, DollyTrack? path)
    {
        var cam = ExistingVirtualCamera(cameraType);
        if (cam.IsPresent()) cam.Track = path;
    }

    public void SetDollyPathPositionVirtualCamera(VirtualCameraType cameraType, float position)
    {
        var cam = ExistingVirtualCamera(cameraType);
        if (cam.IsPresent()) cam.PathPosition = position;
    }

    /// <summary>
    /// False when there is no brain, so code waiting for a blend to end is not held up.
    /// </summary>
    public bool IsCameraBlending() => m_MainCameraBrain.IsPresent() && m_MainCameraBrain.IsBlending;

    private void SetActiveAllVirtualCamera(bool isActive)
    {
        foreach (var cam in m_virtualCameras)
            if (cam.IsPresent() && cam.GameObject.ActiveSelf != isActive) cam.GameObject.SetActive(isActive);
    }

    private VirtualCamera? ExistingVirtualCamera(VirtualCameraType cameraType) =>
        IsExistVirtualCamera(cameraType) ? m_virtualCameras[(int)cameraType] : null;

    private bool IsExistVirtualCamera(VirtualCameraType cameraType)
    {
        int index = (int)cameraType;
        // The range is checked before the slot is read: MAX is 2 and the array has 2 slots, so it
        // fails here instead of throwing. An empty slot fails the same way.
        if (index >= 0 && index < m_virtualCameras.Length && m_virtualCameras[index].IsPresent()) return true;
        Log.Info("指定のカメラがありません. VirtualCameraType=" + cameraType);
        return false;
    }
}
