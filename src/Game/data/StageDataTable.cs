using MergeLanes.Engine;

/// <summary>The stage layouts, one row per grid row of a stage.</summary>
public sealed class StageDataTable : DataTableComponent<StageDataTable, StageDataTable.Data>
{
    public sealed class Data
    {
        public int Id;
        public int StageId;
        public int AreaId;
        public int Y;
        public int X_0;
        public int X_1;
        public int X_2;
        public int X_3;
        public int X_4;
    }

    public sealed class Table
    {
        public Data[]? Elements;
    }

    public Table m_Table = new() { Elements = Array.Empty<Data>() };

    protected override DataTableImport.Table TableIndex => DataTableImport.Table.StageData;

    protected override Data[]? ParseRows() => TableJson.Load<Table, Data>(TableIndex, t => t.Elements, TableCheck.StageData);

    // The layout places units whose parameters come from the unit table; a missing kind is a broken layout.
    protected override bool OtherTablesSettled =>
        Objects.FindFirstObjectOfType<CharaParamTable>() is not { IsLoadComplate: false, IsLoadFailed: false };

    protected override string? CheckAgainstOtherTables(Data[] rows)
    {
        var units = Objects.FindFirstObjectOfType<CharaParamTable>();
        return units is { IsLoadComplate: true } ? TableCheck.StageDataKinds(rows, kind => units.SearchData(kind) is not null) : null;
    }

    protected override Data[] Rows
    {
        get => m_Table.Elements ?? Array.Empty<Data>();
        set => m_Table.Elements = value;
    }

    /// <summary>The first row with that id, or null.</summary>
    public Data? GetData(int id)
    {
        if (!IsLoadComplate) return null;
        foreach (var row in Rows)
            if (row.Id == id) return row;
        return null;
    }

    /// <summary>A new list of the stage's rows in file order (empty if none), or null while not loaded.</summary>
    public List<Data>? GetDataListFromStageId(int stageId)
    {
        if (!IsLoadComplate) return null;
        var list = new List<Data>();
        foreach (var row in Rows)
            if (row.StageId == stageId) list.Add(row);
        return list;
    }

    /// <summary>How many enemy rows the stage has; 0 while not loaded.</summary>
    public int GetCountEnemyArea(int stageId)
    {
        if (!IsLoadComplate) return 0;
        int count = 0;
        foreach (var row in Rows)
            if (row.StageId == stageId && row.AreaId == (int)AreaId.Enemy) count++;
        return count;
    }
}
