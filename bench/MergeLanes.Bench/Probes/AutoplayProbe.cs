using System.Diagnostics;
using System.Security.Cryptography;
using MergeLanes.Engine;

namespace MergeLanes.Bench.Probes;

/// <summary>
/// The bot playing headless with a fixed seed, as `MergeLanes --headless --autoplay` does: frames a second,
/// and a fingerprint of the save file and the log it leaves, equal before and after a change that keeps behaviour.
/// </summary>
public static class AutoplayProbe
{
    public static void Run(int frames, int seed, string? keepSaveAs)
    {
        string dir = Path.Combine(Path.GetTempPath(), "mergelanes-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var watch = Stopwatch.StartNew();
        double cpuStart = ThreadCpuSeconds();
        var host = new HeadlessHost(new HeadlessOptions
        {
            DataDirectory = dir,
            Seed = seed,
            WriteFilesInBackground = true,
        });
        using (host)
        {
            GameLauncher.Boot(host.Runtime);
            AutoPlayer.Attach(host.Pointer, actionInterval: 0f);
            while (!host.Runtime.QuitRequested && host.FrameCount < frames) host.Runtime.Step();
        }
        double seconds = watch.Elapsed.TotalSeconds;
        double cpu = ThreadCpuSeconds() - cpuStart;
        var save = File.ReadAllBytes(Path.Combine(dir, SaveDataManager.SAVE_FILE_NAME));
        var log = host.Log;
        var lines = string.Join("\n", log.Entries.Select(e => e.Level + " " + e.Message));
        Console.WriteLine($"{frames} frames in {seconds:F2} s = {frames / seconds:F0} frames/s; the game thread's own CPU time {cpu:F2} s = {frames / cpu:F0} frames/s");
        Console.WriteLine($"save {Convert.ToHexString(SHA256.HashData(save))[..16]}, log {Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(lines)))[..16]} ({log.Entries.Count} lines)");
        if (keepSaveAs is not null) File.WriteAllBytes(keepSaveAs, save);
        Directory.Delete(dir, recursive: true);
    }

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    // Less disturbed by other work on a shared machine than the wall clock; Linux only.
    private static double ThreadCpuSeconds()
    {
        const int CLOCK_THREAD_CPUTIME_ID = 3;
        if (!OperatingSystem.IsLinux() || clock_gettime(CLOCK_THREAD_CPUTIME_ID, out var t) != 0) return double.NaN;
        return t.Seconds + t.Nanoseconds * 1e-9;
    }
}
