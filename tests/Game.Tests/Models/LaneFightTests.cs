/*
 * Runs whole fights in a unit world whose pools hold the real templates, so damage is timed by
 * events in the animation clips. Units are placed in a lane, the run is started, and frames are
 * stepped until a death, a goal or a deactivation is seen. Game time is noted along the way to
 * compare the rhythm with the clip lengths.
 */
using MergeLanes.Engine;
using MergeLanes.Game.Tests.Characters;

namespace MergeLanes.Game.Tests.Models;

/// <summary>The real unit templates in a lane of the game: their clips set the rhythm of the fight.</summary>
public sealed class LaneFightTests
{
    private static UnitWorld WorldWithTemplates()
    {
        var world = new UnitWorld();
        // The pool index doubles as the character type's number. Templates must be in place before
        // the first unit is placed, as the copies come from them.
        for (int t = 0; t < world.Generator.m_poolList.Count; t++)
            world.Generator.m_poolList[t].m_baseObj = UnitTemplates.For((CharacterType)t);
        return world;
    }

    [Fact]
    public void A_lane_fights_blow_by_blow_on_the_clip_and_cheers_at_the_goal()
    {
        using var w = WorldWithTemplates();
        var lead = w.Place(CharacterType.Player_2, 2, 0);
        var second = w.Place(CharacterType.Player_3, 2, 1);
        var enemy = w.Place(CharacterType.Enemy_3, 2, 0);
        var blows = new List<double>();
        lead.AnimController!.OnSlashAction += () => blows.Add(w.Host.Runtime.GameTime);

        w.Run.StartPlayerCharaRun(-1);
        Assert.True(w.StepUntil(() => enemy.IsDead, 800), "the enemy never fell");

        // Health 5 against an attack of 1: five exchanges, one per pass of the fighting clip.
        Assert.Equal(5, blows.Count);
        // With five blows this covers the gaps ending at blows 2, 3 and 4, counted from zero; the
        // first gap is left out. The count is asserted beforehand, which keeps the indexes in
        // range.
        for (int i = blows.Count - 3; i < blows.Count; i++)
            Assert.InRange(blows[i] - blows[i - 1], UnitClips.SLASH_LENGTH - UnitWorld.Frame, UnitClips.SLASH_LENGTH + UnitWorld.Frame);

        Assert.True(w.StepUntil(() => lead.IsRungameEnd, 800), "the lane never reached its goal");
        w.StepSeconds(1f);
        Assert.True(ModelWorld.InState(lead, "Victory"));
        Assert.True(ModelWorld.InState(second, "Victory"));
        // The count is read again after the goal: a cheering lead unit must not have struck once
        // more.
        Assert.Equal(5, blows.Count);
    }

    [Fact]
    public void Both_fall_in_one_exchange_the_player_unit_leaves_as_its_death_clip_ends_and_the_enemy_turns_grey()
    {
        using var w = WorldWithTemplates();
        // Player_1 (health 10, attack 5) against Enemy_1 (health 5, attack 20).
        var lead = w.Place(CharacterType.Player_1, 1, 0);
        var enemy = w.Place(CharacterType.Enemy_1, 1, 0);

        w.Run.StartPlayerCharaRun(-1);
        Assert.True(w.StepUntil(() => lead.IsDead, 800), "the unit never fell");
        double fell = w.Host.Runtime.GameTime;
        // Death and removal are separate moments. The unit is still active when its health runs
        // out, and the death clip must play before it is switched off.
        Assert.True(lead.GameObject.ActiveSelf);
        Assert.True(w.StepUntil(() => !lead.GameObject.ActiveSelf, 40));
        Assert.InRange(w.Host.Runtime.GameTime - fell, UnitClips.DEATH_LENGTH - 1e-3, UnitClips.DEATH_LENGTH + 0.1 + 2 * UnitWorld.Frame);

        Assert.True(enemy.IsDead);
        Assert.All(enemy.m_ModelColorMeshes, r => Assert.Same(UnitMaterials.Death, r.SharedMaterial));
        Assert.True(enemy.Transform.Position.Y > 1f, "the enemy was not knocked off the road");
    }

    [Fact]
    public void Fallen_units_handed_out_again_wear_their_own_colours()
    {
        using var w = WorldWithTemplates();
        var lead = w.Place(CharacterType.Player_1, 1, 0);
        var enemy = w.Place(CharacterType.Enemy_1, 1, 0);
        w.Run.StartPlayerCharaRun(-1);
        // Both must be inactive before new units are placed, otherwise the pools would have to
        // supply other copies.
        Assert.True(w.StepUntil(() => !lead.GameObject.ActiveSelf && !enemy.GameObject.ActiveSelf, 800));

        var player = w.Place(CharacterType.Player_1, 3, 0);
        var foe = w.Place(CharacterType.Enemy_1, 3, 1);
        w.StepSeconds(0.5f);

        // The same instances must come back. Fresh copies would wear their own colours anyway and
        // the checks below would prove nothing.
        Assert.Same(lead, player);
        Assert.Same(enemy, foe);
        foreach (var unit in new[] { player, foe })
        {
            Assert.All(unit.m_ModelColorMeshes, r => Assert.Same(unit.m_DefaultMats[0], r.SharedMaterial));
            Assert.All(unit.m_WeaponModelMeshes, r => Assert.Equal(unit.m_WeaponDefaultMats, r.SharedMaterials));
        }
    }
}
