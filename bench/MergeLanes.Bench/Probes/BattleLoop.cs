using MergeLanes.Bench.Worlds;

namespace MergeLanes.Bench.Probes;

/// <summary>Battle frames over and over, for a profiler to watch (dotnet-trace collect -- ... battle-loop 20).</summary>
public static class BattleLoop
{
    public static void Run(int worlds)
    {
        // As in the battle-frame benchmark: the code a game runs, not its first compilation.
        FullBoardWorld.WarmUpBattleAtGamePace();
        for (int w = 0; w < worlds; w++)
        {
            using var world = new FullBoardWorld(seed: 12345 + w);
            world.StartRun(FullBoardWorld.FRAMES_TO_BATTLE);
            for (int i = 0; i < 400 && world.State == GameMain.GameState.Game; i++) world.Runtime.Step();
        }
    }
}
