using System.Numerics;

namespace MergeLanes.Engine.UI;

/// <summary>Sets its root canvas's scale factor from the screen size.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales by width, 1 by height, between them a blend in log space.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale factor in constant pixel size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The scale factor this scaler gives for a screen size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        var r = ReferenceResolution;
        if (r.X <= 0f || r.Y <= 0f || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / r.X);
        float logH = MathF.Log2(screenHeight / r.Y);
        float match = Mathf.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected internal override void OnEnable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.IsActiveAndEnabled)
            EngineRuntime.RequireCurrent().GetSystem<CanvasUpdateSystem>().RefreshCanvas(canvas);
    }

    internal void Apply(Canvas canvas, int screenWidth, int screenHeight)
    {
        if (!IsActiveAndEnabled) return;
        canvas.ScaleFactor = ComputeScaleFactor(screenWidth, screenHeight);
    }
}
