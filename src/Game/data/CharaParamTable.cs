/// <summary>The unit parameters, one row per unit kind.</summary>
public sealed class CharaParamTable : DataTableComponent<CharaParamTable, CharaParamTable.Data>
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

    protected override DataTableImport.Table TableIndex => DataTableImport.Table.CharaParam;

    protected override Data[]? ParseRows() => TableJson.Load<Table, Data>(TableIndex, t => t.Elements, TableCheck.CharaParam);

    protected override Data[] Rows
    {
        get => m_Table.Elements ?? Array.Empty<Data>();
        set => m_Table.Elements = value;
    }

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
