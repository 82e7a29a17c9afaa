using Common.SaveManagment;
using Common.Singleton;
using MergeLanes.Engine;

/// <summary>
/// Holds the one save record of the process and writes it to "savedata.json" on request. Changes made
/// during play are gathered into one write at the end of their frame, since each write waits for the disk;
/// where the host allows it (<see cref="EngineServices.WriteFilesInBackground"/>) that write is finished on a
/// worker thread, and a reload, a direct save or shutdown first waits for it. A write that fails leaves the
/// record in memory as the truth and is tried again every <see cref="SAVE_RETRY_SECONDS"/> until it
/// succeeds; the player is told once on screen.
/// </summary>
public sealed class SaveDataManager : SingletonComponent<SaveDataManager>, IFrameStep
{
    public const string SAVE_FILE_NAME = "savedata.json";
    public const float SAVE_RETRY_SECONDS = 2f;

    public bool IsLoaded { get; private set; }
    public bool IsLoading { get; private set; }
    public SaveData? SaveData { get; private set; }

    /// <summary>
    /// Reads the file into the record; a missing or empty file gives a new record, an unreadable one
    /// (or anything but a regular file) is kept aside first. Values the game cannot play are mended,
    /// each with a warning, and the mended record is written after the original is kept aside. A unit
    /// of a kind the loaded unit table lacks makes that table broken, and the save is left untouched.
    /// </summary>
    public void LoadSaveData()
    {
        // A change still waiting would otherwise be read over and lost.
        FlushPendingSave();
        WaitForBackgroundWrite();
        IsLoading = true;
        string path = GetSavePath();
        SaveFile.RemoveStaleTemporaries(path);
        SaveData = null;
        switch (SaveFile.TryRead(path, out var text, out var problem))
        {
            case SaveFile.ReadResult.Read when text.Length == 0:
                break;
            case SaveFile.ReadResult.Read:
                if (SaveDataJson.TryParse(text, out var data, out problem)) SaveData = data;
                else KeepAside(path, problem);
                break;
            case SaveFile.ReadResult.Unreadable:
                KeepAside(path, problem);
                break;
        }
        if (SaveData is not null) MendUnplayable(path, SaveData);
        SaveData ??= new SaveData();
        IsLoading = false;
        IsLoaded = true;
        PrepareWriting();
    }

