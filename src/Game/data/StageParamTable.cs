/// <summary>The stage parameters, one row per stage.</summary>
public sealed class StageParamTable : DataTableComponent<StageParamTable, StageParamTable.Data>
{
    public sealed class Data
    {
        public int Id;
        public int GameType;
    }

    public sealed class Table
    {
        public Data[]? Elements;
    }

    public Table m_Table = new() { Elements = Array.Empty<Data>() };

    protected override DataTableImport.Table TableIndex => DataTableImport.Table.StageParam;

    protected override Data[]? ParseRows() => TableJson.Load<Table, Data>(TableIndex, t => t.Elements, TableCheck.StageParam);

    protected override Data[] Rows
    {
        get => m_Table.Elements ?? Array.Empty<Data>();
        set => m_Table.Elements = value;
    }

    /// <summary>The first row with that stage number, or null.</summary>
    public Data? GetData(int id)
    {
        if (!IsLoadComplate) return null;
        foreach (var row in Rows)
            if (row.Id == id) return row;
        return null;
    }

    /// <summary>The number of rows, or -1 while not loaded.</summary>
    public int GetMaxStage() => RowCountOrMinusOne;
}
