using MergeLanes.Window.Tests.Smoke;

namespace MergeLanes.Window.Tests.Replay;

/// <summary>A launch in the real window, on its real clock, played back headless and in the window to the same save.</summary>
public sealed class WindowReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ml-window-replay-" + Guid.NewGuid().ToString("N"));

    public WindowReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Save(string data) => File.ReadAllText(Path.Combine(_dir, data, "savedata.json"));

    [SkippableFact]
    public void A_window_session_on_the_real_clock_replays_to_the_same_save_headless_and_in_the_window()
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        var live = Executable.Run(new[] { "--autoplay", "--frames", "600", "--data-dir", Path.Combine(_dir, "live") });
        Assert.True(live.ExitCode == 0, $"exit {live.ExitCode}\n{live.StdErr}");
        string recording = Path.Combine(_dir, "live", "last.replay");
        Assert.Contains("\nclock real ", File.ReadAllText(recording));
        // The bot has bought, merged and started fighting: coins and placement differ from a new save.
        Assert.DoesNotContain("\"generate_count\":0", Save("live"));
        Assert.Contains("\"CharacterType\":1", Save("live"));

        var headless = Executable.Run(new[] { "--headless", "--replay", recording, "--data-dir", Path.Combine(_dir, "headless") });
        var window = Executable.Run(new[] { "--replay", recording, "--data-dir", Path.Combine(_dir, "window") });

        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}\n{headless.StdErr}");
        Assert.True(window.ExitCode == 0, $"exit {window.ExitCode}\n{window.StdErr}");
        Assert.Contains("Replayed all 600 frames", headless.StdOut);
        Assert.Equal(Save("live"), Save("headless"));
        Assert.Equal(Save("live"), Save("window"));
    }
}
