using System.Text;

namespace MergeLanes.Engine;

/// <summary>
/// Appends every line to a UTF-8 file, written through at once so a crash loses nothing. The file
/// is capped: past <see cref="MaxBytes"/> it becomes "name.1" (replacing the older one) and a new
/// file starts. A file that cannot be written never stops the game: the sink says so once on
/// standard error, drops lines, and tries the file again after <see cref="RetryMilliseconds"/>.
/// It also falls silent rather than take the disk's last room, which is kept for the save (<see cref="DiskRoom"/>).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const long RetryMilliseconds = 10_000;
    public const string RotatedSuffix = ".1";

    private readonly Func<long> _milliseconds;
    private readonly TextWriter _errors;
    private readonly Func<string, long?> _available;
    private FileStream? _stream;
    private long _length;
    private bool _capped;
    private long _retryAt;
    private int _dropped;
    private bool _disposed;
    private bool _told;
    private byte[] _bytes = new byte[256];

    /// <param name="millisecondClock">Time for the retry delay; the system's tick count by default.</param>
    /// <param name="errors">Where the one line about a failing file goes; standard error by default.</param>
    /// <param name="availableBytes">Free bytes on the disk of a directory; the system's figure by default.</param>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, Func<long>? millisecondClock = null, TextWriter? errors = null,
        Func<string, long?>? availableBytes = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        _milliseconds = millisecondClock ?? (static () => Environment.TickCount64);
        _errors = errors ?? Console.Error;
        _available = availableBytes ?? DiskRoom.AvailableBytes;
        if (!TryOpen(out var problem)) FallSilent(problem);
    }

    public string Path { get; }
    public string RotatedPath => Path + RotatedSuffix;
    public long MaxBytes { get; }

    /// <summary>True while lines are being dropped because the file cannot be written.</summary>
    public bool IsSilent => _stream is null;

    public void Write(in LogEntry entry)
    {
        if (_disposed) return;
        if (_stream is null && !TryResume())
        {
            _dropped++;
            return;
        }
        Append(Format(entry.Level, entry.Message));
    }

    private static string Format(LogLevel level, string message) =>
        $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {ConsoleLogSink.Prefix(level)}{message}\n";

    private bool TryResume()
    {
        if (_milliseconds() < _retryAt) return false;
        if (!TryOpen(out _) || !HasRoom(0))
        {
            Close();
            _retryAt = _milliseconds() + RetryMilliseconds;
            return false;
        }
        if (_dropped > 0)
        {
            int dropped = _dropped;
            _dropped = 0;
            Append(Format(LogLevel.Warning, $"The log file could be written again; {dropped} lines were lost"));
        }
        return _stream is not null;
    }

    private void Append(string line)
    {
        int count = Encoding.UTF8.GetByteCount(line);
        if (_bytes.Length < count) _bytes = new byte[Math.Max(count, _bytes.Length * 2)];
        Encoding.UTF8.GetBytes(line, _bytes);
        if (_capped && _length > 0 && _length + count > MaxBytes && !Rotate()) return;
        if (DiskRoom.EntersNewPage(_length, count) && !HasRoom(count))
        {
            _dropped++;
            FallSilent(DiskRoom.ReserveProblem);
            return;
        }
        try
        {
            _stream!.Write(_bytes, 0, count);
            _length += count;
            _told = false;
        }
        catch (IOException ex)
        {
            _dropped++;
            FallSilent(ex.Message);
        }
    }

    // Devices are not files on a disk; only a capped file takes room.
    private bool HasRoom(long bytes) => !_capped || DiskRoom.LeavesReserve(_available(System.IO.Path.GetDirectoryName(Path)!), bytes);

    private bool Rotate()
    {
        try
        {
            Close();
            File.Move(Path, RotatedPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _dropped++;
            FallSilent("it could not be rotated: " + ex.Message);
            return false;
        }
        if (TryOpen(out var problem)) return true;
        _dropped++;
        FallSilent(problem);
        return false;
    }

    private bool TryOpen(out string problem)
    {
        // A FIFO would block the game on open, a directory cannot be written; a device such as /dev/null may be.
        var kind = FileKind.Of(Path, out var what);
        if (kind == FileKindValue.Directory || (kind == FileKindValue.Other && what is "a FIFO" or "a socket"))
        {
            problem = $"it is {what}";
            return false;
        }
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // No buffer: each line reaches the file at once, and closing has nothing left to fail on.
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            _stream = stream;
            // A device that cannot be rotated is not capped.
            _capped = stream.CanSeek && kind != FileKindValue.Other;
            _length = _capped ? stream.Length : 0;
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private void FallSilent(string problem)
    {
        Close();
        _retryAt = _milliseconds() + RetryMilliseconds;
        // Once per spell of failure: a file that opens but cannot take a line (a full disk) says nothing new.
        if (_told) return;
        _told = true;
        try
        {
            _errors.WriteLine($"[warning] the log file {Path} cannot be written ({problem}); its lines are dropped until it can be written again");
        }
        catch (IOException)
        {
            // Standard error is gone too: nothing is left to tell.
        }
    }

    private void Close()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Unbuffered: nothing was waiting to be written.
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Close();
    }
}
