using System.Globalization;
using System.Numerics;
using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.Tests.UI;

public class TextFromBufferTests
{
    [Theory]
    [InlineData("", "1000", "1000")]
    [InlineData("1000", "999", "999")]          // shorter than before
    [InlineData("999", "1234567", "1234567")]   // longer than the label's buffer had room for
    [InlineData("1000", "1000", "1000")]
    [InlineData("Stage", "", "")]
    public void A_label_set_from_a_buffer_reads_and_lays_out_as_if_set_from_a_string(string before, string chars, string expected)
    {
        using var ui = new UiFixture();
        var fromBuffer = UiFactory.CreateText(ui.Root, "buffer", before, new Vector2(1, 1), fontSize: 40);
        var fromString = UiFactory.CreateText(ui.Root, "string", before, new Vector2(1, 1), fontSize: 40);
        _ = fromBuffer.PreferredSize; // a layout cached for the old text must not survive

        var buffer = chars.ToCharArray();
        fromBuffer.SetText(buffer.AsSpan());
        Array.Fill(buffer, 'x'); // the caller reuses its buffer at once
        fromString.Value = chars;

        Assert.Equal(expected, fromBuffer.Value);
        Assert.Equal(fromString.PreferredSize, fromBuffer.PreferredSize);
        fromBuffer.Value = before; // and a string set afterwards wins
        Assert.Equal(before, fromBuffer.Value);
    }

    [Fact]
    public void Changing_numbers_written_into_a_buffer_allocate_nothing_while_nobody_reads_the_label()
    {
        using var ui = new UiFixture();
        var label = UiFactory.CreateText(ui.Root, "coins", "0", new Vector2(1, 1), fontSize: 40);
        var buffer = new char[11];
        void Show(int value)
        {
            value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
            label.SetText(buffer.AsSpan(0, n));
        }
        Show(int.MaxValue); // the label's own buffer reaches its size

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int value = 1_000_000; value < 1_000_500; value++) Show(value);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal("1000499", label.Value);
    }
}
