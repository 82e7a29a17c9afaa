using System.Collections;
using Common.Singleton;

/// <summary>The stage parameters, one row per stage.</summary>
public sealed class StageParamTable : SingletonComponent<StageParamTable>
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

    public bool IsLoadComplate { get; private set; }

    protected override void Start() => StartCoroutine(TableLoad());

    private IEnumerator TableLoad()
    {
        IsLoadComplate = false;
        yield return DataTableImport.LoadTableData(DataTableImport.Table.StageParam);
        var rows = TableJson.Load<Table, Data>(DataTableImport.Table.StageParam, t => t.Elements);
        if (rows is null) yield break;
        m_Table.Elements = rows;
        IsLoadComplate = true;
    }

    private Data[] Rows => m_Table.Elements ?? Array.Empty<Data>();

    /// <summary>The first row with that stage number, or null.</summary>
    public Data? GetData(int id)
    {
        if (!IsLoadComplate) return null;
        foreach (var row in Rows)
            if (row.Id == id) return row;
        return null;
    }

    /// <summary>The number of rows, or -1 while not loaded.</summary>
    public int GetMaxStage() => IsLoadComplate ? Rows.Length : -1;
}
