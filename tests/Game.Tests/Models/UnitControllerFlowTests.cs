/*
 * Sends commands to unit animators by the routes the game uses and checks which state is showing
 * afterwards. A command may be a cross-fade through the unit, a pose for a whole lane through the
 * run manager, a parameter, or a trigger. After each one the world is stepped long enough for the
 * fade to finish, and the state is read by name. Blow and attack counters are reset after a
 * transition where a test must tell the new state's events from the old one's.
 */
using MergeLanes.Engine;
using static AnimController;

namespace MergeLanes.Game.Tests.Models;

/// <summary>
/// The ways the game drives a unit's animator: states started by cross-fade through the unit and the
/// run manager's lane poses, parameters set beside them. The controllers must show the same thing.
/// </summary>
public sealed class UnitControllerFlowTests
{
    /// <summary>
    /// Starts the Move state and sets the running flag beside it. Both are needed: the flag decides
    /// what the unit falls back to when a fight ends.
    /// </summary>
    private static void Run(Character unit)
    {
        unit.SetAnimation(AnimState.Move, true);
        ModelWorld.AnimatorOf(unit).SetBool("IsRunning", true);
    }

    [Fact]
    public void A_lane_engages_fights_from_its_battle_place_and_runs_on_when_the_enemy_falls()
    {
        using var world = new ModelWorld();
        var generator = new GameObject("CharacterGenerator").AddComponent<CharacterGenerator>();
        var run = new GameObject("RungameManager").AddComponent<RungameManager>();
        // This is the generator's own array for lane 2. Filling its slots is what puts the units
        // into the lane that the run manager addresses by the same index.
        var lane = generator.LaneDatas[2].PlayerCharaList;
        var front = lane[0] = world.SpawnSettled(CharacterType.Player_4);
        var second = lane[1] = world.SpawnSettled(CharacterType.Player_2);
        var third = lane[2] = world.SpawnSettled(CharacterType.Player_1);
        int blows = 0;
        front.AnimController!.OnSlashAction += () => blows++;

        run.SetAnimationLaneChara(AnimState.Move, 2);
        world.StepSeconds(0.5f);
        Assert.All(lane, u => Assert.Equal("Move", ModelWorld.StateName(u!)));

        // The front unit reaches its enemy while running.
        ModelWorld.Engage(front, true);
        // No state is started here. The parameters alone must carry the front unit from Move into
        // RightSlash.
        world.StepSeconds(0.3f);
        Assert.Equal("RightSlash", ModelWorld.StateName(front));

        // At its battle place the lane waits: the front unit is started in Idle and must go on fighting.
        run.SetAnimationLaneChara(AnimState.WaitPose, 2);
        world.StepSeconds(0.5f);
        Assert.Equal("RightSlash", ModelWorld.StateName(front));
        Assert.Equal("WaitPose", ModelWorld.StateName(second));
        Assert.Equal("WaitPose", ModelWorld.StateName(third));
        // Blows struck before the lane settled are dropped, so the count covers just the following
        // four clip lengths.
        blows = 0;
        world.StepSeconds(UnitClips.SLASH_LENGTH * 4f);
        // The window opens at an arbitrary point of the clip. Four lengths hold four blows, or
        // three when one falls just outside an edge.
        Assert.InRange(blows, 3, 4);

        // The enemy falls: the game clears the fight and the whole lane runs again.
        ModelWorld.Engage(front, false);
        run.SetAnimationLaneChara(AnimState.Move, 2);
        // The slash gets time to fade out before the counter is cleared, so that a last blow
        // during the fade is not held against the running unit.
        world.StepSeconds(0.2f);
        blows = 0;
        world.StepSeconds(2f);
        Assert.All(lane, u => Assert.Equal("Move", ModelWorld.StateName(u!)));
        // Two seconds are longer than two fighting clips, so a slash still playing beneath Move
        // would have been counted.
        Assert.Equal(0, blows);

        // The goal: every unit of the lane cheers.
        run.SetAnimationLaneChara(AnimState.Victory, 2);
        world.StepSeconds(1f);
        Assert.All(lane, u => Assert.Equal("Victory", ModelWorld.StateName(u!)));
        // The lane passed through each pose without the animator or its receivers logging a
        // warning or an error.
        Assert.Empty(world.Warnings);
    }

    [Theory]
    [InlineData(true, "Move")]
    [InlineData(false, "Idle")]
    public void A_fight_ended_by_the_parameters_alone_shows_running_or_standing(bool running, string expected)
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(CharacterType.Player_3);
        Run(unit);
        ModelWorld.Engage(unit, true);
        world.StepSeconds(0.5f);
        Assert.Equal("RightSlash", ModelWorld.StateName(unit));

