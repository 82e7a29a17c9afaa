using System.Diagnostics;
using MergeLanes.Bench.Worlds;

namespace MergeLanes.Bench.Probes;

/// <summary>
/// Where a battle frame's time goes: frames timed one by one, split into those that wrote the save file
/// (a coin credit) and those that did not, beside the cost of one save on its own.
/// </summary>
public static class FrameCostProbe
{
    public static void Run()
    {
        using var world = new FullBoardWorld();
        var manager = SaveDataManager.Instance!;
        var watch = Stopwatch.StartNew();
        const int saves = 200;
        for (int i = 0; i < saves; i++) manager.SaveCurrentProgress();
        Console.WriteLine($"one save: {watch.Elapsed.TotalMilliseconds * 1000 / saves:F1} us");

        world.StartRun(FullBoardWorld.FRAMES_TO_BATTLE);
        var param = GameParam.Instance!;
        var withSave = new List<double>();
        var without = new List<double>();
        for (int i = 0; i < 600 && world.State == GameMain.GameState.Game; i++)
        {
            int coins = param.HavingCoin;
            long t0 = Stopwatch.GetTimestamp();
            world.Runtime.Step();
            double us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000;
            (param.HavingCoin != coins ? withSave : without).Add(us);
        }
        Report("frames that credited coins (and saved)", withSave);
        Report("frames without a credit", without);
    }

    private static void Report(string what, List<double> us)
    {
        if (us.Count == 0) return;
        us.Sort();
        Console.WriteLine($"{what,-40} n={us.Count,4}  median {us[us.Count / 2],8:F1} us  p90 {us[us.Count * 9 / 10],8:F1} us  mean {us.Average(),8:F1} us");
    }
}
