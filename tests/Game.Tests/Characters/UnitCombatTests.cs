/*
 * Follows units through blows, death, merging and reuse. In the full fights, StartPlayerCharaRun
 * sends a lane off and the fighting clip's slash event lands the blows; the other tests call
 * Damage or Disable directly. Death and merging are separate ways out: a dying unit plays its
 * death and leaves its lane at once but its object is hidden later, while a merged one is hidden
 * immediately. Both end in the kind's pool, so the next placement may get the same object and must
 * find no trace of its former life.
 */
using System.Numerics;
using Common.AudioManagment;
using Common.EffectManagment;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Characters;

/// <summary>Exchanges of blows on the clip's events, deaths, merges and reuse of units.</summary>
public class UnitCombatTests
{
    [Fact]
    public void An_exchange_of_blows_lands_both_hits_and_credits_coins_at_once_and_on_arrival()
    {
        // Player_1: 10 HP, attack 5, 3 coins per hit. Enemy_1: 5 HP, attack 20.
        using var w = new UnitWorld();
        var player = w.Place(CharacterType.Player_1, 0, 0);
        var enemy = w.Place(CharacterType.Enemy_1, 0, 0);
        w.Run.StartPlayerCharaRun(0);

        // The wait covers the run to the enemy and the first strike.
        Assert.True(w.StepUntil(() => enemy.IsDead));

        Assert.True(player.IsDead);
        Assert.Equal(0, enemy.CurrentHp);
        // Unit HP is not clamped: 10 - 20 gives -10, while the enemy's 5 - 5 = 0 already counts as
        // dead. Both blows land although either one kills.
        Assert.Equal(-10, player.CurrentHp);
        Assert.Equal(Character.State.Dead, player.CurrentState);
        Assert.Equal(Character.State.Dead, enemy.CurrentState);
        Assert.Equal(5, w.Coins);
        Assert.False(w.Generator.ExistCharacter());
        Assert.Equal(0, w.Generator.GenerateEnemyCount);
        // Two blows land but one hit sound is recorded, whereas each of the two deaths has its own
        // sound and effect.
        Assert.Equal(1, w.PlayedCount(SEParam.SEType.AttackTo_1_2));
        Assert.Equal(1, w.Effects.PoolCount(EffectParam.EffectType.AttackTo_1_2));
        Assert.Equal(2, w.Effects.PoolCount(EffectParam.EffectType.Death));
        Assert.Equal(2, w.PlayedCount(SEParam.SEType.Death));
        Assert.Null(player.ParentCell);
        Assert.Null(enemy.ParentCell);
        // The enemy's fall finds 5 coins already booked; the table's 3 coins per hit travel as a
        // pop-up and are added within these 1.25 s.
        w.StepSeconds(1.25f);
        Assert.Equal(5 + 3, w.Coins);
    }

    [Theory]
    [InlineData(CharacterType.Enemy_2, SEParam.SEType.AttackTo_1_2, EffectParam.EffectType.AttackTo_1_2)]
    [InlineData(CharacterType.Enemy_4, SEParam.SEType.AttackTo_3_4, EffectParam.EffectType.AttackTo_3_4)]
    public void Each_blow_sounds_and_shows_the_hit_of_the_enemy_kind(CharacterType kind, SEParam.SEType sound, EffectParam.EffectType effect)
    {
        using var w = new UnitWorld();
        var player = w.Place(CharacterType.Player_2, 4, 0);
        var enemy = w.Place(kind, 4, 0);
        w.Run.StartPlayerCharaRun(4);
        // Every enemy kind used here starts at 1000 HP, so the first drop below that marks the
        // first blow.
        Assert.True(w.StepUntil(() => enemy.CurrentHp < 1000));
        int hpAfterFirst = enemy.CurrentHp;
        int coinsAfterFirst = w.Coins;

        // One exchange per loop of the fighting clip.
        w.StepSeconds(1f);

        Assert.Equal(hpAfterFirst - 1, enemy.CurrentHp);
        Assert.Equal(coinsAfterFirst + 1, w.Coins);
        Assert.Equal(2, w.PlayedCount(sound));
        Assert.NotEqual(0, w.Effects.PoolCount(effect));
        var other = effect == EffectParam.EffectType.AttackTo_1_2 ? EffectParam.EffectType.AttackTo_3_4 : EffectParam.EffectType.AttackTo_1_2;
        Assert.Equal(0, w.Effects.PoolCount(other));
        // Two exchanges cost the player twice the enemy's attack: 998 HP against Enemy_2 with
        // attack 1, and still 1000 against Enemy_4 with attack 0.
        Assert.Equal(1000 - 2 * enemy.Param!.Attack, player.CurrentHp);
    }