        // The flag is set before the fight is cleared, so the controller sees the right choice at
        // the moment it leaves RightSlash: true leads to Move, false to Idle.
        ModelWorld.AnimatorOf(unit).SetBool("IsRunning", running);
        ModelWorld.Engage(unit, false);
        world.StepSeconds(0.5f);
        Assert.Equal(expected, ModelWorld.StateName(unit));
    }

    [Fact]
    public void A_waiting_unit_stays_ready_until_its_lane_runs_again()
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(CharacterType.Player_5);
        Run(unit);
        world.StepSeconds(0.3f);
        // The flag is cleared before the pose begins. As the second half shows, a set flag takes a
        // waiting unit straight back to Move.
        ModelWorld.AnimatorOf(unit).SetBool("IsRunning", false);
        unit.SetAnimation(AnimState.WaitPose, true);
        world.StepSeconds(2f);
        Assert.Equal("WaitPose", ModelWorld.StateName(unit));

        ModelWorld.AnimatorOf(unit).SetBool("IsRunning", true);
        world.StepSeconds(0.3f);
        Assert.Equal("Move", ModelWorld.StateName(unit));
    }

    [Fact]
    public void A_placed_unit_stands_still_whatever_its_running_flag()
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(CharacterType.Player_1);
        // Idle differs from WaitPose here: a running flag left over from an earlier run must not
        // set a placed unit moving.
        ModelWorld.AnimatorOf(unit).SetBool("IsRunning", true);
        unit.SetAnimation(AnimState.Idle, true);
        world.StepSeconds(2f);
        Assert.Equal("Idle", ModelWorld.StateName(unit));
    }

    [Theory]
    [InlineData(CharacterType.Player_2, "Move", "Victory", "Victory")]
    [InlineData(CharacterType.Player_2, "RightSlash", "Victory", "Victory")]
    [InlineData(CharacterType.Player_6, "WaitPose", "Death", "Death")]
    [InlineData(CharacterType.Player_6, "Idle", "Death", "Death")]
    [InlineData(CharacterType.Enemy_3, "Attack", "Death", "Death")]
    [InlineData(CharacterType.Enemy_3, "Idle", "Victory", "Victory")]
    public void A_trigger_alone_shows_its_state(CharacterType type, string from, string trigger, string expected)
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(type);
        // RightSlash holds only while the fight parameters are set; without them the unit would
        // have left it before the trigger is tried.
        if (from == "RightSlash") ModelWorld.Engage(unit, true);
        ModelWorld.AnimatorOf(unit).Play(from);
        world.StepSeconds(0.2f);
        Assert.Equal(from, ModelWorld.StateName(unit));

        ModelWorld.AnimatorOf(unit).SetTrigger(trigger);
        world.StepSeconds(0.3f);
        Assert.Equal(expected, ModelWorld.StateName(unit));
        // The transition must use the trigger up. One left set would fire again later, from
        // whatever state the unit is in by then.
        Assert.False(ModelWorld.AnimatorOf(unit).IsTriggerSet(trigger));
    }

    [Fact]
    public void A_falling_unit_does_not_cheer()
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(CharacterType.Enemy_2);
        unit.SetAnimation(AnimState.Death, true);
        world.StepSeconds(0.3f);
        // Victory can be triggered from other states, so Death has to be closed to it, or a fallen
        // enemy would stand up and cheer.
        ModelWorld.AnimatorOf(unit).SetTrigger("Victory");
        world.StepSeconds(0.5f);
        Assert.Equal("Death", ModelWorld.StateName(unit));
    }

    [Theory]
    [InlineData("Victory", AnimState.Victory)]
    [InlineData("Death", AnimState.Death)]
    public void A_unit_started_with_a_trigger_and_its_state_is_not_thrown_back_into_it_when_handed_out_again(string trigger, AnimState state)
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(CharacterType.Player_3);
        // As the lane pose and the pool do it: the trigger, then the state of the same name.
        ModelWorld.AnimatorOf(unit).SetTrigger(trigger);
        unit.SetAnimation(state, true);
        world.StepSeconds(0.3f);
        Assert.Equal(trigger, ModelWorld.StateName(unit));
        // The state was already entered by the cross-fade, so the trigger has no transition left
        // to cause and must still be cleared.
        Assert.False(ModelWorld.AnimatorOf(unit).IsTriggerSet(trigger));

        // Placed again on the board before the clip has played out.
        unit.SetAnimation(AnimState.Idle, true);
        world.StepSeconds(2f);
        Assert.Equal("Idle", ModelWorld.StateName(unit));
        // A player unit is switched off when its death clip ends. Still being active shows that
        // the interrupted clip did not deliver that event after the unit was placed again.
        Assert.True(unit.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_engaged_enemy_attacks_until_the_lane_loses_its_last_unit()
    {
        using var world = new ModelWorld();
        var enemy = world.SpawnSettled(CharacterType.Enemy_4);
        int attacks = 0;
        enemy.AnimController!.OnAttackAction += () => attacks++;
        enemy.SetAnimation(AnimState.Attack, true);
        world.StepSeconds(UnitClips.ATTACK_LENGTH * 3f);
        Assert.Equal("Attack", ModelWorld.StateName(enemy));
        // Three clip lengths hold three attacks, less one if the start-up delay pushes the last
        // beyond the window.
        Assert.InRange(attacks, 2, 3);

        enemy.SetAnimation(AnimState.Idle, true);
        world.StepSeconds(0.2f);
        // Cleared after the fade to Idle, so an attack during the fade does not count as one made
        // while standing.
        attacks = 0;
        world.StepSeconds(2f);
        Assert.Equal("Idle", ModelWorld.StateName(enemy));
        Assert.Equal(0, attacks);
    }
}
