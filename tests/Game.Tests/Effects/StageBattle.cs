using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;

namespace MergeLanes.Game.Tests.Effects;

/// <summary>A stage on the shipped tables played from a full board of two unit types through its battle.</summary>
public static class StageBattle
{
    /// <summary>Stages early, middle and late, each with the board that can carry its battle.</summary>
    public static IEnumerable<object[]> Stages() => new[]
    {
        new object[] { 1, CharacterType.Player_2, CharacterType.Player_1 },
        new object[] { 9, CharacterType.Player_5, CharacterType.Player_4 },
        new object[] { 18, CharacterType.Player_7, CharacterType.Player_6 },
    };

    /// <summary>
    /// The game booted on the stage with every cell filled, the front row with one type and the rows behind with another,
    /// at the merge phase; saves are written as the game's hosts write them when asked.
    /// </summary>
    public static GameWorld AtTitle(int stage, CharacterType front, CharacterType back, bool writeFilesInBackground = false)
    {
        var world = new GameWorld(dataDirectory: GameWorld.DataDirectoryWith(FullBoard(front, back)), resourceRoot: GameWorld.ShippedResources,
            writeFilesInBackground: writeFilesInBackground);
        Assert.True(world.Host.StepUntil(() => GameParam.Instance is not null, 30));
        GameParam.Instance!.ForceStage(stage);
        world.StepToTitle();
        world.Host.Step(2);
        return world;
    }

    /// <summary>Taps the run button and steps until the battle has begun.</summary>
    public static void StartBattle(GameWorld world)
    {
        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(world.Main.TitleButton!));
        world.StepUntilState(GameMain.GameState.Game, 120);
    }

    /// <summary>Steps the battle through to its end, calling back after each frame of it; fails if it does not end in a minute.</summary>
    public static void PlayOut(GameWorld world, Action<int> afterFrame)
    {
        for (int frame = 0; frame < 60 * 60 && world.State == GameMain.GameState.Game; frame++)
        {
            world.Host.Step();
            afterFrame(frame);
        }
        Assert.NotEqual(GameMain.GameState.Game, world.State);
    }

    private static SaveData FullBoard(CharacterType front, CharacterType back)
    {
        var units = new List<SaveData.GenerateData>();
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < GameMain.CELL_X; x++)
                units.Add(new SaveData.GenerateData { CharacterType = y == 0 ? front : back, Cell_X = x, Cell_Y = y });
        return new SaveData { isFirstMoneyGetted = true, havingCoin = 1_000, generate_count = 15, generate_data = units };
    }
}
