using MergeLanes.Engine;

/// <summary>Chooses which view drives the main camera and sets the views' targets.</summary>
public class GameCamera : Behaviour
{
    public enum VirtualCameraType
    {
        Merge = 0,
        Rungame = 1,
        MAX = 2,
    }

    internal Camera? m_Camera;
    internal CameraView?[] m_virtualCameras = new CameraView?[2];
    private VirtualCameraType m_currentCameraType;

    public VirtualCameraType CurrentCameraType => m_currentCameraType;

    protected override void Awake() => Initialize();

    private void Initialize()
    {
        if (m_Camera.IsPresent())
        {
            m_Camera.TransparencySortAxis = System.Numerics.Vector3.UnitZ;
            m_Camera.CustomAxisSort = true;
        }
        SetCameraView(VirtualCameraType.Merge);
    }

    public void SetCameraView(VirtualCameraType cameraType)
    {
        if (!IsExistVirtualCamera(cameraType)) return;
        m_currentCameraType = cameraType;
        SetActiveAllVirtualCamera(false);
        m_virtualCameras[(int)cameraType]!.GameObject.SetActive(true);
    }

    public void SetFollowVirtualCamera(VirtualCameraType cameraType, Transform? target)
    {
        if (IsExistVirtualCamera(cameraType)) m_virtualCameras[(int)cameraType]!.Follow = target;
    }

    public void SetLookAtVirtualCamera(VirtualCameraType cameraType, Transform? target)
    {
        if (IsExistVirtualCamera(cameraType)) m_virtualCameras[(int)cameraType]!.LookAt = target;
    }

    /// <summary>The views cut at once, so the rig never blends.</summary>
    public bool IsCameraBlending() => false;

    private void SetActiveAllVirtualCamera(bool isActive)
    {
        foreach (var cam in m_virtualCameras)
            if (cam.IsPresent() && cam.GameObject.ActiveSelf != isActive) cam.GameObject.SetActive(isActive);
    }

    private bool IsExistVirtualCamera(VirtualCameraType cameraType)
    {
        int index = (int)cameraType;
        if (index >= 0 && index < m_virtualCameras.Length && m_virtualCameras[index].IsPresent()) return true;
        Log.Info("指定のカメラがありません. VirtualCameraType=" + cameraType);
        return false;
    }
}