    [Fact]
    public void A_slash_without_a_battle_target_does_nothing()
    {
        using var w = new UnitWorld();
        var player = w.Place(CharacterType.Player_1, 0, 0);

        // The event is raised on the AnimController, the way the clip raises it, and no target has
        // been set because the lane was never started.
        player.AnimController!.AnimEvent_Slash();

        Assert.Equal(10, player.CurrentHp);
        Assert.Equal(0, w.Coins);
        Assert.Empty(w.Sound.PlayDataList);
    }

    [Fact]
    public void A_dead_enemy_flies_off_in_its_death_material_and_vanishes_after_two_seconds()
    {
        using var w = new UnitWorld();
        var enemy = w.Place(CharacterType.Enemy_3, 2, 1);
        var start = enemy.Transform.Position;
        Assert.Same(UnitWorld.BodyMat, enemy.m_ModelColorMeshes[0].SharedMaterial);

        // Enemy_3 has 5 HP, so this hit is exactly fatal. The assertions up to the first step
        // check what happens within the call itself.
        enemy.Damage(5);

        var body = enemy.m_rigidBody!;
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        // The sideways direction may be either sign, so its size alone is compared.
        Assert.Equal(5f, MathF.Abs(body.Velocity.X));
        Assert.Equal(new Vector2(20f, -2f), new Vector2(body.Velocity.Y, body.Velocity.Z));
        Assert.Same(UnitWorld.DeathMat, enemy.m_ModelColorMeshes[0].SharedMaterial);
        Assert.All(enemy.m_WeaponModelMeshes[0].SharedMaterials, m => Assert.Same(UnitWorld.DeathMat, m));
        Assert.False(enemy.m_collider!.Enabled);
        Assert.Empty(w.Generator.LaneDatas[2].EnemyCharaList);
        Assert.False(enemy.m_gage!.GameObject.ActiveSelf);
        Assert.Equal(AnimController.AnimState.Death, enemy.AnimController!.m_eAnimState);

        w.StepSeconds(2f);
        // The death clip's event at 0.5 s does not hide an enemy; its own timer does, and it runs
        // out between 2 and 2.25 s.
        Assert.True(enemy.GameObject.ActiveSelf);
        Assert.True(enemy.Transform.Position.Y > start.Y + 1f);
        Assert.True(enemy.Transform.Position.Z < start.Z);
        w.StepSeconds(0.25f);
        Assert.False(enemy.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fallen_player_unit_is_hidden_by_its_death_clip_and_its_lane_reforms_at_once()
    {
        using var w = new UnitWorld();
        var front = w.Place(CharacterType.Player_1, 4, 0);
        var back = w.Place(CharacterType.Player_2, 4, 1);
        var killer = w.Place(CharacterType.Enemy_1, 4, 0);
        var next = w.Place(CharacterType.Enemy_2, 4, 1);
        w.Run.StartPlayerCharaRun(4);
        Assert.Same(front, back.ChaseTarget);

        // Player_1 and Enemy_1 kill each other in one exchange, so the lane has to regroup around
        // the second unit and the second enemy.
        Assert.True(w.StepUntil(() => front.IsDead));

        Assert.Null(back.ChaseTarget);
        Assert.Same(next, back.BattleTarget);
        Assert.Equal(Character.State.Move, back.CurrentState);
        // The front slot stays empty; the unit behind becomes leader without moving up a row.
        Assert.Null(w.Generator.LaneDatas[4].PlayerCharaList[0]);
        Assert.True(front.GameObject.ActiveSelf);
        // The animator may not have acted on the trigger yet, so either a pending trigger or the
        // Death state is accepted.
        Assert.True(front.AnimController!.AnimCompanion!.IsTriggerSet("Death") || front.AnimController.m_eAnimState == AnimController.AnimState.Death);
        // Eight frames are 1 s, enough for the death event at 0.5 s, which hides a player unit and
        // returns it to its pool.
        Assert.True(w.StepUntil(() => !front.GameObject.ActiveSelf, 8));
        Assert.True(killer.IsDead);
        Assert.Equal(1, w.Generator.m_poolList[(int)CharacterType.Player_1].StackCount);
    }

    [Fact]
    public void A_merged_unit_leaves_at_once_without_dying_or_reforming_its_lane()
    {
        using var w = new UnitWorld();
        var front = w.Place(CharacterType.Player_2, 1, 0);
        var back = w.Place(CharacterType.Player_2, 1, 1);
        w.Place(CharacterType.Enemy_2, 1, 2);
        w.Run.StartPlayerCharaRun(1);
        var label = front.LevelUI!;

        front.Disable(true);

        Assert.False(front.GameObject.ActiveSelf);
        Assert.False(front.IsDead);
        Assert.Null(front.ParentCell);
        Assert.Null(label.TargetCharacter);
        Assert.False(label.GameObject.ActiveSelf);
        // Disable leaves the follower's chase target as it was; the lane is regrouped on a death,
        // not on a merge.
        Assert.Same(front, back.ChaseTarget);
        Assert.Equal(0, w.PlayedCount(SEParam.SEType.Death));
        // Player units alone are counted here: the enemy in the lane does not add to the 1 that
        // remains.
        Assert.Equal(1, w.Generator.GenerateCharacterCount);

        // A second Disable must change nothing. Pushing the unit onto the stack twice would let
        // two later placements share one object.
        front.Disable(true);
        Assert.Equal(1, w.Generator.GenerateCharacterCount);
        Assert.Equal(1, w.Generator.m_poolList[(int)CharacterType.Player_2].StackCount);
    }

    [Fact]
    public void A_reused_unit_starts_a_fresh_life_with_a_level_label_and_idle()
    {
        using var w = new UnitWorld();
        var enemy = w.Place(CharacterType.Enemy_3, 0, 0);
        enemy.Damage(5);
        w.StepSeconds(3f);
        Assert.False(enemy.GameObject.ActiveSelf);

        // Without the settling frame the unit can be seen in Init; the next step takes it to Wait.
        var again = w.Place(CharacterType.Enemy_3, 3, 2, settle: false);
        Assert.Same(enemy, again);
        Assert.Equal(Character.State.Init, again.CurrentState);
        w.Step();

        Assert.Equal(Character.State.Wait, again.CurrentState);
        Assert.False(again.IsDead);
        Assert.Equal(5, again.CurrentHp);
        Assert.Equal(AnimController.AnimState.Idle, again.AnimController!.m_eAnimState);
        Assert.Same(again, again.LevelUI!.TargetCharacter);
        Assert.Equal(3, again.LevelUI.LevelNum);
        Assert.True(again.LevelUI.GameObject.ActiveSelf);
        // Dying released the body, so reuse has to freeze it again or it would fall from its cell.
        Assert.Equal(RigidbodyConstraints.FreezeAll, again.m_rigidBody!.Constraints);
        Assert.True(Mathf.Approximately(w.Stage.GetEnemyCell(3, 2)!.Transform.Position, again.Transform.Position));
        Assert.Same(UnitWorld.BodyMat, again.m_ModelColorMeshes[0].SharedMaterial);
        // Killed again, it falls for its full time rather than vanishing on the spot.
        again.Damage(5);
        // Had the first life's death timer survived, the unit would already be hidden here.
        w.StepSeconds(2f);
        Assert.True(again.GameObject.ActiveSelf);
    }
}
