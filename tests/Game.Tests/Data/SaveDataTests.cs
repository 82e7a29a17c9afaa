/*
 * Checks the SaveData record and its JSON form purely in memory, without a host or a file. The
 * JSON tests compare exact output from SaveDataJson and feed text to TryParse, which returns false
 * with a reason when the text is not a record. The stage tests prepare a record, call
 * WriteStageClear and read the result through its fields, GetClearCount and GetHighScore. Each
 * test builds its own data, so their order does not matter.
 */
using System.Text;

namespace MergeLanes.Game.Tests.Data;

public sealed class SaveDataTests
{
    [Fact]
    public void A_known_record_is_written_as_exactly_these_bytes()
    {
        // Negative coins and the largest int must come out unchanged: writing does not correct
        // values, and it is loading through the manager that sets negative coins to 0.
        var data = new SaveData
        {
            stage_id = 3,
            stage_clear_count = 4,
            stage_data = new() { new() { stageId = 1, clear_count = 2, high_score = 0 }, new() { stageId = 3, clear_count = 1, high_score = 7 } },
            generate_data = new() { new() { CharacterType = CharacterType.Player_2, Cell_X = 1, Cell_Y = 2 }, new() { CharacterType = CharacterType.Player_7, Cell_X = 4, Cell_Y = 0 } },
            once = true,
            isFirstClear = true,
            isFirstMoneyGetted = true,
            havingCoin = -25,
            generate_count = 2147483647,
        };
        const string expected =
            "{\"stage_id\":3,\"stage_clear_count\":4,\"stage_data\":[{\"stageId\":1,\"clear_count\":2,\"high_score\":0},{\"stageId\":3,\"clear_count\":1,\"high_score\":7}]," +
            "\"generate_data\":[{\"CharacterType\":1,\"Cell_X\":1,\"Cell_Y\":2},{\"CharacterType\":6,\"Cell_X\":4,\"Cell_Y\":0}]," +
            "\"once\":true,\"isFirstClear\":true,\"isFirstMoneyGetted\":true,\"havingCoin\":-25,\"generate_count\":2147483647}";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), SaveDataJson.ToUtf8(data));
    }

    [Fact]
    public void A_new_record_writes_absent_lists_as_empty_arrays_and_reads_them_back_empty()
    {
        var fresh = new SaveData();
        Assert.Null(fresh.stage_data);
        Assert.Null(fresh.generate_data);
        string json = SaveDataJson.ToJson(fresh);
        Assert.Equal("{\"stage_id\":0,\"stage_clear_count\":0,\"stage_data\":[],\"generate_data\":[],\"once\":false,\"isFirstClear\":false,\"isFirstMoneyGetted\":false,\"havingCoin\":0,\"generate_count\":0}", json);

        Assert.True(SaveDataJson.TryParse(json, out var back, out _));
        // Null lists do not survive a round trip: they are written as [] and come back as empty
        // lists, so null marks only a record that was never read from text.
        Assert.Empty(back!.stage_data!);
        Assert.Empty(back.generate_data!);
    }

    [Fact]
    public void Reading_binds_by_name_keeps_defaults_for_missing_members_and_ignores_unknown_ones()
    {
        const string text = """
            { "havingCoin": 500, "generate_data": [ { "Cell_Y": 2, "CharacterType": 3, "extra": [1] } ],
              "HavingCoin": 9, "future_field": {"a": 1}, "isFirstMoneyGetted": true }
            """;
        Assert.True(SaveDataJson.TryParse(text, out var data, out _));
        Assert.Equal(500, data!.havingCoin); // case-sensitive: "HavingCoin" is someone else's
        Assert.True(data.isFirstMoneyGetted);
        Assert.Equal(0, data.generate_count);
        Assert.Empty(data.stage_data!);
        // The unit has no Cell_X, so it keeps 0, and kind 3 reads as Player_4 because the numbers
        // start at 0. Its unknown member "extra" is skipped along with its array.
        var unit = Assert.Single(data.generate_data!);
        Assert.Equal((CharacterType.Player_4, 0, 2), (unit.CharacterType, unit.Cell_X, unit.Cell_Y));
    }

    /// <summary>
    /// Besides broken text, the cases cover values of the wrong type. 4294967296 is 2 to the power
    /// of 32, which would wrap to 0 in an int and silently lose the coins, so it must be refused.
    /// The last case has a second object after a complete first one.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("{\"havingCoin\":\"500\"}")]
    [InlineData("{\"havingCoin\":1.5}")]
    [InlineData("{\"havingCoin\":4294967296}")]
    [InlineData("{\"once\":1}")]
    [InlineData("{\"stage_data\":{}}")]
    [InlineData("{\"generate_data\":[null]}")]
    [InlineData("{\"havingCoin\":5")]
    [InlineData("{\"havingCoin\":5}{}")]
    public void Text_that_is_not_a_record_is_refused_with_a_reason(string text)
    {
        Assert.False(SaveDataJson.TryParse(text, out var data, out var problem));
        Assert.Null(data);
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void WriteStageClear_counts_clears_per_stage_and_marks_the_last_stage_once()
    {
        var data = new SaveData();
        // The arguments are the cleared stage, the number of the last stage and the score. Stage 3
        // of 10 adds an entry with one clear and leaves isFirstClear false.
        data.WriteStageClear(3, 10, 0);
        Assert.Equal(1, data.stage_clear_count);
        Assert.False(data.isFirstClear);
        var only = Assert.Single(data.stage_data!);
        Assert.Equal((3, 1, 0), (only.stageId, only.clear_count, only.high_score));

        data.WriteStageClear(10, 10, 0);
        Assert.True(data.isFirstClear);
        data.WriteStageClear(10, 10, 0);
        Assert.True(data.isFirstClear);
        // The total counts clears and not stages: one of stage 3 and two of stage 10 give 3, while
        // the list holds one entry per stage, in order of first clear.
        Assert.Equal(3, data.stage_clear_count);
        Assert.Equal(new[] { 3, 10 }, data.stage_data!.Select(s => s.stageId));
        Assert.Equal(2, data.GetClearCount(10));
        Assert.Equal(1, data.GetClearCount(3));
        Assert.Equal(0, data.GetClearCount(7));
        Assert.Equal(0, data.GetHighScore(7));
        Assert.Equal(0, new SaveData().GetClearCount(3)); // no list at all
    }

    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(5, 3, 5)]
    [InlineData(5, -1, 5)]
    [InlineData(0, 0, 0)]
    public void WriteStageClear_keeps_the_best_score(int before, int score, int after)
    {
        // The stage already has an entry, so the score is compared with a stored one: 5 replaces
        // 0, while 3 or -1 leaves a stored 5 in place.
        var data = new SaveData { stage_data = new() { new() { stageId = 2, high_score = before } } };
        data.WriteStageClear(2, 20, score);
        Assert.Equal(after, data.GetHighScore(2));
    }

    [Fact]
    public void Clear_counters_stop_at_the_largest_int()
    {
        var data = new SaveData
        {
            stage_clear_count = int.MaxValue,
            stage_data = new() { new() { stageId = 4, clear_count = int.MaxValue } },
        };
        // Adding one to the largest int would wrap to a negative number, which the manager sets to
        // 0 on loading, so the whole count would be lost.
        data.WriteStageClear(4, 20, 0);
        Assert.Equal(int.MaxValue, data.stage_clear_count);
        Assert.Equal(int.MaxValue, data.GetClearCount(4));
        // The total and the stage counters are capped separately: a new stage still starts at 1
        // while the total stays at its limit.
        data.WriteStageClear(5, 20, 0);
        Assert.Equal(int.MaxValue, data.stage_clear_count);
        Assert.Equal(1, data.GetClearCount(5));
    }

    [Fact]
    public void The_first_record_of_a_stage_wins_when_the_file_holds_two()
    {
        var data = new SaveData { stage_data = new() { new() { stageId = 1, clear_count = 4 }, new() { stageId = 1, clear_count = 9 } } };
        data.WriteStageClear(1, 20, 0);
        // The lookup stops at the first entry for the stage, so 4 becomes 5 and the second entry
        // keeps its 9. Reading and writing must pick the same entry, or a clear would seem to
        // vanish.
        Assert.Equal(5, data.GetClearCount(1));
        Assert.Equal(9, data.stage_data![1].clear_count);
    }
}
