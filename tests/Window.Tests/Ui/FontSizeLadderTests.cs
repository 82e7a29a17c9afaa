/*
 * Pins down how FontSizeLadder.StepAtOrAbove rounds a font size up, first by known pairs and then
 * by a sweep.
 */
using MergeLanes.Engine.RaylibBackend.Ui;

namespace MergeLanes.Window.Tests.Ui;

public sealed class FontSizeLadderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(8, 8)]
    [InlineData(9, 10)]
    [InlineData(12, 13)]
    [InlineData(39, 45)]
    [InlineData(45, 45)]
    [InlineData(46, 54)]
    [InlineData(500, 512)]
    public void A_size_is_drawn_from_the_nearest_step_at_or_above_it(int size, int step) =>
        Assert.Equal(step, FontSizeLadder.StepAtOrAbove(size));

    [Fact]
    public void Every_size_has_a_step_at_most_a_fifth_larger_that_is_its_own_step()
    {
        for (int size = 1; size <= 512; size++)
        {
            int step = FontSizeLadder.StepAtOrAbove(size);
            // Rounding the limit up leaves room at small sizes: 9 × 1.2 = 10.8 allows 11, so its
            // step of 10 passes.
            Assert.InRange(step, size, Math.Max(size, (int)Math.Ceiling(size * 1.2)));
            Assert.Equal(step, FontSizeLadder.StepAtOrAbove(step));
        }
    }
}
