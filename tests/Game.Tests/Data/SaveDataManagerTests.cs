using System.Text;
using Common.SaveManagment;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Data;

public sealed class SaveDataManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SaveDataManager _manager;

    public SaveDataManagerTests()
    {
        _manager = new GameObject("SaveDataManager").AddComponent<SaveDataManager>();
    }

    private string SavePath => Path.Combine(_host.DataDirectory, "savedata.json");

    private string[] Aside() => Directory.GetFiles(_host.DataDirectory, "savedata.json.unreadable-*");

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
        Assert.Null(data.stage_data);
        Assert.Null(data.generate_data);
        Assert.Empty(_host.Log.Entries);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void Changes_requested_in_a_frame_reach_the_file_at_its_end()
    {
        _manager.LoadSaveData();
        _manager.SaveData!.havingCoin = 10;
        _manager.RequestSave();
        _manager.SaveData.havingCoin = 20;
        _manager.RequestSave();
        Assert.True(_manager.IsSavePending);
        Assert.False(File.Exists(SavePath));

        _host.Step();
        Assert.False(_manager.IsSavePending);
        Assert.Equal(SaveDataJson.ToUtf8(_manager.SaveData), File.ReadAllBytes(SavePath));
        Assert.Equal(new[] { SavePath }, Directory.GetFiles(_host.DataDirectory, "savedata.json*"));

        // A frame without a change leaves the file alone.
        File.WriteAllText(SavePath, "{}");
        _host.Step();
        Assert.Equal("{}", File.ReadAllText(SavePath));
    }

    [Fact]
    public void A_save_during_play_allocates_next_to_nothing()
    {
        _manager.LoadSaveData();
        _manager.SaveData!.generate_data = new() { new() { CharacterType = CharacterType.Player_2, Cell_X = 1, Cell_Y = 0 } };
        _manager.SaveCurrentProgress(); // paths and buffers are made once
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            _manager.SaveData.havingCoin = i * 1000;
            _manager.SaveCurrentProgress();
        }
        long perSave = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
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
        _manager.LoadSaveData();
        Assert.Equal(30, _manager.SaveData!.havingCoin);

        _manager.SaveData.havingCoin = 40;
        _manager.RequestSave();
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
        _manager.SaveCurrentProgress();
        data.stage_id = 4;
        data.WriteStageClear(4, 20, 0);
        data.generate_data.Add(new() { CharacterType = CharacterType.Player_7, Cell_X = 0, Cell_Y = 1 });
        data.once = true;
        data.havingCoin = -75;
        data.generate_count = 9;
        _manager.SaveCurrentProgress();

        // One compact object, members in field order, kinds as numbers, UTF-8 without a mark or a final line break.
        const string expected = "{\"stage_id\":4,\"stage_clear_count\":1,\"stage_data\":[{\"stageId\":4,\"clear_count\":1,\"high_score\":0}]," +
            "\"generate_data\":[{\"CharacterType\":0,\"Cell_X\":3,\"Cell_Y\":2},{\"CharacterType\":6,\"Cell_X\":0,\"Cell_Y\":1}]," +
            "\"once\":true,\"isFirstClear\":false,\"isFirstMoneyGetted\":true,\"havingCoin\":-75,\"generate_count\":9}";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(SavePath));
        Assert.Equal(new[] { SavePath }, Directory.GetFiles(_host.DataDirectory, "savedata.json*"));

        var other = new GameObject("Other").AddComponent<SaveDataManager>();
        other.LoadSaveData();
        var back = other.SaveData!;
        Assert.Equal((4, 1, true, false, true, -75, 9),
            (back.stage_id, back.stage_clear_count, back.once, back.isFirstClear, back.isFirstMoneyGetted, back.havingCoin, back.generate_count));
        var clear = Assert.Single(back.stage_data!);
        Assert.Equal((4, 1, 0), (clear.stageId, clear.clear_count, clear.high_score));
        Assert.Equal(new[] { (CharacterType.Player_1, 3, 2), (CharacterType.Player_7, 0, 1) },
            back.generate_data!.Select(g => (g.CharacterType, g.Cell_X, g.Cell_Y)));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_still_read()
    {
        File.WriteAllText(SavePath, "{\"havingCoin\":42}", new UTF8Encoding(true));
        _manager.LoadSaveData();
        Assert.Equal(42, _manager.SaveData!.havingCoin);
        Assert.Empty(Aside());
    }

    [Fact]
    public void An_empty_file_is_a_new_game_without_a_trace()
    {
        File.WriteAllBytes(SavePath, Array.Empty<byte>());
        _manager.LoadSaveData();
        Assert.Equal(0, _manager.SaveData!.havingCoin);
        Assert.Empty(Aside());
        Assert.Empty(_host.Log.Entries);
    }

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
        Assert.False(File.Exists(SavePath));
        var aside = Assert.Single(Aside());
        Assert.Equal(content, File.ReadAllBytes(aside));
        var warning = Assert.Single(_host.Log.Messages(LogLevel.Warning));
        Assert.StartsWith($"Save file {_host.DataDirectory}/savedata.json is unreadable ({problem}", warning);
        Assert.EndsWith($"kept it as {aside} and started a new record", warning);

        _manager.SaveCurrentProgress(); // the new game's first save leaves the old one alone
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        var now = new DateTime(2026, 1, 2, 3, 4, 5);
        File.WriteAllText(SavePath, "x");
        string first = SaveFile.KeepAside(SavePath, now, out _)!;
        File.WriteAllText(SavePath, "y");
        string second = SaveFile.KeepAside(SavePath, now, out _)!;

        Assert.Equal(SavePath + ".unreadable-20260102-030405", first);
        Assert.Equal(first + "-1", second);
        Assert.Equal("x", File.ReadAllText(first));
        Assert.Equal("y", File.ReadAllText(second));
    }

    [Fact]
    public void Saving_creates_a_missing_data_directory_and_a_failed_write_keeps_the_old_file()
    {
        File.WriteAllText(SavePath, "{\"havingCoin\":7}");
        _manager.LoadSaveData();
        _manager.SaveData!.havingCoin = 8;
        Directory.CreateDirectory(SavePath + SaveFile.TempSuffix); // the temporary file cannot be made
        _manager.SaveCurrentProgress();

        Assert.Equal("{\"havingCoin\":7}", File.ReadAllText(SavePath));
        Assert.StartsWith($"Save file {_host.DataDirectory}/savedata.json could not be written: ", Assert.Single(_host.Log.Messages(LogLevel.Error)));

        Directory.Delete(SavePath + SaveFile.TempSuffix);
        _manager.SaveCurrentProgress();
        Assert.Equal(8, ReadBack().havingCoin);

        string nested = Path.Combine(_host.DataDirectory, "a", "b", "savedata.json");
        SaveFile.WriteAtomic(nested, "{}"u8);
        Assert.Equal("{}", File.ReadAllText(nested));
    }

    [Fact]
    public void The_lock_check_reports_a_missing_or_held_file_as_locked()
    {
        Assert.True(_manager.IsSaveFileLocked());
        File.WriteAllText(SavePath, "{}");
        Assert.False(_manager.IsSaveFileLocked());
        using (new FileStream(SavePath, FileMode.Open, FileAccess.Read, FileShare.None))
            Assert.True(_manager.IsSaveFileLocked());
        Assert.False(_manager.IsSaveFileLocked());
    }

    private SaveData ReadBack()
    {
        Assert.True(SaveDataJson.TryParse(File.ReadAllText(SavePath), out var data, out _));
        return data!;
    }
}
