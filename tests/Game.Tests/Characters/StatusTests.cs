/*
 * Checks what a unit shows of its state, and the coin arithmetic behind the balance. The gauge,
 * label and outline tests place units in a UnitWorld and call or read their parts directly,
 * without running a battle. CoinMath.Add is tested first on its own and then through a unit's
 * animation events, which have to respect the same limit.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Characters;

/// <summary>The health gauge, the outlines and the saturating coin sum.</summary>
public class StatusTests
{
    [Theory]
    [InlineData(new[] { 3 }, 7, 1.4f)]
    [InlineData(new[] { 4, 6 }, 0, 0f)]
    [InlineData(new[] { 25 }, 0, 0f)]
    [InlineData(new[] { 0, 0 }, 10, 2f)]
    public void The_gauge_shrinks_with_damage_and_stops_at_zero(int[] hits, int expectedHp, float expectedScale)
    {
        using var w = new UnitWorld();
        var unit = w.Place(CharacterType.Player_1, 0, 0);
        var bar = unit.m_gage!.m_gage!.Transform;
        Assert.Equal(new Vector3(2f, 0.5f, 1f), bar.LocalScale);

        foreach (var hit in hits) unit.m_gage.Damage(hit);

        // The gauge starts at Player_1's 10 HP and a width of 2, so a hit of 3 leaves 7 and a
        // width of 2 × 7 / 10 = 1.4. A hit of 25 stops at 0, unlike the unit's own HP, which may
        // go negative.
        Assert.Equal(expectedHp, unit.m_gage.CurrentHP);
        Assert.Equal(expectedScale, bar.LocalScale.X, 5);
    }

    [Fact]
    public void An_enemys_gauge_takes_the_enemy_colour_and_every_gauge_stays_hidden()
    {
        using var w = new UnitWorld();
        var player = w.Place(CharacterType.Player_1, 0, 0);
        var enemy = w.Place(CharacterType.Enemy_1, 0, 0);

        Assert.Equal(enemy.m_gage!.m_enemyColor, enemy.m_gage.m_gage!.Color);
        Assert.Equal(Color.White, player.m_gage!.m_gage!.Color);
        Assert.False(player.m_gage.GameObject.ActiveSelf);
        Assert.False(player.m_levelTMP!.GameObject.ActiveSelf);
        // The label gets its level even while it is hidden.
        Assert.Equal(1, player.m_levelTMP.m_value);
    }

    [Fact]
    public void Outlines_follow_the_selection()
    {
        using var w = new UnitWorld();
        var unit = w.Place(CharacterType.Player_1, 0, 0);
        Assert.False(unit.m_outLines[0].Enabled);

        unit.SetOutLine(true);
        Assert.True(unit.m_outLines[0].Enabled && unit.m_WeaponOutLines![0].Enabled);

        // A unit may have no weapon outlines, and switching the selection must cope with null
        // there.
        unit.m_WeaponOutLines = null;
        unit.SetOutLine(false);
        Assert.False(unit.m_outLines[0].Enabled);
    }

    [Theory]
    [InlineData(10, 5, 15)]
    [InlineData(int.MaxValue - 2, 5, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-5, 3, -2)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Coin_sums_stop_at_the_limits_instead_of_wrapping(int balance, int amount, int expected) =>
        Assert.Equal(expected, CoinMath.Add(balance, amount));

    [Fact]
    public void Coins_earned_in_battle_stop_at_the_maximum()
    {
        using var w = new UnitWorld();
        // One short of the maximum, so a single coin fills the balance and further credits would
        // wrap without the limit.
        w.Param.HavingCoin = int.MaxValue - 1;
        var player = w.Place(CharacterType.Player_2, 0, 0);
        var enemy = w.Place(CharacterType.Enemy_2, 0, 0);
        player.BattleTarget = enemy;

        player.AnimEvent_Slash();
        player.AnimEvent_Slash();
        player.AnimEvent_Attack();

        Assert.Equal(int.MaxValue, w.Coins);
        // Two slashes with attack 1 take 1000 to 998; the AnimEvent_Attack call takes no HP here.
        Assert.Equal(998, enemy.CurrentHp);
    }
}
