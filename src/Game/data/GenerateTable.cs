/// <summary>The recruit prices, one row per purchase.</summary>
public sealed class GenerateTable : DataTableComponent<GenerateTable, GenerateTable.Data>
{
    public sealed class Data
    {
        public int GenerateId;
        public int PriceValue;
    }

    public sealed class Table
    {
        public Data[]? Elements;
    }

    public Table m_Table = new() { Elements = Array.Empty<Data>() };

    protected override DataTableImport.Table TableIndex => DataTableImport.Table.Generate;

    protected override Data[]? ParseRows() => TableJson.Load<Table, Data>(TableIndex, t => t.Elements, TableCheck.Generate);

    protected override Data[] Rows
    {
        get => m_Table.Elements ?? Array.Empty<Data>();
        set => m_Table.Elements = value;
    }

    /// <summary>The first row with that purchase number, or null.</summary>
    public Data? GetData(int id)
    {
        if (!IsLoadComplate) return null;
        foreach (var row in Rows)
            if (row.GenerateId == id) return row;
        return null;
    }

    /// <summary>The number of rows, or -1 while not loaded.</summary>
    public int GetMaxStage() => RowCountOrMinusOne;
}
