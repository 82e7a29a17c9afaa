/*
 * Follows one run of the full-board world until the state leaves Game, sampling the generator's
 * counts every 120 frames.
 */
using MergeLanes.Bench.Worlds;

namespace MergeLanes.Bench.Probes;

/// <summary>Plays one full run and prints how many units stand on each side as it goes.</summary>
public static class RunShapeProbe
{
    public static void Run()
    {
        using var world = new FullBoardWorld();
        Console.WriteLine($"merge phase: {world.Generator.GenerateCharacterCount} units, {world.Generator.GenerateEnemyCount} enemies");
        world.StartRun(0);
        int frame = 0;
        // The cap ends the loop even if the run does not finish; the last line then prints Game as
        // the state.
        while (world.State == GameMain.GameState.Game && frame < 20_000)
        {
            world.Host.Step();
            frame++;
            if (frame % 120 == 0)
                Console.WriteLine($"frame {frame}: units {world.Generator.GenerateCharacterCount}, enemies {world.Generator.GenerateEnemyCount}, boxes {world.Generator.GeneratePresentBoxCount}");
        }
        Console.WriteLine($"run ended after {frame} frames in {world.State}");
    }
}
