namespace MergeLanes.Engine;

/// <summary>
/// A file for output that may be lost (a recording): a write that would take the disk's last room,
/// kept for the save (<see cref="DiskRoom"/>), fails as a full disk would, and the writer drops the file.
/// </summary>
public sealed class RoomKeepingFileStream : FileStream
{
    private readonly string _directory;
    private readonly Func<string, long?> _available;
    private long _written;

    public RoomKeepingFileStream(string path, FileMode mode, FileShare share, Func<string, long?>? availableBytes = null)
        : base(path, mode, FileAccess.Write, share)
    {
        _directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        _available = availableBytes ?? DiskRoom.AvailableBytes;
    }

    // FileStream hands every other write of a derived class (spans, single bytes) to this one.
    public override void Write(byte[] buffer, int offset, int count)
    {
        if (DiskRoom.EntersNewPage(_written, count) && !DiskRoom.LeavesReserve(_available(_directory), count))
            throw new IOException(DiskRoom.ReserveProblem);
        base.Write(buffer, offset, count);
        _written += count;
    }
}
