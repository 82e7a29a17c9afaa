/*
 * Drives SaveDataManager on a headless host that writes files on a worker thread. A test changes
 * the coins, requests a save and steps one frame, after which the write may still be running.
 * LoadSaveData, SaveCurrentProgress and disposing the runtime wait for that write, so one of them
 * comes before a check of the file. xUnit builds the class anew for each test, so no host or
 * manager is shared.
 */
using Common.SaveManagment;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Data;

/// <summary>The save as the game's hosts write it: requested in a frame, finished on a worker thread.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { WriteFilesInBackground = true });
    private readonly SaveDataManager _manager;

    public BackgroundSaveTests()
    {
        _manager = new GameObject("SaveDataManager").AddComponent<SaveDataManager>();
        _manager.LoadSaveData();
    }

    private string SavePath => Path.Combine(_host.DataDirectory, SaveDataManager.SAVE_FILE_NAME);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// On return the write has only been handed over; reading the file straight away would race the
    /// worker.
    /// </summary>
    private void SaveInFrame(int coins)
    {
        _manager.SaveData!.havingCoin = coins;
        _manager.RequestSave();
        _host.Step();
    }

    private int CoinsOnDisk()
    {
        Assert.True(SaveDataJson.TryParse(File.ReadAllText(SavePath), out var data, out _));
        return data!.havingCoin;
    }

    [Fact]
    public void A_reload_a_direct_save_and_shutdown_each_wait_for_the_write_a_frame_handed_over()
    {
        SaveInFrame(10);
        // The flag drops at the hand-over, so false does not mean the file is written.
        Assert.False(_manager.IsSavePending);
        _manager.LoadSaveData();
        Assert.Equal(10, _manager.SaveData!.havingCoin);

        // The older content still on its way never lands over the newer one written directly.
        SaveInFrame(20);
        _manager.SaveData.havingCoin = 21;
        _manager.SaveCurrentProgress();
        Assert.Equal(21, CoinsOnDisk());

        SaveInFrame(30);
        _host.Runtime.Dispose();
        Assert.Equal(30, CoinsOnDisk());
        // The pattern also matches names with a suffix, so a leftover beside the save would fail
        // here.
        Assert.Equal(new[] { SavePath }, Directory.GetFiles(_host.DataDirectory, "savedata.json*"));
        Assert.Empty(_host.Log.Entries);
    }

    [Fact]
    public void A_failed_write_on_the_worker_is_logged_on_the_game_thread_keeps_the_old_file_and_the_record_and_is_retried()
    {
        SaveInFrame(7);
        _manager.SaveCurrentProgress(); // waits for the worker: 7 is on disk
        string moved = _host.DataDirectory + ".moved";
        // Moving the directory away keeps the file holding 7 for the check after the failure.
        Directory.Move(_host.DataDirectory, moved);
        File.WriteAllText(_host.DataDirectory, ""); // the data directory cannot be made again
        SaveInFrame(8);
        _manager.SaveCurrentProgress(); // waits for the worker's write, then fails the same way itself

        Assert.True(_manager.IsSaveFailing);
        Assert.Equal(8, _manager.SaveData!.havingCoin);
        Assert.StartsWith($"Save file {_host.DataDirectory}/savedata.json could not be written: ", Assert.Single(_host.Log.Messages(LogLevel.Error)));

        File.Delete(_host.DataDirectory);
        Directory.Move(moved, _host.DataDirectory);
        Assert.Equal(7, CoinsOnDisk());
        // Steps just past the retry delay; no new request is made, so the 8 on disk comes from the
        // retry.
        _host.StepSeconds(SaveDataManager.SAVE_RETRY_SECONDS + 0.1f);
        Assert.False(_manager.IsSaveFailing);
        Assert.Equal(8, CoinsOnDisk());

        SaveInFrame(9);
        _manager.LoadSaveData();
        Assert.Equal(9, _manager.SaveData.havingCoin);
        // Two failed attempts and the later good saves leave one error in total.
        Assert.Single(_host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Handing_a_save_over_allocates_nothing_on_the_game_thread()
    {
        _manager.SaveData!.generate_data = new() { new() { CharacterType = CharacterType.Player_2, Cell_X = 1, Cell_Y = 0 } };
        for (int i = 0; i < 3; i++) SaveInFrame(i); // the worker and the buffers are made once
        // Counts this thread only, so what the worker allocates is left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) SaveInFrame(1000 + i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        _manager.LoadSaveData();
        Assert.Equal(1019, _manager.SaveData!.havingCoin);
        Assert.Equal(0, allocated);
    }
}
