using System.Collections;
using Common.Singleton;

/// <summary>
/// What the four table components share: before the first frame they load their text resource,
/// parse it into rows, check them (against other tables too, once those have settled) and then report
/// <see cref="IsLoadComplate"/>. A table that fails to load stays not loaded for good and reports
/// <see cref="IsLoadFailed"/> (the failure is logged and shown by <see cref="TableJson"/>).
/// </summary>
public abstract class DataTableComponent<TSelf, TRow> : SingletonComponent<TSelf>
    where TSelf : DataTableComponent<TSelf, TRow>
    where TRow : class
{
    public bool IsLoadComplate { get; private set; }

    /// <summary>True once loading has failed for good.</summary>
    public bool IsLoadFailed { get; private set; }

    /// <summary>Which table of the loader this component reads.</summary>
    protected abstract DataTableImport.Table TableIndex { get; }

    /// <summary>Parses the loaded text into rows (null when it is not a table).</summary>
    protected abstract TRow[]? ParseRows();

    /// <summary>The parsed rows, in file order.</summary>
    protected abstract TRow[] Rows { get; set; }

    /// <summary>Whether the tables the rows are checked against have loaded or failed; true when there are none.</summary>
    protected virtual bool OtherTablesSettled => true;

    /// <summary>What only another table can show to be wrong with the rows, or null.</summary>
    protected virtual string? CheckAgainstOtherTables(TRow[] rows) => null;

    protected override void Start() => StartCoroutine(TableLoad());

    private IEnumerator TableLoad()
    {
        IsLoadComplate = false;
        yield return DataTableImport.LoadTableData(TableIndex);
        var rows = ParseRows();
        if (rows is null)
        {
            IsLoadFailed = true;
            yield break;
        }
        while (!OtherTablesSettled) yield return null;
        if (CheckAgainstOtherTables(rows) is { } problem)
        {
            TableJson.ReportFailure(TableIndex, problem);
            IsLoadFailed = true;
            yield break;
        }
        Rows = rows;
        IsLoadComplate = true;
    }

    /// <summary>The number of rows, or -1 while not loaded.</summary>
    protected int RowCountOrMinusOne => IsLoadComplate ? Rows.Length : -1;
}
