/*
 * Checks how CharaParamTable rows become CharacterParam records and how the generator stores,
 * finds and shares them. Some tests build a record straight from a row, while others go through a
 * UnitWorld, whose generator sorts the records by kind and hands the same one to each unit placed.
 * Current health belongs to the unit and the maximum to the shared record, so a fight must change
 * the first and never the second.
 */
namespace MergeLanes.Game.Tests.Characters;

/// <summary>Unit parameter records: built from table rows, sorted by kind, shared by every unit of a kind.</summary>
public class CharacterParamTests
{
    /// <summary>
    /// Health, attack and level are derived from the type so that rows of different kinds differ.
    /// </summary>
    private static CharaParamTable.Data Row(int type, int model, float next) =>
        new() { CharacterType = type, ModelId = model, HP = 10 + type, Attack = 2 + type, AttackDelay = 0.5f, GetMoney = 3, Level = type + 1, LevelUpModel = next };

    /// <summary>
    /// Kinds are numbered from 0 at Player_1, with none at -1. 2.9 becomes 2, where rounding would
    /// give 3, and -0.5 becomes 0, where rounding down would give -1 and so none.
    /// </summary>
    [Theory]
    [InlineData(1.0f, CharacterType.Player_2)]
    [InlineData(-1.0f, CharacterType.none)]
    [InlineData(2.9f, CharacterType.Player_3)]
    [InlineData(-0.5f, CharacterType.Player_1)]
    public void The_next_kind_is_the_tables_float_truncated_toward_zero(float next, CharacterType expected)
    {
        var param = new CharacterParam(Row(0, 0, next));
        Assert.Equal(expected, param.LevelUpModel);
    }

    [Fact]
    public void Units_of_a_kind_fight_with_their_rows_values_from_one_record_that_fighting_leaves_unchanged()
    {
        // Enemy_3 in the default table: 5 HP, attack 1. Player_2: 1000 HP, attack 1.
        using var w = new UnitWorld();
        var first = w.Place(CharacterType.Enemy_3, 2, 0);
        var second = w.Place(CharacterType.Enemy_3, 2, 1);
        var player = w.Place(CharacterType.Player_2, 2, 0);
        Assert.Same(first.Param, second.Param);
        Assert.Equal((5, 5), (first.CurrentHp, second.CurrentHp));

        w.Run.StartPlayerCharaRun(2);
        // Stops on the first frame in which the enemy has lost health, so each side has landed one
        // blow: 5 - 1 = 4 and 1000 - 1 = 999.
        Assert.True(w.StepUntil(() => first.CurrentHp < 5));

        Assert.Equal(4, first.CurrentHp); // one blow of the player's attack
        Assert.Equal(999, player.CurrentHp); // one blow of the enemy's
        Assert.Equal((5, 1), (first.Param!.MaxHp, first.Param.Attack));
        // The second enemy has the same record but keeps its own health.
        Assert.Equal(5, second.CurrentHp);
    }

    [Fact]
    public void The_generator_sorts_records_by_kind_and_looks_them_up_by_position_or_by_model()
    {
        // Rows out of order; kinds 1 and 3 share model 7.
        string table = "{\"Elements\":[" +
            "{\"CharacterType\":3,\"ModelId\":7,\"HP\":30,\"Attack\":1,\"AttackDelay\":1,\"GetMoney\":1,\"Level\":4,\"LevelUpModel\":-1}," +
            "{\"CharacterType\":0,\"ModelId\":5,\"HP\":1,\"Attack\":1,\"AttackDelay\":1,\"GetMoney\":1,\"Level\":1,\"LevelUpModel\":1}," +
            "{\"CharacterType\":2,\"ModelId\":6,\"HP\":20,\"Attack\":1,\"AttackDelay\":1,\"GetMoney\":1,\"Level\":3,\"LevelUpModel\":3}," +
            "{\"CharacterType\":1,\"ModelId\":7,\"HP\":10,\"Attack\":1,\"AttackDelay\":1,\"GetMoney\":1,\"Level\":2,\"LevelUpModel\":2}]}";
        using var w = new UnitWorld(table);
        var g = w.Generator;

        Assert.Equal(new[] { 0, 1, 2, 3 }, g.CharaParams.Select(p => (int)p.CharacterType));
        // With true the kind is used as a position in the sorted list, so Player_3, value 2, finds
        // the record with 20 HP. This relies on the kinds running from 0 without gaps.
        Assert.Equal(20, g.GetCharacterParam(CharacterType.Player_3, true)!.MaxHp);
        Assert.Same(g.GetCharacterParam(CharacterType.Player_2, true), g.GetCharacterParam(CharacterType.Player_2, true));
        // With false the number is compared with ModelId. Kinds 1 and 3 both use model 7, and the
        // first in sorted order wins, although kind 3 comes first in the table.
        Assert.Equal(CharacterType.Player_2, g.GetCharacterParam((CharacterType)7, false)!.CharacterType);
        Assert.Null(g.GetCharacterParam((CharacterType)8, false));
        // The two lookups fail differently: an unknown model returns null, but a position past the
        // four records throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.GetCharacterParam(CharacterType.Player_5, true));
        // The table keeps its own order; a second Init keeps the same records.
        Assert.Equal(new[] { 3, 0, 2, 1 }, CharaParamTable.Instance!.GetData()!.Select(r => r.CharacterType));
        var before = g.GetCharacterParam(CharacterType.Player_1, true);
        g.Init();
        Assert.Same(before, g.GetCharacterParam(CharacterType.Player_1, true));
    }

    [Fact]
    public void Every_unit_of_a_kind_shares_one_record()
    {
        using var w = new UnitWorld();
        var a = w.Place(CharacterType.Player_1, 0, 0);
        var b = w.Place(CharacterType.Player_1, 1, 0);
        Assert.Same(a.Param, b.Param);
        // The unit holds the generator's own record and not a copy, so writing to it through one
        // unit would change every unit of that kind.
        Assert.Same(w.Generator.GetCharacterParam(CharacterType.Player_1, true), a.Param);
        Assert.Equal(1.0f, a.AttackDelay);
    }
}
