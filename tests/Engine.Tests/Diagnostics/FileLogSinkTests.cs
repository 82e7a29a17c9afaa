/*
 * Runs a file log sink against real files in a temporary directory and checks what it does when a
 * write fails, when writing works again and when the log outgrows its cap. Time comes from a field
 * that the tests advance by hand, and warnings go to a string writer instead of the real stderr.
 * The tests write entries, dispose the sink and only then read the files back. xUnit builds a new
 * instance for each test, so the directory, clock and captured warnings are not shared between
 * tests.
 */
using System.Diagnostics;

namespace MergeLanes.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ml-log-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _stderr = new();
    /// <summary>
    /// Milliseconds, read through a lambda whenever the sink asks for the time, so adding to this
    /// field moves a sink that already exists.
    /// </summary>
    private long _now = 1_000;

    public FileLogSinkTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string LogPath => Path.Combine(_dir, "MergeLanes.log");

    private FileLogSink Sink(string path, long maxBytes = FileLogSink.DefaultMaxBytes) => new(path, maxBytes, () => _now, _stderr);

    private static LogEntry Line(string text) => new(LogLevel.Info, text, 0);

    /// <summary>
    /// The split drops empty entries, so the newline that ends a warning does not count as another
    /// line and Assert.Single can count warnings.
    /// </summary>
    private string[] StderrLines => _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_full_disk_silences_the_log_with_one_line_and_neither_writing_nor_closing_throws()
    {
        if (!OperatingSystem.IsLinux()) return; // /dev/full is a Linux device
        var sink = Sink("/dev/full");
        for (int i = 0; i < 50; i++)
        {
            sink.Write(Line("line " + i));
            _now += 3_000; // past the retry delay now and then: every retry fails the same way
        }
        sink.Dispose();

        Assert.True(sink.IsSilent);
        // Fifty failed writes spread over 150 seconds of fake time, retries included, must still
        // give one warning.
        var line = Assert.Single(StderrLines);
        Assert.StartsWith("[warning] the log file /dev/full cannot be written (", line);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_is_tried_again_after_the_delay_and_counts_what_it_lost()
    {
        Directory.CreateDirectory(LogPath); // a directory stands where the file goes
        var sink = Sink(LogPath);
        sink.Write(Line("first"));
        Directory.Delete(LogPath);
        // The clock has not moved since the first failure, so the sink does not retry even though
        // the path is free by now. This line and "first" make up the 2 lost lines reported below.
        sink.Write(Line("second")); // too early: still dropped
        Assert.True(sink.IsSilent);

        _now += FileLogSink.RetryMilliseconds;
        sink.Write(Line("third"));
        sink.Dispose();

        Assert.StartsWith($"[warning] the log file {LogPath} cannot be written (it is a directory)", Assert.Single(StderrLines));
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        // The loss notice goes in ahead of the entry whose write succeeded, so the file shows the
        // gap where it happened.
        Assert.EndsWith("[warning] The log file could be written again; 2 lines were lost", lines[0]);
        Assert.EndsWith("[info] third", lines[1]);
    }

    [Fact]
    public void A_nearly_full_disk_silences_the_log_and_leaves_the_last_room_to_the_save_until_room_comes_back()
    {
        long free = DiskRoom.ReserveBytes + 100; // less than the next page beyond the reserve
        // The last argument replaces the query for free space. It captures the local variable, so
        // the later assignment to free is what the sink sees on its retry.
        var sink = new FileLogSink(LogPath, FileLogSink.DefaultMaxBytes, () => _now, _stderr, _ => free);
        sink.Write(Line("first"));
        sink.Write(Line("second"));
        Assert.True(sink.IsSilent);
        // FileInfo.Length throws for a missing file, so this also shows that the log was created,
        // with nothing written into it.
        Assert.Equal(0, new FileInfo(LogPath).Length);

        free = DiskRoom.ReserveBytes + 10 * DiskRoom.CheckEveryBytes;
        _now += FileLogSink.RetryMilliseconds;
        sink.Write(Line("third"));
        sink.Dispose();

        Assert.Equal($"[warning] the log file {LogPath} cannot be written ({DiskRoom.ReserveProblem}); its lines are dropped until it can be written again",
            Assert.Single(StderrLines));
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[warning] The log file could be written again; 2 lines were lost", lines[0]);
        Assert.EndsWith("[info] third", lines[1]);
    }

    [Fact]
    public void A_log_past_its_cap_moves_to_a_single_older_file_and_starts_again()
    {
        var sink = Sink(LogPath, maxBytes: 400);
        for (int i = 0; i < 40; i++) sink.Write(Line($"line {i:00}"));
        sink.Dispose();

        Assert.True(new FileInfo(LogPath).Length <= 400);
        Assert.True(new FileInfo(sink.RotatedPath).Length <= 400);
        // GetFiles promises no order, hence the sort. The exact match also proves that no third
        // file is left behind.
        Assert.Equal(new[] { LogPath, sink.RotatedPath }, Directory.GetFiles(_dir).Order());
        var older = File.ReadAllLines(sink.RotatedPath);
        var newer = File.ReadAllLines(LogPath);
        Assert.EndsWith("line 39", newer[^1]);
        // Nothing is lost at the seam between the two files.
        int last = int.Parse(older[^1][^2..]);
        Assert.EndsWith($"line {last + 1:00}", newer[0]);
        Assert.Empty(StderrLines);
    }

    [Fact]
    public void A_fifo_in_the_log_s_place_is_refused_without_blocking()
    {
        if (!OperatingSystem.IsLinux()) return; // FIFOs are made with mkfifo
        // The FIFO must exist before the sink first writes. Opening a FIFO for writing normally
        // waits for a reader, and there is none here, so a sink that simply opened it would hang
        // the test.
        using (var mk = Process.Start("mkfifo", LogPath)) mk.WaitForExit();
        var sink = Sink(LogPath);
        sink.Write(Line("dropped"));
        sink.Dispose();

        Assert.StartsWith($"[warning] the log file {LogPath} cannot be written (it is a FIFO)", Assert.Single(StderrLines));
    }
}
