using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>How a virtual camera places itself.</summary>
public enum VirtualCameraBody
{
    /// <summary>Stays where its own transform is.</summary>
    Fixed,

    /// <summary>Keeps an offset from the follow target.</summary>
    Follow,

    /// <summary>Rides a dolly track.</summary>
    Dolly,
}

/// <summary>How a virtual camera turns.</summary>
public enum VirtualCameraAim
{
    /// <summary>Keeps its own transform's rotation.</summary>
    None,

    /// <summary>Turns toward the look-at target.</summary>
    LookAt,
}

/// <summary>The frame in which a follow offset and its damping are measured.</summary>
public enum FollowBinding
{
    World,

    /// <summary>The follow target's own axes: the offset turns with the target.</summary>
    Target,
}

/// <summary>
/// A camera placement that can drive the main camera through a <see cref="CameraBrain"/>.
/// Among the active and enabled virtual cameras the one with the highest <see cref="Priority"/>
/// is live (ties go to the one activated last). Each frame, after every Update and LateUpdate,
/// it works out its <see cref="State"/> and writes it into its own transform, so that a cleared
/// target leaves it exactly where it was. On activation it starts from its targets without damping.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private bool _stateValid;
    private int _updatedFrame = -1;

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The blend used when this camera becomes live; the brain's default when null.</summary>
    public CameraBlendDefinition? BlendIn { get; set; }

    public VirtualCameraBody Body { get; set; } = VirtualCameraBody.Fixed;

    /// <summary>Camera position relative to the follow target, in the <see cref="Binding"/> frame.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, -10f);

    public FollowBinding Binding { get; set; } = FollowBinding.World;

    /// <summary>Per-axis damping times in seconds (0: locked), in the binding frame; used by the dolly body in world axes.</summary>
    public Vector3 Damping { get; set; }

    public DollyTrack? Track { get; set; }
    public float PathPosition { get; set; }
    public PathUnits PositionUnits { get; set; } = PathUnits.Path;

    /// <summary>Moves <see cref="PathPosition"/> every frame to the track point nearest the follow target.</summary>
    public bool AutoDolly { get; set; }

    /// <summary>Offset from the track point in the track's frame there (x right, y up, z along the track).</summary>
    public Vector3 PathOffset { get; set; }

    public VirtualCameraAim Aim { get; set; } = VirtualCameraAim.None;

    /// <summary>Added to the look-at target's position to get the point aimed at.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Where the aimed point sits on screen, as a share of the screen from its centre (x right, y up; 0.5 is the edge).</summary>
    public Vector2 ScreenOffset { get; set; }

    /// <summary>Damping time of the aim in seconds (0: locked on).</summary>
    public float AimDamping { get; set; }

    public Vector3 WorldUp { get; set; } = Vector3.UnitY;

    /// <summary>The placement worked out this frame.</summary>
    public CameraState State { get; private set; }

    internal long ActivationOrder { get; set; }

    protected internal override void OnEnable()
    {
        _stateValid = false;
        State = new CameraState(Transform.Position, Transform.Rotation, FieldOfView);
        EngineRuntime.RequireCurrent().GetSystem<VirtualCameraRegistry>().Add(this);
    }

    protected internal override void OnDisable() => EngineRuntime.Current?.GetSystem<VirtualCameraRegistry>().Remove(this);

    /// <summary>Works out this frame's state once, however many brains ask.</summary>
    internal void UpdateState(int frame, float deltaTime)
    {
        if (_updatedFrame == frame) return;
        _updatedFrame = frame;

        var previousPosition = Transform.Position;
        var previousRotation = Transform.Rotation;
        float damp = _stateValid ? deltaTime : -1f;

        var position = Body switch
        {
            VirtualCameraBody.Follow => FollowPosition(previousPosition, damp),
            VirtualCameraBody.Dolly => DollyPosition(previousPosition, damp),
            _ => previousPosition,
        };
        var rotation = Aim == VirtualCameraAim.LookAt ? AimRotation(position, previousRotation, damp) : previousRotation;

        if (position != previousPosition) Transform.Position = position;
        if (rotation != previousRotation) Transform.Rotation = rotation;
        State = new CameraState(position, rotation, FieldOfView);
        _stateValid = true;
    }

    // damp < 0: no previous state, take the target at once.
    private Vector3 FollowPosition(Vector3 previous, float damp)
    {
        var target = Follow.OrNull();
        if (target is null) return previous;
        var frame = Binding == FollowBinding.Target ? target.Rotation : Quaternion.Identity;
        var desired = target.Position + Vector3.Transform(FollowOffset, frame);
        return Approach(previous, desired, frame, damp);
    }

    private Vector3 DollyPosition(Vector3 previous, float damp)
    {
        var track = Track.OrNull();
        if (track is null) return previous;
        var target = Follow.OrNull();
        if (AutoDolly && target is not null)
            PathPosition = track.FindClosestPoint(target.Position, PositionUnits);
        var point = track.EvaluatePosition(PathPosition, PositionUnits);
        if (PathOffset != Vector3.Zero)
            point += Vector3.Transform(PathOffset, track.EvaluateOrientation(PathPosition, PositionUnits));
        return Approach(previous, point, Quaternion.Identity, damp);
    }

    private Vector3 Approach(Vector3 previous, Vector3 desired, Quaternion frame, float damp)
    {
        if (damp < 0f || Damping == Vector3.Zero) return desired;
        var inverse = Quaternion.Inverse(frame);
        var gap = Vector3.Transform(desired - previous, inverse);
        var d = Damping;
        gap = new Vector3(gap.X * Damper.Factor(d.X, damp), gap.Y * Damper.Factor(d.Y, damp), gap.Z * Damper.Factor(d.Z, damp));
        return previous + Vector3.Transform(gap, frame);
    }

    private Quaternion AimRotation(Vector3 position, Quaternion previous, float damp)
    {
        var target = LookAt.OrNull();
        if (target is null) return previous;
        var direction = target.Position + LookAtOffset - position;
        if (direction.LengthSquared() < 1e-10f) return previous;

        var desired = Rotation.LookRotation(direction, WorldUp);
        if (ScreenOffset != Vector2.Zero)
        {
            // Turn so that the aimed point lands off centre: the camera-space ray through that screen point is what faces it.
            float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
            var ray = new Vector3(2f * ScreenOffset.X * tanHalf * ScreenAspect(), 2f * ScreenOffset.Y * tanHalf, 1f);
            desired = Quaternion.Normalize(desired * Quaternion.Inverse(Rotation.LookRotation(ray, Vector3.UnitY)));
        }
        if (damp < 0f) return desired;
        return Quaternion.Normalize(Quaternion.Slerp(previous, desired, Damper.Factor(AimDamping, damp)));
    }

    private static float ScreenAspect()
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null) return 1f;
        var screen = runtime.Services.Screen;
        return screen.Height == 0 ? 1f : screen.Width / (float)screen.Height;
    }
}
