/*
 * Starts the built game as a child process with different command lines and judges it from
 * outside, by exit code, the two output streams and the files it leaves. Executable.Run blocks
 * until the game has exited, so the files can be read straight afterwards. xunit creates a new
 * instance for each test case, which gives every case its own temporary directory, deleted again
 * in Dispose. The two tests that need a picture skip without a display; the others run on any
 * machine.
 */
namespace MergeLanes.Window.Tests.Smoke;

/// <summary>The real executable, run as a user would run it.</summary>
public sealed class DesktopSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ml-smoke-" + Guid.NewGuid().ToString("N"));

    public DesktopSmokeTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void The_game_draws_frames_and_writes_a_screenshot_of_the_scene()
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        var shot = Path.Combine(_dir, "shot.png");
        var data = Path.Combine(_dir, "data");

        var run = Executable.Run(new[] { "--frames", "30", "--screenshot", shot, "--data-dir", data });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot written");
        // The array is indexed [x, y], so GetLength(0) is the width, 540, and GetLength(1) the
        // height, 960.
        var px = Png.Read(shot);
        Assert.Equal((540, 960), (px.GetLength(0), px.GetLength(1)));
        var first = px[0, 0];
        int differing = 0;
        foreach (var c in px)
            if (c.R != first.R || c.G != first.G || c.B != first.B) differing++;
        // More than a twentieth must differ from the top left pixel: of 540 x 960 = 518400 pixels,
        // at least 25921. A blank frame gives 0.
        Assert.True(differing > px.Length / 20, $"the screenshot is (almost) a single colour: {differing} of {px.Length} pixels differ");
        Assert.True(File.Exists(Path.Combine(data, "MergeLanes.log")), "no log file in the data directory");
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        // A path below a regular file cannot be created whatever rights the user has, so the
        // failure also happens when the tests run as root.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");

        var run = Executable.Run(new[] { "--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", Path.Combine(_dir, "data") });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Merge Lanes: the screenshot could not be written to", run.StdErr);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_2()
    {
        var run = Executable.Run(new[] { "--frames", "5", "--data-dir", Path.Combine(_dir, "data") }, env =>
        {
            // Both variables go, in the child's environment only, so this case runs the same way
            // on a machine that has a display.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(2, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Merge Lanes: no display available (DISPLAY and WAYLAND_DISPLAY are not set).", Assert.Single(lines));
        Assert.Equal("", run.StdOut);
    }

    [Theory]
    [InlineData("--bogus", "MergeLanes: unknown flag '--bogus'")]
    [InlineData("--frames=abc", "MergeLanes: --frames needs a whole number of at least 1, not 'abc'")]
    public void A_bad_command_line_prints_the_problem_and_the_usage_and_exits_2(string arg, string problem)
    {
        var run = Executable.Run(new[] { arg });

        Assert.Equal(2, run.ExitCode);
        // Comparing whole arrays also fixes the order and rules out further lines, such as a stack
        // trace.
        Assert.Equal(new[] { problem, MergeLanes.Desktop.CommandLine.OptionParser.UsageLine },
            run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_is_an_error_exit_2()
    {
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");

        var run = Executable.Run(new[] { "--data-dir", Path.Combine(blocker, "sub") });

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("MergeLanes: cannot create the data directory", run.StdErr);
    }

    [Fact]
    public void Help_lists_the_flags_and_exits_0()
    {
        var run = Executable.Run(new[] { "--help" });

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--screenshot PATH", run.StdOut);
        Assert.Equal("", run.StdErr);
    }
}
