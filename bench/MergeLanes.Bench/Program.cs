/*
 * Picks one probe by the first argument and runs it in this process, or starts BenchmarkDotNet
 * when that argument names none. Later arguments are read by position and have defaults; text that
 * is not a whole number makes int.Parse throw before the probe starts. The exit code is 0 except
 * in fuzz mode, which returns its own result.
 */
using BenchmarkDotNet.Running;
using MergeLanes.Bench.Probes;

namespace MergeLanes.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "shape":
                RunShapeProbe.Run();
                return 0;
            case "timeline":
                AllocationTimeline.Run();
                return 0;
            case "startup":
                StartupProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 3);
                return 0;
            case "frames":
                FrameCostProbe.Run();
                return 0;
            case "draw-prep":
                DrawPreparationProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 300);
                return 0;
            case "battle-loop":
                BattleLoop.Run(args.Length > 1 ? int.Parse(args[1]) : 20);
                return 0;
            case "autoplay":
                // "autoplay 5000 7 out.json" plays 5000 frames with seed 7 and copies the save to
                // out.json; a seed can be given only after a frame count.
                AutoplayProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 100_000, args.Length > 2 ? int.Parse(args[2]) : 12345, args.Length > 3 ? args[3] : null);
                return 0;
            case "fuzz":
                return PointerFuzz.Run(args.Length > 1 ? int.Parse(args[1]) : 100, args.Length > 2 ? int.Parse(args[2]) : 20_000);
            case "alloc":
                AllocationProbe.Run();
                return 0;
            case "alloc-autoplay":
                AutoplayAllocationProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 50_000, args.Length > 2 ? int.Parse(args[2]) : 12345);
                return 0;
            case "alloc-types":
                AllocationTypesProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 10);
                return 0;
            default:
                // The arguments are passed on whole, so BenchmarkDotNet's own options work here.
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
