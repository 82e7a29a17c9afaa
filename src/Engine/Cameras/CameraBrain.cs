namespace MergeLanes.Engine;

/// <summary>
/// Drives the camera on its own object from the virtual cameras. Every frame, after every Update,
/// LateUpdate and body step (so targets have moved), it brings the virtual cameras up to date, picks
/// the live one and writes its state, or a blend toward it, into the camera's transform and field of view.
/// The first live camera is cut to; later changes blend over the new camera's <see cref="VirtualCamera.BlendIn"/>
/// or else <see cref="DefaultBlend"/>. A change during a blend blends on from what the camera shows.
/// With no live camera the camera is left as it is.
/// </summary>
public sealed class CameraBrain : Behaviour, IFrameStep
{
    private Camera? _camera;
    private CameraBlend? _blend;
    private bool _hasDriven;

    public CameraBlendDefinition DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Damping and blends run on real time rather than scaled game time.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The virtual camera now live; null when none is.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>The blend in progress; null when none is.</summary>
    public CameraBlend? ActiveBlend => _blend;

    public bool IsBlending => _blend is not null;

    /// <summary>The camera driven: the one on this object, if any (the transform is driven either way).</summary>
    public Camera? OutputCamera
    {
        get
        {
            // A scene may add the camera after the brain.
            if (!_camera.IsPresent()) _camera = GetComponent<Camera>();
            return _camera;
        }
    }

    protected internal override void OnEnable()
    {
        ActiveVirtualCamera = null;
        _blend = null;
        _hasDriven = false;
        EngineRuntime.RequireCurrent().AddFrameStep(FramePhase.PostLateUpdate, this);
    }

    protected internal override void OnDisable()
    {
        EngineRuntime.Current?.RemoveFrameStep(FramePhase.PostLateUpdate, this);
        _blend = null;
    }

    void IFrameStep.FrameStep(EngineRuntime runtime)
    {
        if (!IsActiveAndEnabled) return;
        float deltaTime = IgnoreTimeScale ? runtime.UnscaledDeltaTime : runtime.DeltaTime;
        var registry = runtime.GetSystem<VirtualCameraRegistry>();
        registry.UpdateAll(runtime.FrameCount, deltaTime);

        var live = registry.PickLive();
        if (!ReferenceEquals(live, ActiveVirtualCamera))
            ChangeLive(live);
        else if (_blend is not null)
        {
            _blend.TimeInBlend += deltaTime;
            if (_blend.IsComplete) _blend = null;
        }

        if (live is null) return;
        Apply(_blend is not null ? _blend.State : live.State);
    }

    private void ChangeLive(VirtualCamera? live)
    {
        var previous = ActiveVirtualCamera;
        ActiveVirtualCamera = live;
        if (live is null)
        {
            _blend = null;
            return;
        }
        var definition = live.BlendIn ?? DefaultBlend;
        if (!_hasDriven || definition.IsCut)
        {
            _blend = null;
            return;
        }
        // Mid-blend, or after a spell with no live camera, the view on screen is the only honest start.
        _blend = _blend is null && previous is not null
            ? new CameraBlend(previous, previous.State, live, definition)
            : new CameraBlend(null, CurrentOutput(), live, definition);
    }

    private CameraState CurrentOutput() =>
        new(Transform.Position, Transform.Rotation, OutputCamera?.FieldOfView ?? 60f);

    private void Apply(CameraState state)
    {
        _hasDriven = true;
        if (Transform.Position != state.Position) Transform.Position = state.Position;
        if (Transform.Rotation != state.Rotation) Transform.Rotation = state.Rotation;
        var camera = OutputCamera;
        if (camera is not null) camera.FieldOfView = state.FieldOfView;
    }
}
