namespace MergeLanes.Desktop;

/// <summary>
/// One game per data directory: a second game writing the same save and log would overwrite the
/// first one's progress. The lock is an exclusive hold on a file in the directory, released by the
/// system when the process ends however it ends, so a crash never leaves the directory locked.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "MergeLanes.lock";

    private readonly FileStream _hold;

    private DataDirectoryLock(FileStream hold) { _hold = hold; }

    public static string AlreadyRunningMessage(string directory) =>
        $"Merge Lanes: the game is already running with the data directory {directory}.";

    /// <summary>Takes the lock; null with the one line to show when another process holds it or it cannot be made.</summary>
    public static DataDirectoryLock? TryTake(string directory, out string? error)
    {
        string path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            var hold = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            error = null;
            return new DataDirectoryLock(hold);
        }
        catch (IOException) when (File.Exists(path))
        {
            error = AlreadyRunningMessage(directory);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"Merge Lanes: cannot lock the data directory {directory}: {ex.Message}";
            return null;
        }
    }

    public void Dispose() => _hold.Dispose();
}
