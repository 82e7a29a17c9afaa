/*
 * Records headless launches, plays them back into other directories and compares the outcome.
 * RecordBotSession runs the bot with a recording attached, Replay feeds the recorded inputs to a
 * run without the bot, and both return the save file's text plus the Board description taken at
 * the end of the run. Other tests go through DesktopMain.Run to check the recording files, the log
 * lines and the options carried over. The directories live under one root, which Dispose deletes.
 */
using System.Text;
using MergeLanes.Desktop;
using MergeLanes.Desktop.Replay;
using MergeLanes.Engine;

namespace MergeLanes.Window.Tests.Replay;

/// <summary>A launch recorded headless and played back: the same save to the byte and the same board.</summary>
public sealed class RecordAndReplayTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mergelanes-replay-test-" + Guid.NewGuid().ToString("N"));

    public RecordAndReplayTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private string Dir(string name) => Path.Combine(_root, name);

    /// <summary>What the board and the game's flow look like when a run ends.</summary>
    private static string Board(EngineRuntime runtime)
    {
        // Made current before the lookups below, which take no runtime as an argument.
        runtime.MakeCurrent();
        var sb = new StringBuilder();
        sb.Append("state ").Append(GameMain.Instance?.CurrentState).Append(" stage ").Append(GameParam.Instance?.CurrentStage)
          .Append(" coins ").Append(GameParam.Instance?.HavingCoin).AppendLine();
        var stage = Objects.FindFirstObjectOfType<Stage>();
        Assert.NotNull(stage);
        // Sorted by key, so two equal boards give the same text whatever order the cells are
        // enumerated in. An empty cell is written as "-", and positions are compared to four
        // decimals.
        foreach (var (key, cell) in stage.GetPlayerCells().OrderBy(c => c.Key))
        {
            var unit = cell.GetCharacter();
            sb.Append(key).Append(':').Append(unit?.CharacterType.ToString() ?? "-");
            if (unit is not null) sb.Append('@').Append(unit.Transform.Position.ToString("F4", null));
            sb.AppendLine();
        }
        return sb.ToString();
    }

    private (string Save, string Board, string Recording) RecordBotSession(string name, int frames, int seed = 4242)
    {
        // Does nothing if the directory exists, so a second call with the same name carries on
        // from the save left by the first.
        Directory.CreateDirectory(Dir(name));
        string board = "";
        using (var recording = LaunchRecording.Open(Dir(name), recordPath: null, seed, debugMenu: false, out var error))
        {
            Assert.True(recording is not null, error);
            Assert.Equal(0, HeadlessRun.Run(Dir(name), frames, autoplay: true, recording: recording, atEnd: r => board = Board(r)));
            recording.Finish();
        }
        // Read after the using block, when the recording has been finished and disposed.
        return (File.ReadAllText(Path.Combine(Dir(name), "savedata.json")), board, Path.Combine(Dir(name), LaunchRecording.FileName));
    }

    private (string Save, string Board) Replay(string recordingPath, string name)
    {
        var launch = ReplayLaunch.Prepare(recordingPath, Dir(name), out var error);
        Assert.True(launch is not null, error);
        string board = "";
        // No frame count and no bot are passed: the recorded inputs alone drive the run.
        Assert.Equal(0, HeadlessRun.Run(launch.DataDirectory, null, autoplay: false, launch.DebugMenu, replay: launch.Inputs, atEnd: r => board = Board(r)));
        return (File.ReadAllText(Path.Combine(Dir(name), "savedata.json")), board);
    }

    [Fact]
    public void A_recorded_bot_session_replays_to_the_same_save_byte_for_byte_and_the_same_board()
    {
        // Long enough to recruit, merge, clear the first stage and build the second.
        var live = RecordBotSession("live", 60 * 50);
        // Guards the test itself: a session too short to clear the first stage would make the
        // comparison prove little.
        Assert.Contains("{\"stageId\":1,\"clear_count\":1", live.Save);

        var replay = Replay(live.Recording, "replay");

        Assert.Equal(live.Save, replay.Save);
        Assert.Equal(live.Board, replay.Board);
        // Makes sure the equal boards hold units and are not merely both empty.
        Assert.Contains("Player_", live.Board);
    }

    [Fact]
    public void A_replay_starts_from_the_save_the_recorded_launch_found()
    {
        // The second launch of a player begins from the first one's progress.
        var first = RecordBotSession("player", 60 * 25);
        // Same directory, so this recording takes the path of the first one; the first save
        // survives only as the string already read.
        var second = RecordBotSession("player", 60 * 25, seed: 7);

        var replay = Replay(second.Recording, "replay");

        // If both saves were equal, the replay's match would not show that it began from the
        // earlier progress.
        Assert.NotEqual(first.Save, second.Save);
        Assert.Equal(second.Save, replay.Save);
        Assert.Equal(second.Board, replay.Board);
    }

    [Fact]
    public void Every_launch_records_itself_keeps_the_one_before_and_says_so_on_the_first_log_line()
    {
        string dir = Dir("data"), extra = Path.Combine(_root, "extra.replay");
        Assert.Equal(0, DesktopMain.Run(new[] { "--headless", "--frames", "30", "--data-dir", dir }));
        // Read now because the next launch into this directory moves the recording to
        // PreviousFileName, where the bytes must be unchanged.
        var firstRecording = File.ReadAllBytes(Path.Combine(dir, LaunchRecording.FileName));
        Assert.Equal(0, DesktopMain.Run(new[] { "--headless", "--frames", "40", "--data-dir", dir, "--record", extra }));

        Assert.Equal(firstRecording, File.ReadAllBytes(Path.Combine(dir, LaunchRecording.PreviousFileName)));
        // With --record the launch writes two recordings, the usual one and the requested one,
        // identical to the byte.
        Assert.Equal(File.ReadAllBytes(extra), File.ReadAllBytes(Path.Combine(dir, LaunchRecording.FileName)));
        Assert.EndsWith("\n", File.ReadAllText(extra));
        Assert.Contains("\nend 40 ", File.ReadAllText(extra));
        var log = File.ReadAllLines(Path.Combine(dir, HeadlessRun.LogFileName));
        var recordingLines = log.Where(l => l.Contains("Recording this launch")).ToList();
        Assert.Equal(2, recordingLines.Count);
        // The log keeps the lines of both launches, so the first launch's message must be its very
        // first line, while the second message names both paths.
        Assert.Equal(recordingLines[0], log[0]);
        Assert.EndsWith($"[info] Recording this launch to {Path.Combine(dir, LaunchRecording.FileName)} and {extra}", recordingLines[1]);
    }

    [Fact]
    public void The_replay_flag_plays_headless_into_an_empty_directory_and_refuses_one_holding_a_save()
    {
        var live = RecordBotSession("live", 60 * 20);

        // No --frames here; the run ends where the recording does.
        Assert.Equal(0, DesktopMain.Run(new[] { "--headless", "--replay", live.Recording, "--data-dir", Dir("out") }));
        Assert.Equal(live.Save, File.ReadAllText(Path.Combine(Dir("out"), "savedata.json")));

        // Relies on the replay above having left its save in this directory; Prepare must now
        // refuse instead of overwriting it.
        Assert.Null(ReplayLaunch.Prepare(live.Recording, Dir("out"), out var error));
        Assert.Contains("already holds savedata.json", error);
    }

    [Fact]
    public void A_replay_starts_from_the_recorded_settings_file_language_and_locale()
    {
        string data = Dir("player"), recordingPath = Path.Combine(_root, "ja.replay");
        Directory.CreateDirectory(data);
        // The file says "system" while the launch gets --lang ja, so the assertions can tell the
        // file's language from the override.
        var settings = "{\"masterVolume\":0.25,\"language\":\"system\"}";
        File.WriteAllText(Path.Combine(data, SettingsFile.FILE_NAME), settings);
        Assert.Equal(0, DesktopMain.Run(new[] { "--headless", "--frames", "30", "--lang", "ja", "--data-dir", data, "--record", recordingPath }));

        var text = File.ReadAllText(recordingPath);
        var launch = ReplayLaunch.Prepare(recordingPath, Dir("replay"), out var error);

        Assert.True(launch is not null, error);
        Assert.Contains("\noption lang Japanese\n", text);
        Assert.Contains($"\noption locale {SystemLanguage.FromEnvironment()}\n", text);
        // The settings file is restored exactly as written; the Japanese override travels as an
        // option of the recording and is not merged into the file.
        Assert.Equal(settings, File.ReadAllText(Path.Combine(Dir("replay"), SettingsFile.FILE_NAME)));
        var replayed = launch.Settings();
        Assert.Equal(Language.Japanese, replayed.LanguageOverride);
        Assert.Equal(SystemLanguage.FromEnvironment(), replayed.SystemLanguage);
        // The volume comes from the restored file, which shows that launch.Settings() combines the
        // file with the recorded options.
        Assert.Equal(0.25f, replayed.Settings.MasterVolume);
    }
}
