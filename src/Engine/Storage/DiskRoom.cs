namespace MergeLanes.Engine;

/// <summary>
/// Writers whose output can be lost (the log, a recording) stop short of the disk's last
/// <see cref="ReserveBytes"/>, which are left for the save: on a nearly full disk the last pages
/// otherwise go to whoever writes first, and every save of the session fails.
/// </summary>
public static class DiskRoom
{
    public const long ReserveBytes = 256 * 1024;

    /// <summary>How often a growing file asks again: once per page it grows into.</summary>
    public const long CheckEveryBytes = 4096;

    /// <summary>Bytes free to this user on the disk holding the directory, or null when that cannot be told.</summary>
    public static long? AvailableBytes(string directory)
    {
        try
        {
            return new DriveInfo(directory).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Whether a file may grow by the bytes (in whole pages, as a disk gives them) and still leave the reserve; true when the room is unknown.</summary>
    public static bool LeavesReserve(long? available, long bytes) =>
        available is not { } free || free - (bytes + CheckEveryBytes - 1) / CheckEveryBytes * CheckEveryBytes >= ReserveBytes;

    /// <summary>Whether a file growing from <paramref name="length"/> by <paramref name="count"/> bytes reaches a page it has not asked about.</summary>
    public static bool EntersNewPage(long length, long count) =>
        length % CheckEveryBytes == 0 || length / CheckEveryBytes != (length + count) / CheckEveryBytes;

    public static string ReserveProblem => $"the disk is nearly full; its last {ReserveBytes / 1024} KiB are kept for the save";
}
