using MergeLanes.Engine;

namespace MergeLanes.Bench.Probes;

/// <summary>
/// The bot playing stage after stage headless: bytes the game thread allocated in battle frames (the run in
/// progress when the frame began and when it ended), over every battle of the run, with the frames that did.
/// Counts are exact, so one run is enough.
/// </summary>
public static class AutoplayAllocationProbe
{
    public static void Run(int frames, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "mergelanes-autoplay-alloc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = dir, Seed = seed, WriteFilesInBackground = true });
        long battleFrames = 0, battleBytes = 0, battles = 0, allocatingFrames = 0;
        var allocating = new List<(int Frame, long Bytes, int Stage)>(64);
        using (host)
        {
            GameLauncher.Boot(host.Runtime);
            AutoPlayer.Attach(host.Pointer, actionInterval: 0f);
            bool wasBattle = false;
            while (!host.Runtime.QuitRequested && host.FrameCount < frames)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Runtime.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bool isBattle = GameMain.Instance?.CurrentState == GameMain.GameState.Game;
                if (isBattle && !wasBattle) battles++;
                if (isBattle && wasBattle)
                {
                    battleFrames++;
                    battleBytes += bytes;
                    if (bytes != 0) allocatingFrames++;
                    if (bytes != 0 && allocating.Count < allocating.Capacity)
                        allocating.Add((host.FrameCount, bytes, GameParam.Instance?.CurrentStage ?? 0));
                }
                wasBattle = isBattle;
            }
        }
        Directory.Delete(dir, recursive: true);
        Console.WriteLine($"{battles} battles, {battleFrames} battle frames: {battleBytes} B, {battleBytes / (double)Math.Max(1, battleFrames):F2} B/frame, {allocatingFrames} frames allocated");
        foreach (var (frame, bytes, stage) in allocating.Take(20)) Console.WriteLine($"  frame {frame} (stage {stage}): {bytes} B");
    }
}