    /// <summary>
    /// Builds what saving during play uses (the text buffer at the record's size, the file's paths, the worker and
    /// the end-of-frame hook) now, instead of at the first coin of the first battle.
    /// </summary>
    private void PrepareWriting()
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null || SaveData is null) return;
        m_writer.ToUtf8(SaveData);
        if (runtime.Services.WriteFilesInBackground) BackgroundWriterFor(GetTarget()).Start();
        WatchFrames();
    }

    private EngineRuntime? m_saveRuntime;
    private readonly SaveDataJson.ReusableWriter m_writer = new();
    private SaveFile.Target? m_target;
    private string? m_targetDirectory;
    private BackgroundSaveWriter? m_background;
    private int m_failedWrites;
    private double m_retryAt;
    private bool m_destroying;

    /// <summary>Whether a change waits for the end of the frame to be written.</summary>
    public bool IsSavePending { get; private set; }

    /// <summary>Whether the last write failed; the record is then newer than the file until a retry succeeds.</summary>
    public bool IsSaveFailing => m_failedWrites > 0;

    /// <summary>Writes the record at the end of this frame, once however many changes the frame makes.</summary>
    /// <remarks>
    /// Every change of coins, purchases or placement asks for a save, but the write is gathered to the end of
    /// the frame instead of happening at each change: one purchase changes the balance, the count and the
    /// placement, which would be three writes of the whole file, and a crash can lose at most the changes of
    /// the frame it happens in. Outside a running frame the write happens at once.
    /// </remarks>
    public void RequestSave()
    {
        if (SaveData is null) return;
        if (EngineRuntime.Current is null)
        {
            SaveCurrentProgress();
            return;
        }
        IsSavePending = true;
        WatchFrames();
    }

    /// <summary>Writes a change still waiting for the end of the frame now.</summary>
    public void FlushPendingSave()
    {
        if (IsSavePending) SaveCurrentProgress();
    }

    void IFrameStep.FrameStep(EngineRuntime runtime)
    {
        ReportBackgroundFailure();
        if (IsSaveFailing)
        {
            // Retries run on this thread, so a success is known at once; changes meanwhile wait for the next one.
            if (runtime.RealtimeSinceStartup >= m_retryAt) SaveCurrentProgress();
            return;
        }
        if (!IsSavePending) return;
        if (!runtime.Services.WriteFilesInBackground || SaveData is null)
        {
            SaveCurrentProgress();
            return;
        }
        IsSavePending = false;
        BackgroundWriterFor(GetTarget()).Submit(m_writer.ToUtf8(SaveData));
    }

    private BackgroundSaveWriter BackgroundWriterFor(SaveFile.Target target)
    {
        if (m_background is null || !ReferenceEquals(m_background.Target, target))
        {
            WaitForBackgroundWrite();
            m_background?.Dispose();
            m_background = new BackgroundSaveWriter(target);
        }
        return m_background;
    }

    // Shutdown destroys every object: nothing requested, nor a write still failing, may be left untried.
    protected override void OnDestroy()
    {
        m_destroying = true;
        m_background?.Dispose();
        ReportBackgroundFailure();
        m_background = null;
        if (IsSavePending || IsSaveFailing) SaveCurrentProgress();
        // The last chance: an end that looks normal must not hide progress that never reached the disk.
        if (IsSaveFailing)
            Log.Error($"Save file {GetTarget().FullPath} could still not be written as the game ends; the progress since its last successful save is lost");
        m_saveRuntime?.RemoveFrameStep(FramePhase.PostLateUpdate, this);
        m_saveRuntime = null;
        base.OnDestroy();
    }

    private void WaitForBackgroundWrite()
    {
        if (m_background is null) return;
        m_background.WaitUntilIdle();
        ReportBackgroundFailure();
    }

    private void ReportBackgroundFailure()
    {
        if (m_background?.TakeFailure() is { } problem) OnWriteFailed(m_background.Target, problem);
    }

    /// <summary>Replaces the file's content with the record now.</summary>
    public void SaveCurrentProgress()
    {
        IsSavePending = false;
        // An older content still on its way must not land over this one.
        WaitForBackgroundWrite();
        if (SaveData is null) return;
        var target = GetTarget();
        try
        {
            target.WriteAtomic(m_writer.ToUtf8(SaveData));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The previous file is still whole and the record in memory is the truth.
            OnWriteFailed(target, ex.Message);
            return;
        }
        if (m_failedWrites > 0)
            Log.Info($"Save file {target.FullPath} written again after {m_failedWrites} failed attempts");
        m_failedWrites = 0;
    }

    private void OnWriteFailed(SaveFile.Target target, string problem)
    {
        if (m_failedWrites++ == 0)
        {
            Log.Error($"Save file {target.FullPath} could not be written: {problem}; the progress is kept and saving is tried again");
            // Nobody is left to read a note while the world is torn down; the log has it.
            if (EngineRuntime.Current is not null && !m_destroying) SaveFailedNote.Show();
        }
        var runtime = EngineRuntime.Current;
        if (runtime is null) return;
        m_retryAt = runtime.RealtimeSinceStartup + SAVE_RETRY_SECONDS;
        WatchFrames();
    }

    private void WatchFrames()
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null || ReferenceEquals(m_saveRuntime, runtime)) return;
        m_saveRuntime?.RemoveFrameStep(FramePhase.PostLateUpdate, this);
        m_saveRuntime = runtime;
        runtime.AddFrameStep(FramePhase.PostLateUpdate, this);
    }

    public bool IsSaveFileLocked() => SaveFile.IsLocked(GetSavePath());

    private string GetSavePath() => Application.PersistentDataPath + "/" + SAVE_FILE_NAME;

    // Worked out again only when the data directory changes.
    private SaveFile.Target GetTarget()
    {
        string directory = Application.PersistentDataPath;
        if (m_target is null || !string.Equals(directory, m_targetDirectory, StringComparison.Ordinal))
        {
            m_target = new SaveFile.Target(GetSavePath());
            m_targetDirectory = directory;
        }
        return m_target;
    }

    private void MendUnplayable(string path, SaveData data)
    {
        // A unit the table has no row for is the table's fault, not the save's: the save stays as it is.
        var table = Objects.FindFirstObjectOfType<CharaParamTable>();
        if (table is { IsLoadComplate: true } && LackedKind(data, table) is { } lacked)
        {
            TableJson.ReportFailure(DataTableImport.Table.CharaParam, lacked);
            return;
        }
        var param = Objects.FindFirstObjectOfType<GameParam>();
        var mends = SaveDataCheck.Mend(data, param.IsPresent() ? param.FirstCoin : null);
        if (mends.Count == 0) return;
        foreach (var mend in mends) Log.Warning($"Save file {path}: {mend}");
        string? aside = SaveFile.KeepAside(path, DateTime.Now, SaveFile.InvalidTag, out var moveProblem);
        if (aside is null)
        {
            // Writing now would replace the only copy of the original.
            Log.Warning($"Save file {path} was mended but could not be kept aside ({moveProblem}); it is replaced at the next save");
            return;
        }
        Log.Warning($"Save file {path} held values the game cannot play; kept the original as {aside}");
        SaveCurrentProgress();
    }

    private static string? LackedKind(SaveData data, CharaParamTable table)
    {
        var units = data.generate_data ?? new List<SaveData.GenerateData>();
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (SaveDataCheck.IsPlayerKind(unit.CharacterType) && table.SearchData(unit.CharacterType) is null)
                return $"no row for CharacterType {(int)unit.CharacterType} ({unit.CharacterType}), which the save places on cell ({unit.Cell_X}, {unit.Cell_Y})";
        }
        return null;
    }

    private static void KeepAside(string path, string problem)
    {
        string? aside = SaveFile.KeepAside(path, DateTime.Now, out var moveProblem);
        if (aside is not null)
            Log.Warning($"Save file {path} is unreadable ({problem}); kept it as {aside} and started a new record");
        else
            Log.Warning($"Save file {path} is unreadable ({problem}) and could not be kept aside ({moveProblem}); started a new record");
    }
}
