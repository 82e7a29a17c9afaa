using Common.EffectManagment;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;
using static Common.EffectManagment.EffectParam;

namespace MergeLanes.Game.Tests.Effects;

/// <summary>
/// The stage build fills the effect pools, emptied by the reset before it, to what its battle plays at once,
/// so that no blow of the run has to build an effect object.
/// </summary>
public sealed class PreparedEffectPoolTests
{
    private static readonly EffectType[] BattleKinds =
        { EffectType.Slash, EffectType.Crow, EffectType.AttackTo_1_2, EffectType.AttackTo_3_4, EffectType.GetPresent, EffectType.Death };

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
    public void No_effect_pool_grows_during_the_battle_of_a_stage(int stage, CharacterType front, CharacterType back)
    {
        using var world = new GameWorld(dataDirectory: GameWorld.DataDirectoryWith(FullBoard(front, back)), resourceRoot: GameWorld.ShippedResources);
        Assert.True(world.Host.StepUntil(() => GameParam.Instance is not null, 30));
        GameParam.Instance!.ForceStage(stage);
        world.StepToTitle();
        world.Host.Step(2);
        var effects = EffectManager.Instance!;
        var prepared = BattleKinds.ToDictionary(k => k, effects.PoolCount);
        Assert.True(prepared[EffectType.Crow] > 0, "no enemy strike prepared");
        Assert.Equal(2 * prepared[EffectType.Crow], prepared[EffectType.Death]);

        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(world.Main.TitleButton!));
        world.StepUntilState(GameMain.GameState.Game, 120);
        int enemies = CharacterGenerator.Instance!.GenerateEnemyCount;
        for (int frame = 0; frame < 60 * 60 && world.State == GameMain.GameState.Game; frame++)
        {
            world.Host.Step();
            foreach (var kind in BattleKinds)
                Assert.True(effects.PoolCount(kind) <= prepared[kind], $"{kind} grew to {effects.PoolCount(kind)} of {prepared[kind]} prepared, frame {frame}");
        }
        Assert.NotEqual(GameMain.GameState.Game, world.State);
        Assert.True(CharacterGenerator.Instance.GenerateEnemyCount < enemies, "no blow fell in the battle");
    }
}
