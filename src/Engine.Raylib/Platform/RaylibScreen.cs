namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>The letterboxed game area as the game sees it: its pixels only, never the bars.</summary>
public sealed class RaylibScreen : IScreen
{
    public const float FallbackDpi = 96f;

    public GameViewport Viewport { get; private set; }
    public int Width => Viewport.Width;
    public int Height => Viewport.Height;
    public float Dpi { get; private set; } = FallbackDpi;
    public Rect SafeArea => new(0, 0, Width, Height);
    public DeviceOrientation Orientation => DeviceOrientation.Portrait;

    public void SetViewport(GameViewport viewport) => Viewport = viewport;

    public void SetDpi(float dpi) => Dpi = dpi;

    /// <summary>
    /// Dots per inch from a monitor's size in pixels and millimetres; 96 when the monitor reports
    /// no size or one that no real screen has (virtual displays often report nonsense).
    /// </summary>
    public static float DpiFromMonitor(int pixels, int millimetres)
    {
        if (pixels <= 0 || millimetres <= 0) return FallbackDpi;
        float dpi = pixels / (millimetres / 25.4f);
        return dpi is >= 50f and <= 600f ? dpi : FallbackDpi;
    }
}
