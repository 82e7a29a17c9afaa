namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>Fits the game's fixed portrait aspect into a window of any size.</summary>
public static class Letterbox
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The largest centred 9:16 rectangle inside the window; empty when the window has no area.</summary>
    public static GameViewport Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new GameViewport(0, 0, 0, 0);
        int width, height;
        // Integer cross-multiplication keeps the choice exact at the 9:16 boundary.
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            height = windowHeight;
            width = Math.Max(1, (int)Math.Round(windowHeight * (double)AspectWidth / AspectHeight));
        }
        else
        {
            width = windowWidth;
            height = Math.Max(1, (int)Math.Round(windowWidth * (double)AspectHeight / AspectWidth));
        }
        width = Math.Min(width, windowWidth);
        height = Math.Min(height, windowHeight);
        return new GameViewport((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }
}
