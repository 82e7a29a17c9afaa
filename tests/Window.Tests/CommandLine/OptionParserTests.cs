/*
 * Fixes the command line's behaviour: which arguments OptionParser.Parse accepts, the options they
 * become, and the exact message for input it refuses. Parse reports through its result, with Ok,
 * Options and Error, so a bad argument is a value to check and not an exception. The last tests
 * cover the usage line, the help text and the debug flag. Messages and usage are compared word for
 * word, so rewording them in the parser means changing the rows here too.
 */
using MergeLanes.Desktop.CommandLine;

namespace MergeLanes.Window.Tests.CommandLine;

public class OptionParserTests
{
    /// <summary>
    /// A flag that takes a value claims the next argument whatever it looks like, so
    /// --weird-name.png is a path and not an unknown flag. Options that are not given stay null.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, null, null, null)]
    [InlineData(new[] { "--frames", "120" }, false, 120, null, null)]
    [InlineData(new[] { "--frames=7", "--screenshot", "out.png" }, false, 7, "out.png", null)]
    [InlineData(new[] { "--data-dir", "/tmp/a b", "--screenshot=shots/x.png" }, false, null, "shots/x.png", "/tmp/a b")]
    [InlineData(new[] { "--help" }, true, null, null, null)]
    [InlineData(new[] { "--screenshot", "--weird-name.png" }, false, null, "--weird-name.png", null)]
    public void Accepts_flags_with_values_after_a_space_or_an_equals_sign(string[] args, bool help, int? frames, string? shot, string? dir)
    {
        var result = OptionParser.Parse(args);

        Assert.True(result.Ok, result.Error);
        var o = result.Options!;
        Assert.Equal(help, o.ShowHelp);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(shot, o.ScreenshotPath);
        Assert.Equal(dir, o.DataDirectory);
    }

    /// <summary>
    /// Three states: null means neither flag was given and leaves the choice open, which a plain
    /// false would not.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--antialias" }, true)]
    [InlineData(new[] { "--no-antialias" }, false)]
    public void Anti_aliasing_is_left_to_the_renderer_unless_forced_on_or_off(string[] args, bool? expected)
    {
        var result = OptionParser.Parse(args);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(expected, result.Options!.AntiAliasing);
    }

    /// <summary>
    /// A null means the launch did not ask, so it can be told apart from an explicit --windowed,
    /// which gives false. The language code is read without regard to case, as EN shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, true, null)]
    [InlineData(new[] { "--windowed", "--lang", "ja" }, false, Language.Japanese)]
    [InlineData(new[] { "--lang=EN" }, null, Language.English)]
    public void Window_mode_and_language_are_taken_for_one_launch(string[] args, bool? fullscreen, Language? language)
    {
        var result = OptionParser.Parse(args);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(fullscreen, result.Options!.Fullscreen);
        Assert.Equal(language, result.Options.Language);
    }

    /// <summary>
    /// A flag with nothing after it lacks a value, while --frames= has an empty one and fails as a
    /// number. 99999999999 is beyond the range of an int and gets the same message as a word. An
    /// unknown flag is named without its =value part, and a directory of only spaces counts as
    /// none.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown flag '--bogus'")]
    [InlineData(new[] { "--bogus=1" }, "unknown flag '--bogus'")]
    [InlineData(new[] { "-h" }, "unknown flag '-h'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value (N)")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1, not '0'")]
    [InlineData(new[] { "--frames", "-5" }, "--frames needs a whole number of at least 1, not '-5'")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number of at least 1, not 'ten'")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number of at least 1, not '99999999999'")]
    [InlineData(new[] { "--frames=" }, "--frames needs a whole number of at least 1, not ''")]
    [InlineData(new[] { "--screenshot=" }, "--screenshot needs a file path")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir needs a directory")]
    [InlineData(new[] { "--help=yes" }, "--help takes no value")]
    [InlineData(new[] { "--frames", "1", "--frames", "2" }, "--frames is given more than once")]
    [InlineData(new[] { "--replay", "a.replay", "--record", "b.replay" }, "--replay cannot be recorded again; drop --record")]
    [InlineData(new[] { "--replay", "a.replay", "--autoplay" }, "--replay plays the recorded input; drop --autoplay")]
    [InlineData(new[] { "--replay", "a.replay", "--debug" }, "--replay takes the debug menu from the recording; drop --debug")]
    [InlineData(new[] { "--record=" }, "--record needs a file path")]
    [InlineData(new[] { "--fullscreen", "--windowed" }, "--fullscreen and --windowed exclude each other")]
    [InlineData(new[] { "--no-antialias", "--antialias" }, "--antialias and --no-antialias exclude each other")]
    [InlineData(new[] { "--lang", "fr" }, "--lang needs en or ja, not 'fr'")]
    [InlineData(new[] { "--lang=system" }, "--lang needs en or ja, not 'system'")]
    public void Rejects_bad_input_with_the_problem_named(string[] args, string expected)
    {
        var result = OptionParser.Parse(args);

        Assert.False(result.Ok);
        // A refusal hands out no half-filled options, so callers must look at Ok before using
        // them.
        Assert.Null(result.Options);
        Assert.Equal(expected, result.Error);
    }

    [Fact]
    public void Usage_and_help_list_every_flag()
    {
        // The whole line is compared, so adding, renaming or reordering a flag in the usage has to
        // be repeated here.
        Assert.Equal("usage: MergeLanes [--help] [--frames N] [--screenshot PATH] [--autoplay] [--headless] [--debug] [--record FILE] [--replay FILE] [--fullscreen] [--windowed] [--lang en|ja] [--antialias] [--no-antialias] [--data-dir DIR]", OptionParser.UsageLine);
        var help = OptionParser.HelpText;
        Assert.StartsWith(OptionParser.UsageLine, help);
        // The two spaces put before each flag match its indented entry in the list. The usage
        // line, where a bracket precedes the flag, cannot satisfy the check by itself.
        foreach (var flag in new[] { "--help", "--frames N", "--screenshot PATH", "--autoplay", "--headless", "--debug", "--record FILE", "--replay FILE", "--fullscreen", "--windowed", "--lang en|ja", "--data-dir DIR" })
            Assert.Contains("  " + flag, help);
        Assert.Contains("~/.local/share/MergeLanes", help);
    }

    /// <summary>
    /// Off by default, and not tied to a window: the last row accepts it in a headless run.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--debug" }, true)]
    [InlineData(new[] { "--headless", "--autoplay", "--debug" }, true)]
    public void The_debug_menu_is_on_only_when_asked_for(string[] args, bool debug)
    {
        var result = OptionParser.Parse(args);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(debug, result.Options!.Debug);
    }
}
