using System.Runtime.InteropServices;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>The C library's view of the shared libraries loaded in this process: which file holds an address.</summary>
internal static class LoadedLibraries
{
    [StructLayout(LayoutKind.Sequential)]
    public struct DlInfo
    {
        public IntPtr dli_fname;
        public IntPtr dli_fbase;
        public IntPtr dli_sname;
        public IntPtr dli_saddr;
    }

    /// <summary>The loaded library holding <paramref name="address"/>: its file and where it is mapped; false when none does.</summary>
    public static bool TryFind(IntPtr address, out DlInfo info) => dladdr(address, out info) != 0 && info.dli_fname != IntPtr.Zero;

    [DllImport("libc")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
