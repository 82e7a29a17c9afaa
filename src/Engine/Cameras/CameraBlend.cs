namespace MergeLanes.Engine;

/// <summary>
/// A blend in progress from one view to a live virtual camera. The source is either the camera
/// that was live before (still followed while it stays active) or a snapshot of what the main
/// camera showed when the blend began, such as the middle of an interrupted blend.
/// </summary>
public sealed class CameraBlend
{
    private readonly CameraState _fromSnapshot;

    internal CameraBlend(VirtualCamera? from, CameraState fromSnapshot, VirtualCamera to, CameraBlendDefinition definition)
    {
        From = from;
        _fromSnapshot = fromSnapshot;
        To = to;
        Definition = definition;
    }

    /// <summary>The camera blended away from; null when the blend starts from a snapshot.</summary>
    public VirtualCamera? From { get; }
    public VirtualCamera To { get; }
    public CameraBlendDefinition Definition { get; }
    public float Duration => Definition.Duration;
    public float TimeInBlend { get; internal set; }

    /// <summary>Elapsed share of the duration, 0..1.</summary>
    public float Progress => Duration > 0f ? Mathf.Clamp01(TimeInBlend / Duration) : 1f;

    /// <summary>The weight of the new view after the blend curve.</summary>
    public float Weight => Definition.Evaluate(Progress);

    public bool IsComplete => !(TimeInBlend < Duration);

    public CameraState FromState => From is not null ? From.State : _fromSnapshot;

    public CameraState State => CameraState.Lerp(FromState, To.State, Weight);
}
