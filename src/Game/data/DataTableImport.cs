using System.Collections;
using MergeLanes.Engine;

/// <summary>Reads the balance tables' text from the packaged resources, one table at a time.</summary>
public static class DataTableImport
{
    public enum Table
    {
        CharaParam = 0,
        CharaParam_Line = 1,
        StageParam = 2,
        StageData = 3,
        Generate = 4,
        Max = 5,
    }

    public static readonly string DATA_TABLE_PATH = "DataTable";

    public static readonly string[] JSON_CLASS_NAMES =
    {
        "CharaParamTable",
        "CharaParamTable_Line",
        "StageParamTable",
        "StageDataTable",
        "GenerateTable",
    };

    // Per thread: tests run one game world per thread, each loading its own tables.
    [ThreadStatic] private static string?[]? m_LoadJsonData;

    private static string?[] LoadJsonData
    {
        get
        {
            if (m_LoadJsonData is null)
            {
                m_LoadJsonData = new string?[(int)Table.Max];
                GameStatics.OnReset(static () => m_LoadJsonData = null);
            }
            return m_LoadJsonData;
        }
    }

    /// <summary>The resource path of a table, e.g. "DataTable/StageDataTable".</summary>
    public static string GetResourcePath(Table table) => DATA_TABLE_PATH + "/" + JSON_CLASS_NAMES[(int)table];

    /// <summary>Loads one table's text; ends on the frame the resource has arrived (text stays null when it is missing).</summary>
    public static IEnumerator LoadTableData(Table table)
    {
        var request = Resources.LoadAsync(GetResourcePath(table));
        while (!request.IsDone) yield return null;
        LoadJsonData[(int)table] = request.Asset?.Text;
    }

    /// <summary>The loaded text of a table, or null before its load has finished.</summary>
    public static string? GetTableData(Table table) => LoadJsonData[(int)table];
}
