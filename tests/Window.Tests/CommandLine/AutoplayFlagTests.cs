/*
 * Checks how OptionParser treats --autoplay and --headless, alone and beside other flags. One
 * table holds combinations that must parse, with the options they yield; the other holds refused
 * ones with their exact messages.
 */
using MergeLanes.Desktop.CommandLine;

namespace MergeLanes.Window.Tests.CommandLine;

public class AutoplayFlagTests
{
    [Theory]
    [InlineData(new[] { "--autoplay" }, true, false, null)]
    [InlineData(new[] { "--autoplay", "--frames", "600", "--screenshot", "a.png" }, true, false, 600)]
    [InlineData(new[] { "--headless", "--autoplay" }, true, true, null)]
    [InlineData(new[] { "--headless", "--frames=10" }, false, true, 10)]
    public void Autoplay_and_headless_combine_with_the_other_flags(string[] args, bool autoplay, bool headless, int? frames)
    {
        var result = OptionParser.Parse(args);

        // The parser's own message is passed along, so a failing row shows why it was refused.
        Assert.True(result.Ok, result.Error);
        Assert.Equal(autoplay, result.Options!.Autoplay);
        Assert.Equal(headless, result.Options.Headless);
        Assert.Equal(frames, result.Options.Frames);
    }

    /// <summary>
    /// A headless run needs an end, from --autoplay or a frame count, and may not carry flags that
    /// act on a window. The --windowed row does give --frames, so its only fault is the window
    /// flag, which is refused even when it comes first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, "--headless needs --autoplay or --frames N")]
    [InlineData(new[] { "--headless", "--autoplay", "--screenshot", "a.png" }, "--screenshot needs a window; drop --headless")]
    [InlineData(new[] { "--headless", "--autoplay", "--fullscreen" }, "--fullscreen needs a window; drop --headless")]
    [InlineData(new[] { "--windowed", "--headless", "--frames", "5" }, "--windowed needs a window; drop --headless")]
    [InlineData(new[] { "--autoplay=yes" }, "--autoplay takes no value")]
    [InlineData(new[] { "--headless", "--headless", "--autoplay" }, "--headless is given more than once")]
    public void Headless_runs_that_could_never_end_or_draw_are_refused(string[] args, string expected)
    {
        var result = OptionParser.Parse(args);

        Assert.False(result.Ok);
        Assert.Equal(expected, result.Error);
    }
}
