namespace MergeLanes.Desktop.CommandLine;

/// <summary>Where the save file and the log live, and making sure the directory exists.</summary>
public static class DataDirectory
{
    public const string FolderName = "MergeLanes";
    public const string DefaultDescription = "~/.local/share/MergeLanes on Linux";

    /// <summary>The user's data directory for the game (on Linux $XDG_DATA_HOME or ~/.local/share), or null when the system has none.</summary>
    public static string? Default()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, FolderName);
    }

    /// <summary>Creates the directory if missing; the full path, or null with the reason.</summary>
    public static string? Prepare(string? requested, out string? error)
    {
        var dir = requested ?? Default();
        if (dir is null)
        {
            error = "no user data directory is known on this system; pass --data-dir DIR";
            return null;
        }
        try
        {
            var full = Path.GetFullPath(dir);
            if (File.Exists(full))
            {
                error = $"the data directory '{dir}' is a file";
                return null;
            }
            Directory.CreateDirectory(full);
            error = null;
            return full;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot create the data directory '{dir}': {ex.Message}";
            return null;
        }
    }
}
