using System.Runtime.InteropServices;

namespace MergeLanes.Engine;

/// <summary>What stands at a path, found without opening it: opening a FIFO blocks until someone writes to it.</summary>
public enum FileKindValue
{
    Missing,
    Regular,
    Directory,
    Other,
}

public static class FileKind
{
    /// <summary>The kind of what the path names (symbolic links followed), with a short description for messages.</summary>
    public static FileKindValue Of(string path, out string description)
    {
        if (TryStatx(path, out var kind, out description)) return kind;
        // Without statx: only what .NET can tell apart.
        if (Directory.Exists(path))
        {
            description = "a directory";
            return FileKindValue.Directory;
        }
        if (File.Exists(path))
        {
            description = "a file";
            return FileKindValue.Regular;
        }
        description = "missing";
        return FileKindValue.Missing;
    }

    public static FileKindValue Of(string path) => Of(path, out _);

    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 1;
    private const int ModeOffset = 28; // stx_mode in struct statx, the same on every architecture
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    private static bool TryStatx(string path, out FileKindValue kind, out string description)
    {
        kind = FileKindValue.Missing;
        description = "missing";
        if (!OperatingSystem.IsLinux()) return false;
        var buffer = new byte[256];
        int result;
        try
        {
            result = statx(AT_FDCWD, path, 0, STATX_TYPE, buffer);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return true;
            return false;
        }
        int type = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        (kind, description) = type switch
        {
            0x8000 => (FileKindValue.Regular, "a file"),
            0x4000 => (FileKindValue.Directory, "a directory"),
            0x1000 => (FileKindValue.Other, "a FIFO"),
            0xC000 => (FileKindValue.Other, "a socket"),
            0x2000 => (FileKindValue.Other, "a character device"),
            0x6000 => (FileKindValue.Other, "a block device"),
            _ => (FileKindValue.Other, "not a regular file"),
        };
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
