/*
 * Runs the game through HeadlessRun.Run without a window and judges it by its exit code and by the
 * save and log files it leaves in the data directory. The three tests cover a run played by the
 * bot, a run left idle, and a run whose tables cannot be loaded. xUnit builds a new instance for
 * each case, so each gets its own temporary directory, created in the constructor and deleted in
 * Dispose.
 */
using MergeLanes.Desktop;

namespace MergeLanes.Window.Tests.Headless;

/// <summary>The executable's window-less mode: the bot plays on the fixed-step clock and leaves the save and the log behind.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mergelanes-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Only IOException is swallowed, so a file still held open does not turn a finished test
        // into a failure.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_bot_clears_the_first_stage_and_the_save_and_log_show_it()
    {
        Assert.Equal(0, HeadlessRun.Run(_dir, frames: 60 * 40, autoplay: true));

        var save = File.ReadAllText(Path.Combine(_dir, "savedata.json"));
        Assert.Contains("{\"stageId\":1,\"clear_count\":1", save);
        var log = File.ReadAllText(Path.Combine(_dir, HeadlessRun.LogFileName));
        Assert.Contains("[AutoPlay] stage 1 cleared (attempt 1", log);
        Assert.DoesNotContain("[error]", log);
    }

    [Fact]
    public void Without_the_bot_the_game_waits_on_the_start_overlay_for_the_frames_asked()
    {
        Assert.Equal(0, HeadlessRun.Run(_dir, frames: 300, autoplay: false));

        var log = File.ReadAllText(Path.Combine(_dir, HeadlessRun.LogFileName));
        Assert.Contains("[Publisher] LevelStarted level=1", log);
        Assert.DoesNotContain("[AutoPlay]", log);
        Assert.Contains("\"stage_data\":[]", File.ReadAllText(Path.Combine(_dir, "savedata.json")));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(600, false)]
    public void Tables_that_cannot_be_loaded_end_the_run_with_code_3_and_the_error_line_and_no_save(int? frames, bool autoplay)
    {
        string resources = Path.Combine(_dir, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "DataTable"));
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "DataTable")))
            File.Copy(file, Path.Combine(resources, "DataTable", Path.GetFileName(file)));
        // The other tables are copied unchanged and this one stays valid JSON with an empty list,
        // so the run must fail on missing prices and not on a missing or unreadable file.
        File.WriteAllText(Path.Combine(resources, "DataTable", "GenerateTable.json"), "{\"Elements\":[]}");
        // Kept apart from the resources so that the listing at the end shows just what the run
        // wrote.
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);

        Assert.Equal(HeadlessRun.ExitBrokenData, HeadlessRun.Run(data, frames, autoplay, resourceRoot: resources));

        var log = File.ReadAllLines(Path.Combine(data, HeadlessRun.LogFileName));
        Assert.Contains(log, l => l.EndsWith("[error] Data table DataTable/GenerateTable.json could not be loaded: the table has no prices", StringComparison.Ordinal));
        // The ending must be the last line of the log; the frame number is left open.
        Assert.Matches(@"Merge Lanes ends after frame \d+: the data tables could not be loaded$", log[^1]);
        Assert.Equal(new[] { HeadlessRun.LogFileName }, Directory.GetFiles(data).Select(Path.GetFileName));
    }
}
