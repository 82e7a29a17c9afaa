using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Effects;

/// <summary>
/// The stage build makes the coin pop-ups its battle can have in flight at once, so that the first battle
/// of a process reuses them instead of building one per blow.
/// </summary>
public sealed class PreparedCoinPopUpTests
{
    [Theory]
    [MemberData(nameof(StageBattle.Stages), MemberType = typeof(StageBattle))]
    public void No_coin_pop_up_is_built_during_the_first_battle_of_a_process(int stage, CharacterType front, CharacterType back)
    {
        using var world = StageBattle.AtTitle(stage, front, back);
        var hud = Objects.FindFirstObjectOfType<GameUI>()!;
        int prepared = hud.GetMoneyUICreated;
        Assert.True(prepared > 0, "no pop-up prepared");

        StageBattle.StartBattle(world);
        int coins = world.Main.Progress.Coins;
        StageBattle.PlayOut(world, frame =>
            Assert.True(hud.GetMoneyUICreated == prepared, $"{hud.GetMoneyUICreated - prepared} pop-ups built past the {prepared} prepared, frame {frame}"));
        Assert.True(world.Main.Progress.Coins > coins, "no pop-up credited coins in the battle");
    }
}
