namespace MergeLanes.Engine;

/// <summary>The shape of a blend's progress over its duration.</summary>
public enum CameraBlendStyle
{
    /// <summary>No blend: the new view shows at once.</summary>
    Cut,
    Linear,
    EaseInOut,
}

/// <summary>How the main camera moves from one live virtual camera to the next: a curve and a duration in seconds.</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Duration)
{
    public static CameraBlendDefinition Cut => new(CameraBlendStyle.Cut, 0f);

    /// <summary>True when the definition asks for no gradual blend at all.</summary>
    public bool IsCut => Style == CameraBlendStyle.Cut || !(Duration > 0f);

    /// <summary>The weight of the new view at a progress of 0..1.</summary>
    public float Evaluate(float progress)
    {
        float t = Mathf.Clamp01(progress);
        return Style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            _ => 1f,
        };
    }
}
