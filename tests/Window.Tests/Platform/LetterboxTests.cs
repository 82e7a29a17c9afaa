/*
 * Checks Letterbox.Fit, which places the largest centred 9:16 area in a window. Fixed cases pin
 * exact results, windows without area must give zero width and height, and a sweep over many sizes
 * checks the general rules that rounding must not break.
 */
using MergeLanes.Engine.RaylibBackend;
using MergeLanes.Engine.RaylibBackend.Platform;

namespace MergeLanes.Window.Tests.Platform;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // the default window: no bars
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 960, 130, 0, 540, 960)]   // too wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // too tall: bars top and bottom
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(541, 960, 0, 0, 540, 960)]     // one pixel too wide: the odd pixel goes to the right
    [InlineData(180, 320, 0, 0, 180, 320)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void Fits_the_largest_centred_portrait_area(int w, int h, int x, int y, int vw, int vh)
    {
        // For 1920x1080 the width 1080 * 9 / 16 = 607.5 becomes 608, which leaves (1920 - 608) / 2
        // = 656 on the left.
        Assert.Equal(new GameViewport(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-3, -3)]
    public void A_window_without_area_gives_an_empty_area(int w, int h)
    {
        var vp = Letterbox.Fit(w, h);

        Assert.Equal(0, vp.Width);
        Assert.Equal(0, vp.Height);
    }

    [Fact]
    public void Every_window_size_keeps_the_area_inside_centred_and_at_nine_by_sixteen()
    {
        for (int w = 100; w <= 2000; w += 37)
            for (int h = 100; h <= 2000; h += 41)
            {
                var vp = Letterbox.Fit(w, h);
                Assert.True(vp.X >= 0 && vp.Y >= 0 && vp.X + vp.Width <= w && vp.Y + vp.Height <= h, $"{w}x{h} -> {vp}");
                Assert.True(vp.Width == w || vp.Height == h, $"{w}x{h} -> {vp} touches no edge");
                // Whole pixels rarely hit the ratio exactly; 16 is the error of one pixel of
                // width. 608x1080 gives 9728 - 9720 = 8.
                Assert.InRange(Math.Abs(vp.Width * 16 - vp.Height * 9), 0, 16);
                // An odd remainder leaves one pixel more on the far side, so the bars may differ
                // by 1.
                Assert.InRange(w - vp.Width - 2 * vp.X, 0, 1);
                Assert.InRange(h - vp.Height - 2 * vp.Y, 0, 1);
            }
    }
}
