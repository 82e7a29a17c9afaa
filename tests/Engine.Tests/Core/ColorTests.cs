/*
 * Pins down how colour channels turn into bytes and back, including channels outside 0 to 1.
 */
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Core;

public class ColorTests
{
    /// <summary>
    /// Half gives 0.5 * 255 = 127.5, which rounds up to 128; NaN ends at 0, as a negative channel
    /// does.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(-0.2f, 0)]
    [InlineData(3f, 255)]
    [InlineData(float.NaN, 0)]
    public void A_channel_becomes_a_rounded_clamped_byte(float channel, int expected) =>
        Assert.Equal((byte)expected, Color.ToByte(channel));

    [Fact]
    public void Every_byte_survives_the_trip_through_a_colour()
    {
        for (int b = 0; b <= 255; b++)
            Assert.Equal((byte)b, Color.ToByte(Color.FromBytes((byte)b, 0, 0).R));
    }
}
