using System.Runtime.InteropServices;
using System.Text;
using MergeLanes.Engine;

namespace Common.SaveManagment;

/// <summary>
/// File handling for save files: whole-file replacement that a crash cannot tear, bounded
/// reads, and keeping an unreadable file aside instead of losing it.
/// </summary>
public static class SaveFile
{
    /// <summary>Anything larger is not a save of ours and is not read into memory.</summary>
    public const long MaxBytes = 1024 * 1024;

    public const string TempSuffix = ".tmp";
    public const string UnreadableTag = "unreadable";
    public const string InvalidTag = "invalid";

    public enum ReadResult
    {
        Missing,
        Read,
        Unreadable,
    }

    /// <summary>
    /// Reads a whole text file of at most <see cref="MaxBytes"/>; the encoding follows a byte-order mark,
    /// UTF-8 otherwise. Anything but a regular file (a directory, a FIFO that would block the open) is unreadable.
    /// </summary>
    public static ReadResult TryRead(string path, out string text, out string problem)
    {
        text = "";
        var result = TryReadBytes(path, out var bytes, out problem);
        if (result != ReadResult.Read) return result;
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        return ReadResult.Read;
    }

    /// <summary>
    /// Reads a whole file of at most <see cref="MaxBytes"/> as it stands on the disk. Anything but a regular file
    /// (a directory, a FIFO that would block the open) is unreadable.
    /// </summary>
    public static ReadResult TryReadBytes(string path, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        var kind = FileKind.Of(path, out var what);
        if (kind == FileKindValue.Missing) return ReadResult.Missing;
        if (kind != FileKindValue.Regular)
        {
            problem = $"it is {what}, not a file";
            return ReadResult.Unreadable;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes)
            {
                problem = $"the file is larger than {MaxBytes} bytes";
                return ReadResult.Unreadable;
            }
            var read = new byte[stream.Length];
            stream.ReadExactly(read);
            bytes = read;
            return ReadResult.Read;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return ReadResult.Unreadable;
        }
    }

    /// <summary>
    /// Replaces the file with the bytes so that, whatever moment the process or the machine stops,
    /// the file holds either its old content or the new one: write a temporary file beside it,
    /// force it to disk, rename it over the old one, then force the directory entry to disk.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes) => new Target(path).WriteAtomic(bytes);

    /// <summary>
    /// A save file's paths worked out once, for a file that is rewritten often. The temporary file's
    /// name is this writer's own ("name.pid-random.tmp"), so nothing else can stand in its way.
    /// </summary>
    public sealed class Target
    {
        public Target(string path)
        {
            FullPath = Path.GetFullPath(path);
            Directory = Path.GetDirectoryName(FullPath)!;
            TempPath = FullPath + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + "-" + Guid.NewGuid().ToString("N")[..8] + TempSuffix;
        }

        public string FullPath { get; }
        public string Directory { get; }
        public string TempPath { get; }

        /// <inheritdoc cref="SaveFile.WriteAtomic"/>
        public void WriteAtomic(ReadOnlySpan<byte> bytes)
        {
            if (!System.IO.Directory.Exists(Directory)) System.IO.Directory.CreateDirectory(Directory);
            try
            {
                using (var handle = File.OpenHandle(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    RandomAccess.Write(handle, bytes, 0);
                    RandomAccess.FlushToDisk(handle);
                }
                File.Move(TempPath, FullPath, overwrite: true);
            }
            catch
            {
                TryDelete(TempPath);
                throw;
            }
            SyncDirectory(Directory);
        }
    }

    /// <summary>
    /// Deletes temporary files that writers killed between writing and renaming left beside the save.
    /// Only safe while no other writer can be at work on the same file (the data directory is locked).
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string name = Path.GetFileName(path);
        try
        {
            foreach (var file in System.IO.Directory.EnumerateFiles(directory, name + ".*" + TempSuffix))
                if (FileKind.Of(file) == FileKindValue.Regular) TryDelete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers take a little room and nothing else.
        }
    }

    /// <summary>Renames an unreadable file to "name.unreadable-time" beside it; the new path, or null if it could not be moved.</summary>
    public static string? KeepAside(string path, DateTime now, out string problem) => KeepAside(path, now, UnreadableTag, out problem);

    /// <summary>Renames a file (or a directory or FIFO standing in its place) to "name.tag-time" beside it.</summary>
    public static string? KeepAside(string path, DateTime now, string tag, out string problem)
    {
        problem = "";
        string stem = path + "." + tag + "-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = stem + "-" + n;
        try
        {
            if (FileKind.Of(path) == FileKindValue.Directory) Directory.Move(path, target);
            else File.Move(path, target, overwrite: false);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Whether the file cannot be opened for exclusive reading and writing (missing, held or forbidden).</summary>
    public static bool IsLocked(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch
        {
            return true;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next save truncates it anyway.
        }
    }

    /// <summary>
    /// A rename is only durable once its directory is on disk. POSIX systems allow fsync on a
    /// directory; Windows has no such call (NTFS journals the rename itself), so it is skipped there.
    /// </summary>
    private static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int fd = Posix.open(directory, 0 /* O_RDONLY */);
            if (fd < 0) return;
            // Best effort: the file itself is already on the disk.
            _ = Posix.fsync(fd);
            _ = Posix.close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without a C library to call, the rename is as durable as the file system makes it.
        }
    }

    private static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
