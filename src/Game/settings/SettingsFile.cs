using Common.SaveManagment;
using MergeLanes.Engine;

/// <summary>
/// settings.json in the data directory, read and replaced with the save file's care: a file that
/// cannot be read or is not settings is kept aside and the defaults are used.
/// </summary>
public static class SettingsFile
{
    public const string FILE_NAME = "settings.json";

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FILE_NAME);

    /// <summary>The settings in the directory; the defaults when there are none or they cannot be used.</summary>
    public static GameSettings Load(string dataDirectory)
    {
        string path = PathIn(dataDirectory);
        SaveFile.RemoveStaleTemporaries(path);
        switch (SaveFile.TryRead(path, out var text, out var problem))
        {
            case SaveFile.ReadResult.Read:
                if (SettingsJson.Parse(text, out problem) is { } settings) return settings;
                KeepAside(path, problem);
                break;
            case SaveFile.ReadResult.Unreadable:
                KeepAside(path, problem);
                break;
        }
        return new GameSettings();
    }

    /// <summary>Replaces the file; false (with the reason in the log) when the disk refused.</summary>
    public static bool Save(string dataDirectory, GameSettings settings)
    {
        string path = PathIn(dataDirectory);
        try
        {
            SaveFile.WriteAtomic(path, SettingsJson.ToUtf8(settings));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} could not be written: {ex.Message}");
            return false;
        }
    }

    private static void KeepAside(string path, string problem)
    {
        string? aside = SaveFile.KeepAside(path, DateTime.Now, out var moveProblem);
        if (aside is not null) Log.Warning($"Settings file {path} could not be used ({problem}); kept as {aside}, defaults used");
        else Log.Warning($"Settings file {path} could not be used ({problem}) nor moved aside ({moveProblem}); defaults used");
    }
}
