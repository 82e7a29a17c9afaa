/// <summary>
/// What the game needs of each table's rows beyond their JSON form; a table that fails is broken
/// like an unparsable one. Each check names the first row it cannot use and why (rows count from 0).
/// </summary>
internal static class TableCheck
{
    /// <summary>
    /// Unit kinds from 0 upward without gaps, one row each (the generator finds a kind's parameters by
    /// its place in the sorted rows), merges that end in a player kind of the table, no negative stats.
    /// </summary>
    public static string? CharaParam(CharaParamTable.Data[] rows)
    {
        if (rows.Length == 0) return "the table has no rows";
        var rowOfKind = new int[(int)CharacterType.PresentBox];
        Array.Fill(rowOfKind, -1);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            int kind = row.CharacterType;
            if (kind < 0 || kind >= rowOfKind.Length)
                return $"row {i}: CharacterType {kind} is not a unit kind (0 to {rowOfKind.Length - 1})";
            if (rowOfKind[kind] >= 0)
                return $"row {i}: CharacterType {kind} ({(CharacterType)kind}) appears again (first in row {rowOfKind[kind]})";
            rowOfKind[kind] = i;
            if ((Negative(row.HP, "HP") ?? Negative(row.Attack, "Attack") ?? Negative(row.GetMoney, "GetMoney")) is { } stat)
                return $"row {i} (CharacterType {kind}): {stat}";
        }
        for (int kind = 0; kind < rows.Length; kind++)
            if (rowOfKind[kind] < 0) return $"no row for CharacterType {kind} ({(CharacterType)kind}); the kinds must run from 0 without gaps";
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (!SaveDataCheck.IsPlayerKind((CharacterType)row.CharacterType)) continue;
            int next = (int)row.LevelUpModel;
            bool inTable = next >= 0 && next < rows.Length && SaveDataCheck.IsPlayerKind((CharacterType)next);
            if (next != (int)CharacterType.none && !inTable)
                return $"row {i} (CharacterType {row.CharacterType}): LevelUpModel {row.LevelUpModel} is neither -1 nor a player kind of the table";
        }
        return null;
    }

    public static string? StageParam(StageParamTable.Data[] rows) => rows.Length == 0 ? "the table has no stages" : null;

    /// <summary>
    /// Every cell holds -1, a unit kind or a present box, and each stage lays out each of its grid rows
    /// once: player rows 0 to 2, enemy rows 0 to n − 1 for its n enemy rows (a row elsewhere has no cells
    /// and loses its units; a second one stacks units on taken cells).
    /// </summary>
    public static string? StageData(StageDataTable.Data[] rows)
    {
        var enemyRows = new Dictionary<int, int>();
        foreach (var row in rows)
            if (row.AreaId == (int)AreaId.Enemy) enemyRows[row.StageId] = enemyRows.GetValueOrDefault(row.StageId) + 1;
        var laidOut = new Dictionary<(int Stage, bool Enemy, int Y), int>();
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            string? problem = Cell(row.X_0, "X_0") ?? Cell(row.X_1, "X_1") ?? Cell(row.X_2, "X_2") ?? Cell(row.X_3, "X_3") ?? Cell(row.X_4, "X_4");
            if (problem is not null) return $"row {i} (Id {row.Id}): {problem}";
            bool enemy = row.AreaId == (int)AreaId.Enemy;
            int count = enemy ? enemyRows[row.StageId] : GameMain.CELL_Y;
            string area = enemy ? "enemy" : "player";
            if (row.Y < 0 || row.Y >= count)
                return $"row {i} (Id {row.Id}): Y is {row.Y}, not {(enemy ? "an" : "a")} {area} row of stage {row.StageId} (0 to {count - 1})";
            if (laidOut.TryGetValue((row.StageId, enemy, row.Y), out int first))
                return $"row {i} (Id {row.Id}): {area} row {row.Y} of stage {row.StageId} is laid out again (first in row {first})";
            laidOut[(row.StageId, enemy, row.Y)] = i;
        }
        return null;
    }

    /// <summary>Every unit kind the layout places has a row in the unit table.</summary>
    public static string? StageDataKinds(StageDataTable.Data[] rows, Func<CharacterType, bool> hasParameters)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            string? problem = Kind(row.X_0, "X_0", hasParameters) ?? Kind(row.X_1, "X_1", hasParameters) ?? Kind(row.X_2, "X_2", hasParameters)
                ?? Kind(row.X_3, "X_3", hasParameters) ?? Kind(row.X_4, "X_4", hasParameters);
            if (problem is not null) return $"row {i} (Id {row.Id}): {problem}";
        }
        return null;
    }

    private static string? Kind(int value, string column, Func<CharacterType, bool> hasParameters) =>
        value >= 0 && value < (int)CharacterType.PresentBox && !hasParameters((CharacterType)value)
            ? $"{column} is {value} ({(CharacterType)value}), a kind the unit table does not have"
            : null;

    /// <summary>At least one price, none negative (purchases would add coins).</summary>
    public static string? Generate(GenerateTable.Data[] rows)
    {
        if (rows.Length == 0) return "the table has no prices";
        for (int i = 0; i < rows.Length; i++)
            if (Negative(rows[i].PriceValue, "PriceValue") is { } price) return $"row {i} (GenerateId {rows[i].GenerateId}): {price}";
        return null;
    }

    private static string? Negative(int value, string column) => value < 0 ? $"{column} is {value}; it must be 0 or more" : null;

    private static string? Cell(int value, string column) =>
        value >= (int)CharacterType.none && value <= (int)CharacterType.PresentBox
            ? null
            : $"{column} is {value}, not -1 (empty), a unit kind (0 to 10) or 11 (a present box)";
}
