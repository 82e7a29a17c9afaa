using Common.SaveManagment;
using Common.Singleton;
using MergeLanes.Engine;

/// <summary>Holds the one save record of the process and writes it to "savedata.json" on request.</summary>
public sealed class SaveDataManager : SingletonComponent<SaveDataManager>
{
    public const string SAVE_FILE_NAME = "savedata.json";

    public bool IsLoaded { get; private set; }
    public bool IsLoading { get; private set; }
    public SaveData? SaveData { get; private set; }

    /// <summary>Reads the file into the record; a missing or empty file gives a new record, an unreadable one is kept aside first.</summary>
    public void LoadSaveData()
    {
        IsLoading = true;
        string path = GetSavePath();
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
        SaveData ??= new SaveData();
        IsLoading = false;
        IsLoaded = true;
    }

    /// <summary>Replaces the file's content with the record.</summary>
    public void SaveCurrentProgress()
    {
        if (SaveData is null) return;
        string path = GetSavePath();
        try
        {
            SaveFile.WriteAtomic(path, SaveDataJson.ToUtf8(SaveData));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The previous file is still whole; the next save tries again.
            Log.Error($"Save file {path} could not be written: {ex.Message}");
        }
    }

    public bool IsSaveFileLocked() => SaveFile.IsLocked(GetSavePath());

    private string GetSavePath() => Application.PersistentDataPath + "/" + SAVE_FILE_NAME;

    private static void KeepAside(string path, string problem)
    {
        string? aside = SaveFile.KeepAside(path, DateTime.Now, out var moveProblem);
        if (aside is not null)
            Log.Warning($"Save file {path} is unreadable ({problem}); kept it as {aside} and started a new record");
        else
            Log.Warning($"Save file {path} is unreadable ({problem}) and could not be kept aside ({moveProblem}); started a new record");
    }
}
