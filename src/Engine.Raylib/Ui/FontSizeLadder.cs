namespace MergeLanes.Engine.RaylibBackend.Ui;

/// <summary>
/// The pixel sizes a face is baked at while its text changes size (a label scaling in or bouncing): each a
/// fourth root of two above the last, so an animated text is drawn from a font at most 19 % larger, scaled
/// down, instead of baking every size it passes through. Sizes up to <see cref="Exact"/> are their own step.
/// </summary>
public static class FontSizeLadder
{
    public const int Exact = 8;

    /// <summary>The smallest step at or above <paramref name="pixelSize"/>.</summary>
    public static int StepAtOrAbove(int pixelSize)
    {
        if (pixelSize <= Exact) return Math.Max(1, pixelSize);
        int k = (int)Math.Ceiling(4 * Math.Log2(pixelSize) - 1e-9);
        int step = Step(k);
        while (step < pixelSize) step = Step(++k);
        while (k > 0 && Step(k - 1) >= pixelSize) step = Step(--k);
        return step;
    }

    private static int Step(int k) => (int)Math.Round(Math.Pow(2, k / 4.0));
}
