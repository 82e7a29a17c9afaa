/*
 * Exercises SaveDataManager against real files in the data directory of a HeadlessHost: loading,
 * mending, setting aside, writing and retrying. xUnit builds a new instance of the class for each
 * test case, so the host, the manager and the directory are not shared between cases. A test
 * usually puts something at SavePath, calls LoadSaveData, and then compares the record, the log
 * and the files left behind. RequestSave only marks a change, which the next _host.Step writes,
 * while SaveCurrentProgress writes before it returns. SaveData is null until LoadSaveData has run,
 * so that call comes before any change to the record.
 */
using System.Text;
using Common.SaveManagment;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Data;

public sealed class SaveDataManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor creates its GameObject.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly SaveDataManager _manager;

    public SaveDataManagerTests()
    {
        _manager = new GameObject("SaveDataManager").AddComponent<SaveDataManager>();
    }

    private string SavePath => Path.Combine(_host.DataDirectory, "savedata.json");

    /// <summary>
    /// Matches only copies tagged "unreadable"; a save that was parsed but mended is kept under the
    /// tag "invalid" and is not found here.
    /// </summary>
    private string[] Aside() => Directory.GetFiles(_host.DataDirectory, "savedata.json.unreadable-*");

    /// <summary>
    /// Two tests dispose _host.Runtime themselves to play a shutdown, so disposing the host must
    /// also work after its runtime has ended.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Assert.False(Directory.Exists(_host.DataDirectory)); // the host removes the directory it made
    }

    [Fact]
    public void First_launch_without_a_file_gives_a_new_record_and_says_nothing()
    {
        Assert.False(_manager.IsLoaded);
        Assert.Null(_manager.SaveData);
        _manager.LoadSaveData();

        Assert.True(_manager.IsLoaded);
        Assert.False(_manager.IsLoading);
        var data = _manager.SaveData!;
        Assert.Equal((0, 0, false, false, 0), (data.havingCoin, data.generate_count, data.isFirstMoneyGetted, data.once, data.stage_id));
        // A record made without a file has null lists, while one parsed from text has empty lists,
        // so code that reads them must cope with both.
        Assert.Null(data.stage_data);
        Assert.Null(data.generate_data);
        Assert.Empty(_host.Log.Entries);
        // Loading a new game writes nothing; the file first appears with a save.
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void Changes_requested_in_a_frame_reach_the_file_at_its_end()
    {
        _manager.LoadSaveData();
        _manager.SaveData!.havingCoin = 10;
        _manager.RequestSave();
        // The second change comes after the first request, so the single write at the end of the
        // frame must take the record as it is then, with 20 coins and not 10.
        _manager.SaveData.havingCoin = 20;
        _manager.RequestSave();
        Assert.True(_manager.IsSavePending);
        Assert.False(File.Exists(SavePath));

        _host.Step();
        Assert.False(_manager.IsSavePending);
        Assert.Equal(SaveDataJson.ToUtf8(_manager.SaveData), File.ReadAllBytes(SavePath));
        // The trailing star would also match temporary files and copies kept aside, so equality
        // with one path shows that the write left nothing else behind.
        Assert.Equal(new[] { SavePath }, Directory.GetFiles(_host.DataDirectory, "savedata.json*"));

        // A frame without a change leaves the file alone.
        File.WriteAllText(SavePath, "{}");
        // The text "{}" differs from what the record would be written as, so any write in this
        // frame would show in the next check.
        _host.Step();
        Assert.Equal("{}", File.ReadAllText(SavePath));
    }

    [Fact]
    public void A_save_during_play_allocates_next_to_nothing()
    {
        _manager.LoadSaveData();
        _manager.SaveData!.generate_data = new() { new() { CharacterType = CharacterType.Player_2, Cell_X = 1, Cell_Y = 0 } };
        _manager.SaveCurrentProgress(); // paths and buffers are made once
        // The counter covers the calling thread only, so it measures the save because
        // SaveCurrentProgress does its work before returning on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // The coins run from 0 to 9000, so the written record changes in length from one to
            // four digits and a reused buffer must not leave old bytes at the end.
            _manager.SaveData.havingCoin = i * 1000;
            _manager.SaveCurrentProgress();
        }
        // Integer division drops the remainder: a total of 2569 bytes over ten saves still counts
        // as 256 and passes, and 2570 fails.
        long perSave = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
        // Compared only after the measurement is taken, because ToUtf8 and ReadAllBytes allocate
        // arrays of their own.
        Assert.Equal(SaveDataJson.ToUtf8(_manager.SaveData), File.ReadAllBytes(SavePath));
        // The file handle is the one object a write cannot do without.
        Assert.True(perSave <= 256, $"{perSave} bytes per save");
    }

    [Fact]
    public void A_waiting_change_is_written_before_a_reload_and_at_shutdown()
    {
        _manager.LoadSaveData();
        _manager.SaveData!.havingCoin = 30;
        _manager.RequestSave();
        // No frame has passed since the request, so the file does not exist yet. Without a write
        // at the start of the reload, the manager would find no save and the coins would fall back
        // to 0.
        _manager.LoadSaveData();
        Assert.Equal(30, _manager.SaveData!.havingCoin);

        _manager.SaveData.havingCoin = 40;
        _manager.RequestSave();
        // Again no frame is stepped, so only the shutdown itself can write the 40 coins. The file
        // is then parsed directly, since the record in memory would hold 40 either way.
        _host.Runtime.Dispose();
        Assert.True(SaveDataJson.TryParse(File.ReadAllText(SavePath), out var data, out _));
        Assert.Equal(40, data!.havingCoin);
    }

    [Fact]
    public void A_saved_record_is_written_whole_and_read_back()
    {
        _manager.LoadSaveData();
        var data = _manager.SaveData!;
        data.isFirstMoneyGetted = true;
        data.havingCoin = 100;
        data.generate_data = new() { new() { CharacterType = CharacterType.Player_1, Cell_X = 3, Cell_Y = 2 } };
        // This first save puts a shorter record on disk, so the second save has to replace
        // existing content completely.
        _manager.SaveCurrentProgress();
        data.stage_id = 4;
        // Clearing stage 4 of 20 adds a stage entry and raises stage_clear_count to 1, but
        // isFirstClear stays false because 4 is not the last stage.
        data.WriteStageClear(4, 20, 0);
        data.generate_data.Add(new() { CharacterType = CharacterType.Player_7, Cell_X = 0, Cell_Y = 1 });
        data.once = true;
        data.havingCoin = 75;
        data.generate_count = 9;
        _manager.SaveCurrentProgress();

        // One compact object, members in field order, kinds as numbers, UTF-8 without a mark or a final line break.
        const string expected = "{\"stage_id\":4,\"stage_clear_count\":1,\"stage_data\":[{\"stageId\":4,\"clear_count\":1,\"high_score\":0}]," +
            "\"generate_data\":[{\"CharacterType\":0,\"Cell_X\":3,\"Cell_Y\":2},{\"CharacterType\":6,\"Cell_X\":0,\"Cell_Y\":1}]," +
            "\"once\":true,\"isFirstClear\":false,\"isFirstMoneyGetted\":true,\"havingCoin\":75,\"generate_count\":9}";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(SavePath));
        Assert.Equal(new[] { SavePath }, Directory.GetFiles(_host.DataDirectory, "savedata.json*"));

        // A second manager on the same host reads the same path but starts with no record, so the
        // values compared below can only have come from the file.
        var other = new GameObject("Other").AddComponent<SaveDataManager>();
        other.LoadSaveData();
        var back = other.SaveData!;
        Assert.Equal((4, 1, true, false, true, 75, 9),
            (back.stage_id, back.stage_clear_count, back.once, back.isFirstClear, back.isFirstMoneyGetted, back.havingCoin, back.generate_count));
        var clear = Assert.Single(back.stage_data!);
        Assert.Equal((4, 1, 0), (clear.stageId, clear.clear_count, clear.high_score));
        Assert.Equal(new[] { (CharacterType.Player_1, 3, 2), (CharacterType.Player_7, 0, 1) },
            back.generate_data!.Select(g => (g.CharacterType, g.Cell_X, g.Cell_Y)));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_still_read()
    {
        // UTF8Encoding(true) makes WriteAllText put the three mark bytes in front of the text. The
        // game's own saves have none, so the loader must skip them before it parses.
        File.WriteAllText(SavePath, "{\"havingCoin\":42}", new UTF8Encoding(true));
        _manager.LoadSaveData();
        Assert.Equal(42, _manager.SaveData!.havingCoin);
        Assert.Empty(Aside());
    }

    [Fact]
    public void An_empty_file_is_a_new_game_without_a_trace()
    {
        // Zero bytes count as no save at all, whereas a file of three spaces is refused as invalid
        // JSON and kept aside (see Unreadable).
        File.WriteAllBytes(SavePath, Array.Empty<byte>());
        _manager.LoadSaveData();
        Assert.Equal(0, _manager.SaveData!.havingCoin);
        Assert.Empty(Aside());
        Assert.Empty(_host.Log.Entries);
    }

    /// <summary>
    /// The second value is only the beginning of the reason, as a parser may add details after it.
    /// The text "null" is valid JSON but no object, so it gets its own reason. The last row is one
    /// byte over the limit, 1048577 zero bytes, and must be refused for its size and not for its
    /// content.
    /// </summary>
    public static TheoryData<byte[], string> Unreadable => new()
    {
        { Encoding.UTF8.GetBytes("this is not json"), "invalid JSON" },
        { Encoding.UTF8.GetBytes("{\"havingCoin\":12"), "invalid JSON" },
        { Encoding.UTF8.GetBytes("   "), "invalid JSON" },
        { Encoding.UTF8.GetBytes("null"), "not a JSON object" },
        { Encoding.UTF8.GetBytes("{\"havingCoin\":\"12\"}"), "invalid JSON" },
        { new byte[SaveFile.MaxBytes + 1], "the file is larger than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_kept_aside_with_a_warning_before_a_new_record_replaces_it(byte[] content, string problem)
    {
        File.WriteAllBytes(SavePath, content);
        _manager.LoadSaveData();

        Assert.True(_manager.IsLoaded);
        Assert.Equal(0, _manager.SaveData!.havingCoin);
        // The bad file is moved, not copied, so the save's place is free for the new record.
        Assert.False(File.Exists(SavePath));
        var aside = Assert.Single(Aside());
        Assert.Equal(content, File.ReadAllBytes(aside));
        var warning = Assert.Single(_host.Log.Messages(LogLevel.Warning));
        // The closing parenthesis is left out of the expected text so that details may follow the
        // reason.
        Assert.StartsWith($"Save file {_host.DataDirectory}/savedata.json is unreadable ({problem}", warning);
        Assert.EndsWith($"kept it as {aside} and started a new record", warning);

        _manager.SaveCurrentProgress(); // the new game's first save leaves the old one alone
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// One unit of kind 1 at cell (2, 1), which the table below writes as "1@2,1".
    /// </summary>
    private const string Valid = "{\"havingCoin\":40,\"generate_count\":3,\"generate_data\":[{\"CharacterType\":1,\"Cell_X\":2,\"Cell_Y\":1}]}";

    /// <summary>What stands in the save's place, and what the game must make of it.</summary>
    public static TheoryData<string, string?, int, int, string, string?> HostileSaves => new()
    {
        // what is there, its text, coins, purchases, units "kind@x,y ...", kept aside as, and the warnings' tails
        { "file", Valid, 40, 3, "1@2,1", null },
        { "file", "{\"havingCoin\":-50,\"generate_count\":-2}", 0, 0, "", "invalid|havingCoin is -50; set it to 0|generate_count is -2; set it to 0" },
        { "file", "{\"stage_clear_count\":-1,\"stage_data\":[{\"stageId\":1,\"clear_count\":-4,\"high_score\":0}]}", 0, 0, "",
            "invalid|stage_clear_count is -1; set it to 0|stage_data[0].clear_count is -4; set it to 0" },
        { "file", Units("8@1,0", "0@2,0"), 0, 0, "0@2,0", "invalid|generate_data[0].CharacterType is 8, not a player kind; dropped the unit" },
        { "file", Units("99@1,0", "-1@2,2"), 0, 0, "", "invalid|generate_data[0].CharacterType is 99, not a player kind; dropped the unit|generate_data[1].CharacterType is -1, not a player kind; dropped the unit" },
        { "file", Units("0@0,0", "1@0,0"), 0, 0, "0@0,0 1@0,1", "invalid|generate_data[1] cell (0, 0) is taken by an earlier unit; moved the unit to (0, 1)" },
        { "file", Units("2@7,1", "0@0,-1"), 0, 0, "2@0,0 0@0,1", "invalid|generate_data[0] cell (7, 1) is off the board; moved the unit to (0, 0)|generate_data[1] cell (0, -1) is off the board; moved the unit to (0, 1)" },
        { "file", Units(FullBoard("3@4,2")), 0, 0, string.Join(' ', FullBoard()), "invalid|generate_data[15] cell (4, 2) is taken by an earlier unit and no cell is free; dropped the unit" },
        { "fifo", null, 0, 0, "", "unreadable|is unreadable (it is a FIFO, not a file)" },
        { "directory", null, 0, 0, "", "unreadable|is unreadable (it is a directory, not a file)" },
    };

    [Theory]
    [MemberData(nameof(HostileSaves))]
    public void A_hostile_save_is_played_as_far_as_it_can_be_and_whatever_was_changed_is_kept_aside_and_said(
        string what, string? text, int coins, int purchases, string units, string? expected)
    {
        switch (what)
        {
            case "file": File.WriteAllText(SavePath, text); break;
            // The inner directory makes the one at SavePath non-empty, so it can be put aside only
            // by moving it whole.
            case "directory": Directory.CreateDirectory(Path.Combine(SavePath, "inside")); break;
            // Waiting for mkfifo to end makes sure the pipe exists before the load looks at the
            // path.
            case "fifo": using (var mk = System.Diagnostics.Process.Start("mkfifo", SavePath)) mk.WaitForExit(); break;
        }
        _manager.LoadSaveData(); // a FIFO opened for reading would block here for good

        var data = _manager.SaveData!;
        Assert.Equal((coins, purchases), (data.havingCoin, data.generate_count));
        // Builds the same "kind@x,y" text as the table. An unreadable save leads to a new record
        // whose list is null, which is treated as empty here.
        Assert.Equal(units, string.Join(' ', (data.generate_data ?? new()).Select(u => $"{(int)u.CharacterType}@{u.Cell_X},{u.Cell_Y}")));
        var warnings = _host.Log.Messages(LogLevel.Warning).ToList();
        Assert.Empty(_host.Log.Messages(LogLevel.Error));
        if (expected is null)
        {
            Assert.Empty(warnings);
            Assert.Equal(text, File.ReadAllText(SavePath)); // a playable save is not rewritten
            return;
        }
        var parts = expected.Split('|');
        string tag = parts[0];
        // GetFileSystemEntries is needed because the thing kept aside may be a directory, which
        // GetFiles would not list.
        string aside = Assert.Single(Directory.GetFileSystemEntries(_host.DataDirectory, $"savedata.json.{tag}-*"));
        if (tag == "invalid")
        {
            // Part 0 is the tag, so part i belongs to warning i - 1. With "invalid" and two mends
            // there are three parts and three warnings, the last one naming the copy.
            for (int i = 1; i < parts.Length; i++) Assert.Equal($"Save file {SavePath}: {parts[i]}", warnings[i - 1]);
            Assert.Equal(parts.Length, warnings.Count); // one line per mend and one for the copy kept aside
            Assert.Equal($"Save file {SavePath} held values the game cannot play; kept the original as {aside}", warnings[^1]);
            Assert.Equal(text, File.ReadAllText(aside));
            // Nothing was requested and no frame was stepped, so the load itself writes the mended
            // record.
            Assert.Equal(SaveDataJson.ToUtf8(data), File.ReadAllBytes(SavePath)); // the mended record replaced it
        }
        else
        {
            var warning = Assert.Single(warnings);
            Assert.Contains(parts[1], warning);
            Assert.EndsWith($"kept it as {aside} and started a new record", warning);
            // A directory must still be a directory after the move; for the FIFO the same check
            // expects false.
            Assert.Equal(what == "directory", Directory.Exists(aside));
            Assert.False(File.Exists(SavePath) || Directory.Exists(SavePath));
        }
    }

    /// <summary>
    /// Turns "8@1,0" into {"CharacterType":8,"Cell_X":1,"Cell_Y":0}. The numbers are pasted in as
    /// text, so values outside the valid range, such as -1, reach the file unchanged.
    /// </summary>
    private static string Units(params string[] units) =>
        "{\"generate_data\":[" + string.Join(',', units.Select(u =>
        {
            var (kind, cell) = (u.Split('@')[0], u.Split('@')[1].Split(','));
            return $"{{\"CharacterType\":{kind},\"Cell_X\":{cell[0]},\"Cell_Y\":{cell[1]}}}";
        })) + "]}";

    /// <summary>
    /// Fills the 15 cells column by column with kind x + y, which is at most 4 + 2 = 6 and so a
    /// valid player kind. Extra units come after them, so the first extra has index 15, the index
    /// named in the expected warning.
    /// </summary>
    private static string[] FullBoard(params string[] extra)
    {
        var cells = new List<string>();
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 3; y++) cells.Add($"{(x + y) % 7}@{x},{y}");
        return cells.Concat(extra).ToArray();
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        // A fixed time is passed to both calls, so their names are bound to collide whatever the
        // speed of the test.
        var now = new DateTime(2026, 1, 2, 3, 4, 5);
        File.WriteAllText(SavePath, "x");
        string first = SaveFile.KeepAside(SavePath, now, out _)!;
        // KeepAside has moved the first file away, so this creates a new file and leaves "x" in
        // the copy.
        File.WriteAllText(SavePath, "y");
        string second = SaveFile.KeepAside(SavePath, now, out _)!;

        Assert.Equal(SavePath + ".unreadable-20260102-030405", first);
        Assert.Equal(first + "-1", second);
        Assert.Equal("x", File.ReadAllText(first));
        Assert.Equal("y", File.ReadAllText(second));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_record_says_so_once_and_is_retried_until_it_succeeds()
    {
        File.WriteAllText(SavePath, "{\"havingCoin\":7}");
        _manager.LoadSaveData();
        // The file has to go first, since a directory cannot be created under a name that a file
        // holds.
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath); // the finished file cannot take the save's place
        _manager.SaveData!.havingCoin = 8;
        _manager.RequestSave();
        _host.Step();

        Assert.True(_manager.IsSaveFailing);
        Assert.Equal(8, _manager.SaveData.havingCoin);
        var error = Assert.Single(_host.Log.Messages(LogLevel.Error));
        Assert.StartsWith($"Save file {SavePath} could not be written: ", error);
        Assert.EndsWith("; the progress is kept and saving is tried again", error);
        var note = Objects.FindFirstObjectOfType<SaveFailedNote>();
        // The pattern is false for null as well, so this also proves that a note was found, which
        // the later use of note! relies on.
        Assert.True(note is { IsShowing: true });

        // Retries go on without repeating the message, and the note leaves after a while.
        _manager.SaveData.havingCoin = 9;
        _manager.RequestSave();
        _host.StepSeconds(SaveFailedNote.SHOW_SECONDS + 1f);
        Assert.True(_manager.IsSaveFailing);
        Assert.Single(_host.Log.Messages(LogLevel.Error));
        Assert.False(note!.IsShowing);

        // This delete is not recursive and would throw on a directory with content, so it also
        // shows that the failed writes put nothing inside.
        Directory.Delete(SavePath);
        // No new save is requested here; the pending retry alone has to write the file, and the
        // extra 0.1 seconds takes the clock past the retry interval.
        _host.StepSeconds(SaveDataManager.SAVE_RETRY_SECONDS + 0.1f);
        Assert.False(_manager.IsSaveFailing);
        // The retry writes the record as it is now, with 9 coins, and not the 8 coins of the
        // attempt that first failed.
        Assert.Equal(9, ReadBack().havingCoin);
        Assert.Contains(_host.Log.Messages(LogLevel.Info), m => m.StartsWith($"Save file {SavePath} written again after ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_host.DataDirectory, "*.tmp"));
    }

    [Fact]
    public void A_save_still_failing_as_the_game_ends_says_in_the_log_that_the_progress_is_lost()
    {
        _manager.LoadSaveData();
        // Created only after the load, because a directory already there would be moved aside as
        // unreadable and the save would then succeed.
        Directory.CreateDirectory(SavePath);
        _manager.SaveData!.havingCoin = 8;
        _manager.RequestSave();
        _host.Step();
        Assert.True(_manager.IsSaveFailing);

        // Ending the runtime tries the write a last time. It adds a second error to the one logged
        // when the write first failed, hence errors[1] below.
        _host.Runtime.Dispose();

        var errors = _host.Log.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Equal($"Save file {SavePath} could still not be written as the game ends; the progress since its last successful save is lost", errors[1]);
        Directory.Delete(SavePath);
    }

    [Fact]
    public void Saves_go_past_a_directory_named_like_the_old_temporary_file_and_load_clears_stale_ones()
    {
        // Occupies the plain name of save path plus suffix, so a write can succeed only by using a
        // different temporary name.
        Directory.CreateDirectory(SavePath + SaveFile.TempSuffix);
        // Has the shape that load clears: the save's name, a middle part, then the suffix. The
        // directory above carries the same suffix and must survive.
        string stale = SavePath + ".4242-0badcafe" + SaveFile.TempSuffix;
        File.WriteAllText(stale, "{\"havingCoin\":1");
        _manager.LoadSaveData();
        Assert.False(File.Exists(stale)); // a writer killed between writing and renaming left it

        _manager.SaveData!.havingCoin = 5;
        _manager.SaveCurrentProgress();

        Assert.Equal(5, ReadBack().havingCoin);
        Assert.Empty(_host.Log.Entries);
        Assert.True(Directory.Exists(SavePath + SaveFile.TempSuffix));
        string nested = Path.Combine(_host.DataDirectory, "a", "b", "savedata.json");
        // Neither "a" nor "b" exists yet, so WriteAtomic has to create the missing directories
        // itself.
        SaveFile.WriteAtomic(nested, "{}"u8);
        Assert.Equal("{}", File.ReadAllText(nested));
    }

    [Fact]
    public void The_lock_check_reports_a_missing_or_held_file_as_locked()
    {
        // A missing file counts as locked, so false means that the file exists and could be
        // opened.
        Assert.True(_manager.IsSaveFileLocked());
        File.WriteAllText(SavePath, "{}");
        Assert.False(_manager.IsSaveFileLocked());
        // FileShare.None refuses any other opening while this handle lives. The using statement
        // covers only the next check, so the file is free again for the last one.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.Read, FileShare.None))
            Assert.True(_manager.IsSaveFileLocked());
        Assert.False(_manager.IsSaveFileLocked());
    }

    /// <summary>
    /// Parses the file and not the manager's record, so it shows what really reached the disk. A
    /// file that cannot be parsed fails the test here, before the null-forgiving return.
    /// </summary>
    private SaveData ReadBack()
    {
        Assert.True(SaveDataJson.TryParse(File.ReadAllText(SavePath), out var data, out _));
        return data!;
    }
}
