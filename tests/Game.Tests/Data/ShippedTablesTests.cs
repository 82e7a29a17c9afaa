/*
 * Loads the four packaged data tables as components on a headless host and checks the rules
 * between their rows. The constructor steps the host until all four report that they are loaded,
 * and the tests then only read. Unit kinds link the tables: stage cells hold numbers that are
 * looked up among the character rows, with -1 for no unit. A change to the packaged data that
 * breaks a range, an order or a numbering fails here.
 */
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Data;

/// <summary>The tables packaged with the game hold what the board, the merge and the shop rely on.</summary>
public sealed class ShippedTablesTests : IDisposable
{
    /// <summary>
    /// The expected number of stages, numbered from 1; adding stages to the tables means changing
    /// this too.
    /// </summary>
    private const int Stages = 20;
    private readonly HeadlessHost _host = new();
    private readonly CharaParamTable _chara;
    private readonly StageParamTable _stageParam;
    private readonly StageDataTable _stageData;
    private readonly GenerateTable _generate;

    public ShippedTablesTests()
    {
        // Static state outlives a test instance, so it is reset before the tables are created.
        GameStatics.ResetAll();
        var obj = new GameObject("Tables");
        _chara = obj.AddComponent<CharaParamTable>();
        _stageParam = obj.AddComponent<StageParamTable>();
        _stageData = obj.AddComponent<StageDataTable>();
        _generate = obj.AddComponent<GenerateTable>();
        // Loading finishes while frames are stepped, so no table may be read before all four flags
        // are set.
        _host.StepUntil(() => _chara.IsLoadComplate && _stageParam.IsLoadComplate && _stageData.IsLoadComplate && _generate.IsLoadComplate, 10);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void All_four_load_without_a_message()
    {
        Assert.True(_chara.IsLoadComplate && _stageParam.IsLoadComplate && _stageData.IsLoadComplate && _generate.IsLoadComplate);
        Assert.Empty(_host.Log.Entries);
    }

    [Fact]
    public void Unit_kinds_run_from_0_to_10_without_gaps_and_each_player_level_merges_into_the_next()
    {
        var rows = _chara.GetData()!.OrderBy(r => r.CharacterType).ToList();
        // Proves that after sorting the list index equals the kind, which the lookups through
        // rows[kind] below depend on.
        Assert.Equal(Enumerable.Range(0, 11), rows.Select(r => r.CharacterType));
        for (int kind = 0; kind <= 6; kind++)
        {
            var row = rows[kind];
            Assert.Equal(kind + 1, row.Level);
            // Kinds 0 to 5 name the next kind as their merge result; kind 6 is the top level and
            // has -1 for none.
            Assert.Equal(kind == 6 ? -1 : kind + 1, (int)row.LevelUpModel);
            if (kind == 0) continue;
            var below = rows[kind - 1];
            // A merge uses up two units, so HP and attack must be more than double: 10 HP below
            // needs at least 21 here. The money only has to rise.
            Assert.True(row.HP > 2 * below.HP && row.Attack > 2 * below.Attack && row.GetMoney > below.GetMoney,
                $"a merged Player_{kind + 1} must beat the two units it is made of");
        }
        for (int kind = 7; kind <= 10; kind++)
        {
            Assert.Equal(-1, (int)rows[kind].LevelUpModel);
            // Kind 7 is skipped because the row before it is a player unit, not a weaker enemy.
            if (kind > 7) Assert.True(rows[kind].HP > rows[kind - 1].HP && rows[kind].Attack > rows[kind - 1].Attack && rows[kind].Level > rows[kind - 1].Level);
        }
        Assert.All(rows, r => Assert.True(r.HP > 0 && r.Attack > 0 && r.AttackDelay > 0));
    }

    [Fact]
    public void Stage_parameters_have_one_drag_and_drop_row_per_stage()
    {
        Assert.Equal(Stages, _stageParam.GetMaxStage());
        for (int id = 1; id <= Stages; id++) Assert.Equal((int)GameDefine.GameType.DragAndDrop, _stageParam.GetData(id)!.GameType);
    }

    [Fact]
    public void Every_stage_layout_numbers_its_rows_and_puts_an_enemy_in_every_lane()
    {
        // Reads ids upwards from 1 and stops at the first missing one, so a gap in the ids would
        // hide the rows after it; the 1000 is only an upper bound.
        var all = Enumerable.Range(1, 1000).Select(_stageData.GetData).TakeWhile(r => r is not null).ToList();
        Assert.Equal(all.Count, all.Select(r => r!.Id).Distinct().Count());
        Assert.Equal(Enumerable.Range(1, Stages), all.Select(r => r!.StageId).Distinct().Order());

        for (int stage = 1; stage <= Stages; stage++)
        {
            var rows = _stageData.GetDataListFromStageId(stage)!;
            var enemyRows = rows.Where(r => r.AreaId == 1).ToList();
            Assert.Equal(_stageData.GetCountEnemyArea(stage), enemyRows.Count);
            // Sorted row numbers must be exactly 0 to n - 1, which rules out gaps and duplicates.
            Assert.Equal(Enumerable.Range(0, enemyRows.Count), enemyRows.Select(r => r.Y).Order());
            for (int lane = 0; lane < 5; lane++)
            {
                var column = enemyRows.Select(r => Cell(r, lane)).ToList();
                Assert.All(column, v => Assert.True(v == -1 || v is >= 7 and <= 11, $"stage {stage} lane {lane}: {v}"));
                // The value 11 is allowed in a cell but is no enemy kind, so it does not satisfy
                // the need for an enemy in the lane.
                Assert.Contains(column, v => v is >= 7 and <= 10);
            }
            foreach (var row in rows.Where(r => r.AreaId != 1))
            {
                Assert.InRange(row.Y, 0, 2);
                for (int lane = 0; lane < 5; lane++) Assert.InRange(Cell(row, lane), -1, 6);
            }
        }
        Assert.Contains(Enumerable.Range(1, Stages), s => _stageData.GetDataListFromStageId(s)!.Any(r => r.AreaId == 1 && Enumerable.Range(0, 5).Any(x => Cell(r, x) == 11)));
    }

    [Fact]
    public void Only_the_first_stage_places_player_units_two_Player_1_for_the_merge_hint()
    {
        var playerRows = Enumerable.Range(1, Stages).SelectMany(s => _stageData.GetDataListFromStageId(s)!).Where(r => r.AreaId != 1).ToList();
        var row = Assert.Single(playerRows);
        Assert.Equal((1, 2), (row.StageId, row.Y));
        // Kind 0 is Player_1, so the row holds two equal units, in lanes 0 and 3, that can be
        // merged.
        Assert.Equal(new[] { 0, -1, -1, 0, -1 }, Enumerable.Range(0, 5).Select(x => Cell(row, x)));
    }

    [Fact]
    public void Later_stages_have_more_and_stronger_enemies()
    {
        var hp = _chara.GetData()!.ToDictionary(r => r.CharacterType, r => (long)r.HP);
        // Only values 7 to 10 are looked up; -1 and 11 have no character row and would make the
        // dictionary throw. The HP values are long so that a stage's sum cannot exceed the range
        // of int.
        long EnemyHp(int stage) => _stageData.GetDataListFromStageId(stage)!.Where(r => r.AreaId == 1)
            .Sum(r => Enumerable.Range(0, 5).Select(x => Cell(r, x)).Where(v => v is >= 7 and <= 10).Sum(v => hp[v]));
        var totals = Enumerable.Range(1, Stages).Select(EnemyHp).ToList();
        Assert.True(totals[^1] > 50 * totals[0], string.Join(", ", totals));
        // Compares the last stage of each group of four with its first: 4 with 1, 8 with 5, up to
        // 20 with 17. Totals may dip within a group.
        for (int i = 3; i < Stages; i += 4) Assert.True(totals[i] > totals[i - 3], $"stage {i + 1} vs {i - 2}: {string.Join(", ", totals)}");
    }

    [Fact]
    public void Prices_cover_a_long_game_one_row_per_purchase_rising_steadily()
    {
        int count = _generate.GetMaxStage();
        Assert.True(count >= 200, $"{count} rows");
        int previous = 0;
        for (int id = 1; id <= count; id++)
        {
            var row = _generate.GetData(id)!;
            Assert.True(row.PriceValue > previous, $"purchase {id} costs {row.PriceValue} after {previous}");
            // Allows a rise of a tenth plus 5: after a price of 100 the next may be at most 115.
            // The first purchase is exempt, as a previous price of 0 would limit it to 5.
            Assert.True(row.PriceValue <= previous * 1.1 + 5 || id == 1, $"purchase {id} jumps from {previous} to {row.PriceValue}");
            previous = row.PriceValue;
        }
        Assert.Null(_generate.GetData(count + 1));
    }

    /// <summary>
    /// Any x other than 0 to 3 gives the last column, so callers must keep to 0 to 4; a wrong index
    /// would not throw.
    /// </summary>
    private static int Cell(StageDataTable.Data row, int x) => x switch
    {
        0 => row.X_0,
        1 => row.X_1,
        2 => row.X_2,
        3 => row.X_3,
        _ => row.X_4,
    };
}
