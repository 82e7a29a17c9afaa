/*
 * Checks which enemy level labels the run manager shows while the tracked unit fights. Each test
 * lays out lanes through RunWorld, gives enemies a shown label with Label, sets a battle target,
 * and then reads whether the label objects are active. Two tests call UpdateLevelUI directly; the
 * last one lets stepped frames reach it through the run state.
 */
using static MergeLanes.Game.Tests.Run.RunWorld;

namespace MergeLanes.Game.Tests.Run;

public sealed class LevelLabelTests
{
    // Enemies on rows 0..5 of lanes 1 and 3; the tracked unit of lane 1 fights the enemy on row 4 of lane 1.
    [Theory]
    [InlineData(2, 4, 5)]
    [InlineData(1, 4, 4)]
    [InlineData(3, 4, 5)] // no row 6: only two rows to show
    public void Level_labels_show_on_the_rows_from_the_battle_target_on(int displayNum, int firstShown, int lastShown)
    {
        using var world = new RunWorld(enemyRows: 6);
        var labels = new Dictionary<Character, LevelUI>();
        Character? target = null;
        // Lane 3 has no fighter, yet the same rows are expected there: the window goes by row, not
        // by the target's lane.
        foreach (int lane in new[] { 1, 3 })
            for (int row = 0; row < 6; row++)
            {
                var enemy = world.Enemy(lane, row, settle: false);
                labels[enemy] = Label(enemy);
                if (lane == 1 && row == 4) target = enemy;
            }
        var fighter = world.Player(1, 0);
        fighter.BattleTarget = target;
        world.Run.m_EnemyLevelDisplayNum = displayNum;

        world.Run.UpdateLevelUI(fighter);

        foreach (var (enemy, label) in labels)
        {
            // With target row 4 and a count of 2, rows 4 and 5 stay shown and rows 0 to 3 go dark.
            int row = enemy.ParentCell!.Cell_Y;
            Assert.Equal(row >= firstShown && row <= lastShown, label.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Level_labels_are_left_alone_without_a_battle_target_and_hidden_when_the_target_has_left_its_cell()
    {
        using var world = new RunWorld();
        var enemy = world.Enemy(0, 0);
        var label = Label(enemy);
        var fallen = world.Enemy(0, 1);
        var fighter = world.Player(0, 0);

        world.Run.UpdateLevelUI(null);
        world.Run.UpdateLevelUI(fighter);
        Assert.True(label.GameObject.ActiveSelf);

        fallen.IsDead = true;
        // Must come before Disable, because RemoveFromLane reads the unit's ParentCell to find its
        // lane.
        world.RemoveFromLane(fallen);
        fallen.Disable(false); // leaves its cell
        fighter.BattleTarget = fallen;
        world.Run.UpdateLevelUI(fighter);
        Assert.False(label.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_run_updates_the_labels_at_each_choice_of_the_tracked_unit()
    {
        using var world = new RunWorld();
        var near = world.Enemy(2, 0);
        var far = world.Enemy(2, 3);
        var nearLabel = Label(near);
        var farLabel = Label(far);
        var fighter = world.Player(2, 0);
        fighter.BattleTarget = near;
        // Two rows from the target's row 0 are rows 0 and 1, so the far enemy on row 3 falls
        // outside.
        world.Run.m_EnemyLevelDisplayNum = 2;
        world.Run.ChangeState(RungameManager.State.Rungame);

        world.Step(3);

        Assert.True(nearLabel.GameObject.ActiveSelf);
        Assert.False(farLabel.GameObject.ActiveSelf);
    }
}
