using MergeLanes.Desktop;

namespace MergeLanes.Window.Tests.Headless;

/// <summary>The executable's window-less mode: the bot plays on the fixed-step clock and leaves the save and the log behind.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mergelanes-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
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
}
