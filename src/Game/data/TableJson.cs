using System.Text.Json;
using MergeLanes.Engine;

/// <summary>
/// Turns a table's text into its rows: members bound by name, case-sensitively; missing members
/// stay 0 and unknown ones are ignored. A missing or malformed table is logged with the file and the problem.
/// </summary>
internal static class TableJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>
    /// Readies the reader for the four tables now, on any thread: its first use builds what it knows of the
    /// row types, tens of milliseconds that would otherwise fall into the frame in which the tables arrive.
    /// </summary>
    public static void Prepare()
    {
        Warm<CharaParamTable.Table>();
        Warm<StageDataTable.Table>();
        Warm<StageParamTable.Table>();
        Warm<GenerateTable.Table>();
    }

    private static void Warm<TTable>() => _ = JsonSerializer.Deserialize<TTable>("""{"Elements":[{}]}""", Options);

    /// <summary>The rows of a table text, or null (with the reason) when the text is not a table.</summary>
    public static TData[]? Parse<TTable, TData>(string? text, Func<TTable, TData[]?> elements, out string problem)
        where TTable : class
        where TData : class
    {
        if (text is null)
        {
            problem = "the resource is missing";
            return null;
        }
        TTable? table;
        try
        {
            table = JsonSerializer.Deserialize<TTable>(text, Options);
        }
        catch (JsonException ex)
        {
            problem = "invalid JSON" + Where(ex) + ": " + FirstLine(ex.Message);
            return null;
        }
        if (table is null)
        {
            problem = "not a JSON object with an \"Elements\" array";
            return null;
        }
        var rows = elements(table);
        if (rows is null)
        {
            problem = "not a JSON object with an \"Elements\" array";
            return null;
        }
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] is null)
            {
                problem = $"row {i} of \"Elements\" is not an object";
                return null;
            }
        }
        problem = "";
        return rows;
    }

    /// <summary>
    /// Parses a table's loaded text and checks that the game can use its rows; on failure writes the
    /// error and tells the player on screen.
    /// </summary>
    public static TData[]? Load<TTable, TData>(DataTableImport.Table index, Func<TTable, TData[]?> elements, Func<TData[], string?> check)
        where TTable : class
        where TData : class
    {
        var rows = Parse(DataTableImport.GetTableData(index), elements, out var problem);
        if (rows is not null && check(rows) is { } unusable)
        {
            rows = null;
            problem = unusable;
        }
        if (rows is null) ReportFailure(index, problem);
        return rows;
    }

    public static string FileName(DataTableImport.Table index) => DataTableImport.GetResourcePath(index) + ".json";

    public static void ReportFailure(DataTableImport.Table index, string problem)
    {
        string file = FileName(index);
        Log.Error($"Data table {file} could not be loaded: {problem}");
        TableErrorScreen.Show(file, problem);
    }

    private static string Where(JsonException ex) =>
        ex.LineNumber is { } line ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}" : "";

    private static string FirstLine(string message)
    {
        // The serializer appends its own path/line details after the first sentence.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
