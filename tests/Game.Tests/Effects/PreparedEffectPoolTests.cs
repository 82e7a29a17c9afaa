using Common.EffectManagment;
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

    [Theory]
    [MemberData(nameof(StageBattle.Stages), MemberType = typeof(StageBattle))]
    public void No_effect_pool_grows_during_the_battle_of_a_stage(int stage, CharacterType front, CharacterType back)
    {
        using var world = StageBattle.AtTitle(stage, front, back);
        var effects = EffectManager.Instance!;
        var prepared = BattleKinds.ToDictionary(k => k, effects.PoolCount);
        Assert.True(prepared[EffectType.Crow] > 0, "no enemy strike prepared");
        Assert.Equal(2 * prepared[EffectType.Crow], prepared[EffectType.Death]);

        StageBattle.StartBattle(world);
        int enemies = CharacterGenerator.Instance!.GenerateEnemyCount;
        StageBattle.PlayOut(world, frame =>
        {
            foreach (var kind in BattleKinds)
                Assert.True(effects.PoolCount(kind) <= prepared[kind], $"{kind} grew to {effects.PoolCount(kind)} of {prepared[kind]} prepared, frame {frame}");
        });
        Assert.True(CharacterGenerator.Instance.GenerateEnemyCount < enemies, "no blow fell in the battle");
    }
}
