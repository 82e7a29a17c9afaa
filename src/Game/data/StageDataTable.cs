using System.Collections;
using Common.Singleton;

/// <summary>The stage layouts, one row per grid row of a stage.</summary>
public sealed class StageDataTable : SingletonComponent<StageDataTable>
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

    public bool IsLoadComplate { get; private set; }

    protected override void Start() => StartCoroutine(TableLoad());

    private IEnumerator TableLoad()
    {
        IsLoadComplate = false;
        yield return DataTableImport.LoadTableData(DataTableImport.Table.StageData);
        var rows = TableJson.Load<Table, Data>(DataTableImport.Table.StageData, t => t.Elements);
        if (rows is null) yield break;
        m_Table.Elements = rows;
        IsLoadComplate = true;
    }

    private Data[] Rows => m_Table.Elements ?? Array.Empty<Data>();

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
