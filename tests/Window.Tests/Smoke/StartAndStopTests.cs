/*
 * Puts the executable through starts it must refuse, stop signals, closed windows and awkward
 * places for its save and log, then checks exit code, error output and what is on disk. Runs that
 * end by themselves go through Executable.Run. Tests that act on a live game use Executable.Start,
 * wait in WaitForLog for a text that shows how far it has come, send the signal or window request,
 * and only then collect the result. All of them work in a temporary directory made per test case,
 * which Dispose deletes, so mounts and processes using it must be gone by then.
 */
using System.Runtime.InteropServices;
using MergeLanes.Desktop;
using MergeLanes.Engine;

namespace MergeLanes.Window.Tests.Smoke;

/// <summary>How the executable starts when it cannot, and how it ends when it is told to.</summary>
public sealed class StartAndStopTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ml-startstop-" + Guid.NewGuid().ToString("N"));

    public StartAndStopTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string LogPath => Path.Combine(_dir, HeadlessRun.LogFileName);

    /// <summary>
    /// Needs no display of its own, since both names are meant to lead nowhere. The first case sets
    /// only DISPLAY, the second only WAYLAND_DISPLAY.
    /// </summary>
    [Theory]
    [InlineData(":987", null, "Merge Lanes: cannot open the display \":987\" (DISPLAY).")]
    [InlineData(null, "wayland-gone",
        "Merge Lanes: cannot open the display \"wayland-gone\" (WAYLAND_DISPLAY): this build needs an X display; set DISPLAY (XWayland).")]
    public void A_display_that_cannot_be_opened_is_named_in_one_line_and_exits_2(string? display, string? wayland, string line)
    {
        var run = Executable.Run(new[] { "--frames", "5", "--data-dir", _dir }, env =>
        {
            env["DISPLAY"] = display;
            env["WAYLAND_DISPLAY"] = wayland;
            // A null case must end with the variable absent. Otherwise the value inherited from
            // the test run could lead the game to a working display.
            if (display is null) env.Remove("DISPLAY");
            if (wayland is null) env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(line, Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [SkippableFact]
    public void A_display_without_opengl_is_named_in_one_line_and_exits_2_instead_of_crashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && ExecutableOnPath("Xvfb"), "needs Xvfb to run an X server without GLX");
        // Xvfb picks a free display number itself and writes it to its output, so the stale sockets that
        // servers killed elsewhere leave behind cannot make this test guess a taken one.
        using var server = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 640x480x24 -extension GLX -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // Xvfb's error output is read and thrown away. Left unread, a full pipe would block the
        // server in the middle of the test.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        try
        {
            var answer = server.StandardOutput.ReadLineAsync();
            // Becomes -1 when no line arrives within 20 seconds, when the output ends first (a
            // null line does not parse) or when the line is not a number. An answer of "99" gives
            // 99 and so the display ":99" below.
            int number = answer.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(answer.Result, out int n) ? n : -1;
            Skip.If(number < 0, "the X server without GLX did not start");

            var run = Executable.Run(new[] { "--frames", "5", "--data-dir", _dir }, env => env["DISPLAY"] = $":{number}");

            Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}\n{run.StdErr}");
            Assert.Equal($"Merge Lanes: cannot open the display \":{number}\" (DISPLAY): it offers no OpenGL (the X server has no GLX extension).",
                Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally
        {
            // Asked to stop, Xvfb removes its socket and lock; killed outright, it leaves both behind.
            if (!server.HasExited && (kill(server.Id, 15) != 0 || !server.WaitForExit(10_000))) server.Kill();
            // Waits for the end after either way of stopping, so the server is gone before the
            // test returns.
            server.WaitForExit();
        }
    }

    private static bool ExecutableOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, name)));

    [Fact]
    public void A_second_game_on_the_same_data_directory_says_so_and_exits_2_and_runs_once_the_first_is_gone()
    {
        // The test process itself plays the first game by holding the lock. Leaving the using
        // block releases it, which is what lets the last run below succeed.
        using (DataDirectoryLock.TryTake(_dir, out _) ?? throw new InvalidOperationException("no lock"))
        {
            var second = Executable.Run(new[] { "--headless", "--frames", "5", "--data-dir", _dir });

            Assert.Equal(2, second.ExitCode);
            Assert.Equal($"Merge Lanes: the game is already running with the data directory {_dir}.",
                Assert.Single(second.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            // The refused game must stop before it writes a save, as the directory belongs to the
            // holder of the lock.
            Assert.False(File.Exists(Path.Combine(_dir, "savedata.json")));
        }

        Assert.Equal(0, Executable.Run(new[] { "--headless", "--frames", "5", "--data-dir", _dir }).ExitCode);
    }

    /// <summary>
    /// The numbers are the POSIX signal numbers, passed to kill as they are; the names are what the
    /// game must write in its last log line.
    /// </summary>
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_stop_signal_ends_the_game_cleanly_with_the_save_written_and_a_last_log_line(int signal, string name)
    {
        // No --frames is given, so the run has no set end and the signal has to stop it. If an
        // assertion fails first, disposing the handle kills the process tree.
        using var game = Executable.Start(new[] { "--headless", "--autoplay", "--data-dir", _dir });
        // A bot line in the log shows that play is under way. A signal sent right after the start
        // could arrive before the game is ready to handle it.
        WaitForLog("[AutoPlay]");

        Assert.Equal(0, kill(game.Process.Id, signal));
        var run = game.WaitForExit(60);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        // The last line is taken and the pattern is anchored at its end, so nothing may be logged
        // after the farewell. For signal 15 it has to end in "SIGTERM received".
        string last = File.ReadAllLines(LogPath)[^1];
        Assert.Matches($@"\[info\] Merge Lanes ends after frame \d+: {name} received$", last);
        Assert.True(SaveDataJson.TryParse(File.ReadAllText(Path.Combine(_dir, "savedata.json")), out var save, out _));
        Assert.True(save!.isFirstMoneyGetted);
    }

    [SkippableTheory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("/dev/zero", "a character device")]
    public void Something_in_the_saves_place_that_is_not_a_file_is_kept_aside_unread_and_the_game_starts_new(string what, string description)
    {
        string save = Path.Combine(_dir, "savedata.json");
        if (what == "fifo")
        {
            // C# has no octal literals, so the mode is parsed from base 8: 644 is 420, read and
            // write for the owner and read for the rest.
            Skip.IfNot(mkfifo(save, Convert.ToUInt32("644", 8)) == 0, "cannot make a FIFO here");
        }
        else
        {
            Skip.IfNot(File.Exists(what), $"needs {what}");
            // The link sits where the save belongs, so the game meets the device under the
            // ordinary save name.
            File.CreateSymbolicLink(save, what);
        }

        // Opened, a FIFO blocks the launch for good and /dev/zero fills the memory.
        var run = Executable.Run(new[] { "--headless", "--frames", "30", "--data-dir", _dir }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        Assert.Contains($"Save file {save} is unreadable (it is {description}, not a file); kept it as {save}.unreadable-", run.StdErr);
        // Reading the path here relies on the game having moved the FIFO or link aside and written
        // a regular file in its place; the assertions above come first for that reason.
        Assert.True(SaveDataJson.TryParse(File.ReadAllText(save), out var fresh, out _));
        Assert.True(fresh!.isFirstMoneyGetted);
    }

    [SkippableFact]
    public void A_log_on_a_full_disk_falls_silent_with_one_line_and_the_game_plays_and_ends_normally()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, a device on which every write finds the disk full");
        // Through the link the log opens normally and only the writes fail, as on a disk that
        // fills up during play.
        File.CreateSymbolicLink(LogPath, "/dev/full");

        var run = Executable.Run(new[] { "--headless", "--autoplay", "--frames", "3000", "--data-dir", _dir });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Single allows one line on the error output for all 3000 frames, so a warning repeated
        // per failed write would fail the test.
        Assert.StartsWith($"[warning] the log file {LogPath} cannot be written (", Assert.Single(lines));
        Assert.Contains("[AutoPlay]", run.StdOut); // the console still has every line
        Assert.True(SaveDataJson.TryParse(File.ReadAllText(Path.Combine(_dir, "savedata.json")), out _, out _));
    }

    [SkippableFact]
    public void With_one_page_left_on_the_disk_every_save_is_written_and_the_log_and_recording_fall_silent()
    {
        string disk = Path.Combine(_dir, "disk");
        Directory.CreateDirectory(disk);
        // The user is checked first, so mount is not even tried without root. The 64k disk holds
        // 16 pages of 4096 bytes.
        Skip.IfNot(Environment.UserName == "root" && Shell("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk) == 0, "needs root to mount a tiny disk");
        try
        {
            string data = Path.Combine(disk, "data");
            Directory.CreateDirectory(data);
            string save = Path.Combine(data, "savedata.json");
            // The save is placed before the disk is filled, so the run starts from an existing
            // file. It holds no stage_clear_count, which the last assertion depends on.
            File.WriteAllText(save, "{\"havingCoin\":300,\"isFirstMoneyGetted\":true,\"generate_count\":1}");
            // Fill the disk but for one page.
            using (var fill = File.Create(Path.Combine(disk, "fill")))
            {
                // Whole pages are written while more than one is free: with 8192 bytes left
                // another goes in, with 4096 the loop stops.
                var page = new byte[4096];
                while (new DriveInfo(disk).AvailableFreeSpace > page.Length) fill.Write(page);
                fill.Flush(flushToDisk: true);
            }

            var run = Executable.Run(new[] { "--headless", "--autoplay", "--frames", "3000", "--data-dir", data });

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
            // "Save file" opens the game's complaint about a save, as in the FIFO test, so its
            // absence means that none was reported.
            Assert.DoesNotContain("Save file", run.StdErr);
            Assert.Contains($"the log file {Path.Combine(data, HeadlessRun.LogFileName)} cannot be written ({DiskRoom.ReserveProblem})", run.StdErr);
            Assert.True(SaveDataJson.TryParse(File.ReadAllText(save), out var played, out _));
            // The count cannot come from the seeded text, so a positive value shows that a save
            // made during the run got through on the nearly full disk.
            Assert.True(played!.stage_clear_count > 0, "the clears of the run reached the save");
        }
        finally
        {
            // Has to happen before Dispose, because a directory that is still a mount point cannot
            // be deleted.
            Shell("umount", disk);
        }
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code, or -1 when it cannot be started, for
    /// example because it is not installed. Callers compare with 0, so both kinds of failure lead
    /// to the same skip.
    /// </summary>
    private static int Shell(string program, params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    [SkippableTheory]
    [InlineData("close button", "the window was closed")]
    [InlineData("destroyed", "the window was destroyed")]
    [InlineData("connection killed", "the connection to the display was lost")]
    public void Closing_the_window_ends_the_game_cleanly_without_an_x_error(string how, string why)
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Skip.IfNot(X11Window.HasXdotool, "needs xdotool to find the window");
        using var game = Executable.Start(new[] { "--data-dir", _dir });
        // The window is looked up only after a level has started, so the game is closed during
        // play and not while it loads.
        WaitForLog("LevelStarted");
        string? window = X11Window.FindByPid(game.Process.Id, TimeSpan.FromSeconds(20));
        Assert.NotNull(window);

        // The three cases differ in force: the close button sends a message the game may answer,
        // windowclose destroys the window under it, and windowkill makes the server drop the
        // game's connection.
        if (how == "close button") X11Window.RequestClose(window);
        else X11Window.Xdotool(how == "destroyed" ? "windowclose" : "windowkill", window); // windowkill: as when the X server stops
        var run = game.WaitForExit(60);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        // Xlib's default error handler prints "X Error" and exits, so this text would mean that an
        // error reached it.
        Assert.DoesNotContain("X Error", run.StdErr);
        // The frame number depends on timing, so it is taken from the same line and only the text
        // around it is tested. Without a number FrameOf returns an empty string and the comparison
        // fails.
        Assert.EndsWith($"[info] Merge Lanes ends after frame {FrameOf(File.ReadAllLines(LogPath)[^1])}: {why}", File.ReadAllLines(LogPath)[^1]);
    }

    private static string FrameOf(string line) => System.Text.RegularExpressions.Regex.Match(line, @"after frame (\d+)").Groups[1].Value;

    /// <summary>
    /// Polls the whole log every 100 ms, for up to 60 seconds, and fails the test if the text has
    /// not appeared. A log that does not exist yet counts as not containing it.
    /// </summary>
    private void WaitForLog(string text)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(LogPath) && File.ReadAllText(LogPath).Contains(text, StringComparison.Ordinal)) return;
            Thread.Sleep(100);
        }
        Assert.Fail($"the log never showed \"{text}\"");
    }

    /// <summary>
    /// Returns 0 when the signal was sent and -1 when it was not, for example because the process
    /// is gone.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
