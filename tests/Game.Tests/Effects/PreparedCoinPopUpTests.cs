using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;

namespace MergeLanes.Game.Tests.Effects;

/// <summary>
/// The stage build makes the coin pop-ups its battle can have in flight at once, so that the first battle
/// of a process reuses them instead of building one per blow.
/// </summary>
public sealed class PreparedCoinPopUpTests
{
    private static SaveData FullBoard(CharacterType front, CharacterType back)
    {
        var units = new List<SaveData.GenerateData>();
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < GameMain.CELL_X; x++)
                units.Add(new SaveData.GenerateData { CharacterType = y == 0 ? front : back, Cell_X = x, Cell_Y = y });
        return new SaveData { isFirstMoneyGetted = true, havingCoin = 1_000, generate_count = 15, generate_data = units };
    }

    public static IEnumerable<object[]> Stages() => new[]
    {
        new object[] { 1, CharacterType.Player_2, CharacterType.Player_1 },
        new object[] { 9, CharacterType.Player_5, CharacterType.Player_4 },
        new object[] { 18, CharacterType.Player_7, CharacterType.Player_6 },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void No_coin_pop_up_is_built_during_the_first_battle_of_a_process(int stage, CharacterType front, CharacterType back)
    {
        using var world = new GameWorld(dataDirectory: GameWorld.DataDirectoryWith(FullBoard(front, back)), resourceRoot: GameWorld.ShippedResources);
        Assert.True(world.Host.StepUntil(() => GameParam.Instance is not null, 30));
        GameParam.Instance!.ForceStage(stage);
        world.StepToTitle();
        world.Host.Step(2);
        var hud = Objects.FindFirstObjectOfType<GameUI>()!;
        int prepared = hud.GetMoneyUICreated;
        Assert.True(prepared > 0, "no pop-up prepared");

        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(world.Main.TitleButton!));
        world.StepUntilState(GameMain.GameState.Game, 120);
        int coins = world.Main.Progress.Coins;
        for (int frame = 0; frame < 60 * 60 && world.State == GameMain.GameState.Game; frame++)
        {
            world.Host.Step();
            Assert.True(hud.GetMoneyUICreated == prepared, $"{hud.GetMoneyUICreated - prepared} pop-ups built past the {prepared} prepared, frame {frame}");
        }
        Assert.NotEqual(GameMain.GameState.Game, world.State);
        Assert.True(world.Main.Progress.Coins > coins, "no pop-up credited coins in the battle");
    }
}
