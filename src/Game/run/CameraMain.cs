/*
 * Places a camera once, at creation, by measuring its offset from the target and storing that as a
 * unit direction and a length. Awake measures the arm, moves the root onto the target and calls
 * _Reset, which places the camera from the arm and then records a blend start. The order matters,
 * because each step reads the pose or fields that the one before it left. Later calls to _Reset
 * reuse the measured arm, so they keep the first offset around whatever target is set by then.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// An orbit camera around a target: the camera sits on an arm from a root that stands on the target.
/// Only its creation step acts; mode changes record a blend start that nothing advances.
/// </summary>
public class CameraMain : Behaviour
{
    /// <summary>
    /// Player, Battle and Success double as indexes into m_cameraParam, so their values must match
    /// the list's order; none stands for no blend at all.
    /// </summary>
    public enum CameraMode
    {
        Player = 0,
        Battle = 1,
        Success = 2,
        none = 3,
    }

    public class CameraParam
    {
        public Transform? m_target;
        public Vector3 m_rot;
        public float m_arm;
    }

    private const float IMMEDIATE_DURATION = 0.01f;

    internal Camera? m_camera;
    internal Camera? m_islandCamera;
    internal Camera? m_particlecamera;
    internal Transform? m_target;
    internal Transform? m_cameraRoot;
    private float m_armLength;
    private float m_currentArmLengthMag;
    private float m_armLengthMag;
    private bool m_isArmLengthMag;
    private Vector3 m_arm;
    internal List<CameraParam> m_cameraParam = new();
    private CameraMode m_cameraMode;
    private CameraMode m_beforeCameraMode;
    private bool m_isLerp;
    private Vector3 m_lerpStartPos;
    private Quaternion m_lerpStartRot;
    private float m_lerpStartArm;
    private Vector3 m_lerpStartTargetPos;
    private float m_lerpCount;
    private float m_screenBeforeX;
    private float m_screenBeforeY;
    private float m_duration;

    public Camera? Camera => m_camera;
    public float ArmLengthMag { get => m_armLengthMag; set => m_armLengthMag = value; }
    public bool IsArmLengthMag { get => m_isArmLengthMag; set => m_isArmLengthMag = value; }
    /// <summary>
    /// Setting the mode only stores it: no blend start is recorded and the target stays until
    /// _Reset, which goes back to Player.
    /// </summary>
    public CameraMode CurrentCameraMode { get => m_cameraMode; set => m_cameraMode = value; }

    internal Vector3 Arm => m_arm;
    internal float ArmLength => m_armLength;
    internal bool IsLerp => m_isLerp;
    internal float Duration => m_duration;
    internal Vector3 LerpStartTargetPos => m_lerpStartTargetPos;
    internal float CurrentArmLengthMag => m_currentArmLengthMag;
    internal CameraMode BeforeCameraMode => m_beforeCameraMode;
    internal float LerpCount => m_lerpCount;
    internal float LerpStartArm => m_lerpStartArm;
    internal Vector3 LerpStartPos => m_lerpStartPos;
    internal Quaternion LerpStartRot => m_lerpStartRot;

    protected override void Awake()
    {
        m_armLengthMag = 0.01f;
        m_isArmLengthMag = false;
        m_isLerp = false;
        if (!m_camera.IsPresent() || !m_target.IsPresent() || !m_cameraRoot.IsPresent())
        {
            Log.Warning("CameraMain: camera, target or root is not set.");
            return;
        }
        // Measured before the root moves, since a camera parented to the root would be carried
        // along and give a wrong arm. A camera at (0, 3, -4) with its target at the origin gives
        // length 5 and direction (0, 0.6, -0.8).
        var arm = m_camera.Transform.Position - m_target.Position;
        m_armLength = arm.Length();
        // A camera standing on its target has no arm direction; keep a zero arm rather than NaN.
        m_arm = m_armLength > 0f ? arm / m_armLength : Vector3.Zero;
        m_cameraRoot.Position = m_target.Position;
        AspectFit();
        _Reset();
    }

    /// <summary>
    /// Moves nothing by itself; the root goes to the new target at the next _Reset.
    /// </summary>
    public void SetTarget(Transform target) => m_target = target;

    public void _Reset()
    {
        m_currentArmLengthMag = 1f;
        m_cameraMode = CameraMode.Player;
        m_beforeCameraMode = CameraMode.Player;
        // The root is placed first so that the blend start below captures its new position, and
        // the mode is set before both because it picks the entry of m_cameraParam.
        TargetCamera();
        StartChangeTargetImmediate();
    }

    private void TargetCamera()
    {
        if (!m_cameraRoot.IsPresent() || !m_target.IsPresent() || !m_camera.IsPresent()) return;
        m_cameraRoot.Position = m_target.Position;
        // A local position, so the arm is laid out in the space of the camera's parent and turns
        // with it.
        m_camera.Transform.LocalPosition = m_arm * m_armLength;
    }

    private void StartChangeTargetImmediate() => StartChangeTarget(IMMEDIATE_DURATION);

    private void StartChangeTarget(float duration)
    {
        if (m_cameraMode == CameraMode.none) return;
        m_duration = duration;
        if (m_cameraRoot.IsPresent())
        {
            m_lerpStartPos = m_cameraRoot.Position;
            m_lerpStartRot = m_cameraRoot.Rotation;
        }
        m_lerpStartArm = m_armLength;
        // Saved before m_target is replaced below, so this is the position of the target being
        // left.
        if (m_target.IsPresent()) m_lerpStartTargetPos = m_target.Position;
        m_lerpCount = 0f;
        m_isLerp = true;
        int mode = (int)m_cameraMode;
        // A mode with no entry in the list keeps the present target. An entry replaces it even
        // when its own target is null, and the root stays where it is.
        if (mode < m_cameraParam.Count) m_target = m_cameraParam[mode].m_target;
    }

    private void AspectFit()
    {
        float width = Screen.Width, height = Screen.Height;
        if (width == m_screenBeforeX && height == m_screenBeforeY) return;
        m_screenBeforeX = width;
        m_screenBeforeY = height;
    }

    internal static float Aspect(float width, float height) => width / height;

    /// <summary>
    /// Goes through the half angle, as the tangent scales with the screen's width while the angle
    /// does not: 60 degrees at 16:9 gives about 91.5. VerticalFOV is the inverse and turns 91.5
    /// back into 60.
    /// </summary>
    internal static float HorizontalFOV(float verticalFOV, float aspect) =>
        2f * MathF.Atan(MathF.Tan(verticalFOV * 0.5f * Mathf.Deg2Rad) * aspect) * Mathf.Rad2Deg;

    internal static float VerticalFOV(float horizontalFOV, float aspect) =>
        2f * MathF.Atan(MathF.Tan(horizontalFOV * 0.5f * Mathf.Deg2Rad) / aspect) * Mathf.Rad2Deg;
}
