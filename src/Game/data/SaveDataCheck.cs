/// <summary>
/// Checks a parsed save record against what the game can play and mends what cannot be: counts and
/// the balance below 0 become 0, a placed unit that is not a player kind is dropped, and a unit on a
/// cell that is taken or off the board goes to the first free cell, or is dropped when none is left.
/// A balance or count mended that way to no purchase and fewer coins than a new game starts with is
/// raised to the starting coins: play never has fewer before its first purchase (only a purchase unlocks
/// the run, the only way to earn), and with fewer neither a purchase nor a run is possible, for good.
/// </summary>
public static class SaveDataCheck
{
    /// <summary>Mends the record in place; one line per mended member, naming it (empty when all was playable).</summary>
    /// <param name="startingCoins">The coins a new game is given; null when no game parameters are there to ask.</param>
    public static List<string> Mend(SaveData data, int? startingCoins = null)
    {
        var mends = new List<string>();
        bool corruptBalance = data.havingCoin < 0 || data.generate_count < 0;
        data.havingCoin = NotNegative(data.havingCoin, "havingCoin", mends);
        data.generate_count = NotNegative(data.generate_count, "generate_count", mends);
        if (corruptBalance && startingCoins is { } first && data.isFirstMoneyGetted && data.generate_count == 0 && data.havingCoin < first)
        {
            mends.Add($"havingCoin is {data.havingCoin} before any purchase (generate_count 0); set it to the starting {first}");
            data.havingCoin = first;
        }
        data.stage_clear_count = NotNegative(data.stage_clear_count, "stage_clear_count", mends);
        if (data.stage_data is { } stages)
        {
            for (int i = 0; i < stages.Count; i++)
            {
                stages[i].clear_count = NotNegative(stages[i].clear_count, $"stage_data[{i}].clear_count", mends);
                stages[i].high_score = NotNegative(stages[i].high_score, $"stage_data[{i}].high_score", mends);
            }
        }
        if (data.generate_data is { } units) MendPlacement(units, mends);
        return mends;
    }

    public static bool IsPlayerKind(CharacterType kind) => kind >= CharacterType.Player_1 && kind <= CharacterType.Player_7;

    private static int NotNegative(int value, string member, List<string> mends)
    {
        if (value >= 0) return value;
        mends.Add($"{member} is {value}; set it to 0");
        return 0;
    }

    private static void MendPlacement(List<SaveData.GenerateData> units, List<string> mends)
    {
        const int columns = GameMain.CELL_X, rows = GameMain.CELL_Y;
        var taken = new bool[columns * rows];
        var homeless = new List<(int Index, string Why)>();
        var dropped = new HashSet<SaveData.GenerateData>();
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!IsPlayerKind(unit.CharacterType))
            {
                mends.Add($"generate_data[{i}].CharacterType is {(int)unit.CharacterType}, not a player kind; dropped the unit");
                dropped.Add(unit);
            }
            else if (unit.Cell_X < 0 || unit.Cell_X >= columns || unit.Cell_Y < 0 || unit.Cell_Y >= rows)
                homeless.Add((i, $"cell ({unit.Cell_X}, {unit.Cell_Y}) is off the board"));
            else if (taken[unit.Cell_X + unit.Cell_Y * columns])
                homeless.Add((i, $"cell ({unit.Cell_X}, {unit.Cell_Y}) is taken by an earlier unit"));
            else
                taken[unit.Cell_X + unit.Cell_Y * columns] = true;
        }
        // Free cells in the order the saved placement lists them: by column, then by row.
        foreach (var (index, why) in homeless)
        {
            var unit = units[index];
            int free = FirstFree(taken, columns, rows);
            if (free < 0)
            {
                mends.Add($"generate_data[{index}] {why} and no cell is free; dropped the unit");
                dropped.Add(unit);
                continue;
            }
            taken[free] = true;
            unit.Cell_X = free % columns;
            unit.Cell_Y = free / columns;
            mends.Add($"generate_data[{index}] {why}; moved the unit to ({unit.Cell_X}, {unit.Cell_Y})");
        }
        if (dropped.Count > 0) units.RemoveAll(dropped.Contains);
    }

    private static int FirstFree(bool[] taken, int columns, int rows)
    {
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
                if (!taken[x + y * columns]) return x + y * columns;
        return -1;
    }
}
