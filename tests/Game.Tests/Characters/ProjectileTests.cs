/*
 * Runs the projectile pools and the end of a flight on the board scene that BoardWorld builds from
 * a save. BulletGenerator hands out a projectile per BulletType, and DisableAll returns those in
 * play for reuse. A flight is driven by hand: ShotStart binds type, owner, attack and speed, and
 * ShotEnd settles coins, sound, effect and visibility. No frame is stepped in between, so what the
 * assertions see comes from these calls themselves.
 */
using Common.AudioManagment;
using Common.EffectManagment;
using MergeLanes.Engine;
using MergeLanes.Game.Tests.Board;

namespace MergeLanes.Game.Tests.Characters;

/// <summary>The projectile facility on the real main scene: no unit fires, but the pools and a flight's end work.</summary>
public sealed class ProjectileTests
{
    [Fact]
    public void Pools_hand_out_their_kind_reuse_returned_projectiles_and_a_second_init_keeps_the_lists()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(coins: 0, purchases: 0));
        var bullets = BulletGenerator.Instance!;
        var gun = bullets.Generate(BulletType.Gun)!;
        var cannon = bullets.Generate(BulletType.Cannon)!;
        Assert.Equal("Bullet_Gun", gun.Name);
        Assert.Equal("Bullet_Cannon", cannon.Name);
        Assert.Equal(2, bullets.GenerateBulletCount);

        // A repeated Init must not forget projectiles in play; otherwise DisableAll could no
        // longer reach these two.
        bullets.Init();
        Assert.Equal(2, bullets.GenerateBulletCount);

        bullets.DisableAll();
        Assert.Equal(0, bullets.GenerateBulletCount);
        Assert.False(gun.GameObject.ActiveSelf);
        // Getting the same object back shows that DisableAll pooled it rather than dropping it.
        Assert.Same(gun, bullets.Generate(BulletType.Gun));
        Assert.True(gun.GameObject.ActiveSelf);
        bullets.DisableAll();
        bullets.DisableAll(); // nothing in play: nothing changes
        Assert.Equal(0, bullets.GenerateBulletCount);
    }

    [Theory]
    [InlineData(BulletType.Gun, SoundPlayer.SoundType.Gun_Hit, EffectParam.EffectType.ShotGun)]
    [InlineData(BulletType.Cannon, SoundPlayer.SoundType.Cannon_Hit, EffectParam.EffectType.Cannon)]
    [InlineData(BulletType.FireBomb, SoundPlayer.SoundType.FireBomb_Hit, EffectParam.EffectType.FireBomb)]
    public void A_flight_started_without_a_node_starts_at_its_owner_and_its_end_pays_a_player_owner(
        BulletType type, SoundPlayer.SoundType hitSound, EffectParam.EffectType hitEffect)
    {
        using var world = new BoardWorld(save: BoardWorld.Save(coins: 0, purchases: 1, (CharacterType.Player_3, 2, 1)));
        var owner = world.UnitAt(2, 1)!;
        var bullet = BulletGenerator.Instance!.Generate(type)!;

        // With no start node the owner's position is the starting point.
        bullet.ShotStart(type, owner, attack: 7, velo: 12f, startTrans: null);
        Assert.Equal(owner.Transform.Position, bullet.Transform.Position);
        Assert.True(bullet.IsShot);
        Assert.True(bullet.m_bullet!.ActiveSelf);

        int before = world.Param.HavingCoin;
        bullet.ShotEnd();
        // The owner's coins per hit are credited inside ShotEnd, with no delay.
        Assert.Equal(before + owner.Param!.GetMoney, world.Param.HavingCoin);
        Assert.False(bullet.m_bullet.ActiveSelf);
        Assert.True(bullet.IsEnd && !bullet.IsShot);
        // The speed of 12 given to this flight does not outlive it; the projectile goes back to 3.
        Assert.Equal(3f, bullet.Velo);
        Assert.Contains(hitSound, world.PlayedSounds());
        Assert.True(EffectManager.Instance!.PoolCount(hitEffect) > 0);

        // An enemy owner earns the player nothing.
        var enemy = CharacterGenerator.Instance!.LaneDatas[0].EnemyCharaList[0];
        // The finished projectile is started again without a new Generate, which works because
        // ShotEnd leaves it ready for another flight.
        bullet.ShotStart(type, enemy, attack: 7, velo: 12f, startTrans: null);
        int coins = world.Param.HavingCoin;
        bullet.ShotEnd();
        Assert.Equal(coins, world.Param.HavingCoin);
    }
}
