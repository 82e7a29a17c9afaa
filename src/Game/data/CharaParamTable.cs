using System.Collections;
using Common.Singleton;

/// <summary>The unit parameters, one row per unit kind.</summary>
public sealed class CharaParamTable : SingletonComponent<CharaParamTable>
{
    public sealed class Data
    {
        public int CharacterType;
        public int ModelId;
        public int HP;
        public int Attack;
        public float AttackDelay;
        public int GetMoney;
        public int Level;
        public float LevelUpModel;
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
        yield return DataTableImport.LoadTableData(DataTableImport.Table.CharaParam);
        var rows = TableJson.Load<Table, Data>(DataTableImport.Table.CharaParam, t => t.Elements);
        if (rows is null) yield break;
        m_Table.Elements = rows;
        IsLoadComplate = true;
    }

    private Data[] Rows => m_Table.Elements ?? Array.Empty<Data>();

    /// <summary>A new list of every row in file order, or null while not loaded.</summary>
    public List<Data>? GetData() => IsLoadComplate ? new List<Data>(Rows) : null;

    /// <summary>The first row of that unit kind, or null.</summary>
    public Data? SearchData(CharacterType charaType)
    {
        if (!IsLoadComplate) return null;
        foreach (var row in Rows)
            if (row.CharacterType == (int)charaType) return row;
        return null;
    }
}
