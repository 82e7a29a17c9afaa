/*
 * Loads data tables from JSON text through TableHost and checks their lookups, their load timing
 * and the way bad data is reported. A test supplies the text under a table's name, adds the table
 * component and steps frames, since nothing is loaded at the moment of adding. Good tables raise
 * IsLoadComplate and answer lookups. Bad ones never raise it, and each leaves an error in the log
 * and a line on a TableErrorScreen that broken tables share. The theory data pairs each faulty
 * text with the message it must produce.
 */
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Data;

public sealed class DataTableTests
{
    /// <summary>
    /// Stage 2 owns the rows at positions 0, 2 and 3, with Y running 0, 2, 1, and Id 1 occurs for
    /// stages 2 and 9. A lookup that sorted by Y or took the last match would therefore give
    /// different answers.
    /// </summary>
    private const string StageRows = """
        {"Elements":[
          {"Id":1,"StageId":2,"AreaId":1,"Y":0,"X_0":7,"X_1":-1,"X_2":11,"X_3":-1,"X_4":8},
          {"Id":2,"StageId":1,"AreaId":1,"Y":0,"X_0":7,"X_1":7,"X_2":7,"X_3":7,"X_4":7},
          {"Id":3,"StageId":2,"Y":2,"X_0":0,"X_1":-1,"X_2":-1,"X_3":-1,"X_4":-1,"Comment":"player row without AreaId"},
          {"Id":4,"StageId":2,"AreaId":1,"Y":1,"X_0":9,"X_1":9,"X_2":9,"X_3":9,"X_4":9},
          {"Id":1,"StageId":9,"AreaId":1,"Y":0,"X_0":10,"X_1":10,"X_2":10,"X_3":10,"X_4":10}
        ]}
        """;

    [Fact]
    public void Stage_layout_lookups_scan_in_file_order()
    {
        using var t = new TableHost(("StageDataTable", StageRows));
        var table = t.Add<StageDataTable>();
        Assert.False(table.IsLoadComplate);
        // Null means not loaded yet; once loaded, a stage without rows gives an empty list, as
        // stage 5 does below. The area count is 0 in both cases, so it cannot tell them apart.
        Assert.Null(table.GetDataListFromStageId(2));
        Assert.Null(table.GetData(1));
        Assert.Equal(0, table.GetCountEnemyArea(2));

        t.StepUntilLoaded(() => table.IsLoadComplate);
        Assert.True(table.IsLoadComplate);

        var stage2 = table.GetDataListFromStageId(2)!;
        Assert.Equal(new[] { 1, 3, 4 }, stage2.Select(r => r.Id));
        // Of the three rows of stage 2, Ids 1 and 4 have AreaId 1 and count; Id 3 has none and is
        // left out.
        Assert.Equal(2, table.GetCountEnemyArea(2));
        Assert.Equal(2, table.GetData(1)!.StageId); // the first of two rows with Id 1
        // Each call builds its own list, so a caller may change the one it gets.
        Assert.NotSame(stage2, table.GetDataListFromStageId(2));

        var player = table.GetData(3)!;
        Assert.Equal(0, player.AreaId); // missing member reads as 0: player cells
        Assert.Equal((0, -1, -1, -1, -1), (player.X_0, player.X_1, player.X_2, player.X_3, player.X_4));

        Assert.Empty(table.GetDataListFromStageId(5)!);
        Assert.Equal(0, table.GetCountEnemyArea(5));
        Assert.Null(table.GetData(99));
    }

    [Fact]
    public void Loading_takes_a_later_frame_and_fills_the_existing_table_object()
    {
        using var t = new TableHost(("GenerateTable", """{"Elements":[{"GenerateId":1,"PriceValue":100}]}"""));
        var table = t.Add<GenerateTable>();
        // Taken before loading, so the Same check below proves that the rows are filled into this
        // object and that references held from earlier stay valid.
        var tableObject = table.m_Table;
        t.Host.Step(); // Start asks for the resource
        Assert.False(table.IsLoadComplate);
        // The raw text is absent until the resource arrives, in step with the load flag.
        Assert.Null(DataTableImport.GetTableData(DataTableImport.Table.Generate));
        t.Host.Step(); // the resource arrives and is parsed in the same frame's routines
        Assert.True(table.IsLoadComplate);
        Assert.Same(tableObject, table.m_Table);
        Assert.Single(table.m_Table.Elements!);
        Assert.Contains("PriceValue", DataTableImport.GetTableData(DataTableImport.Table.Generate));
    }

    [Fact]
    public void Price_and_stage_tables_answer_first_match_and_row_count()
    {
        using var t = new TableHost(
            ("GenerateTable", """{"Elements":[{"GenerateId":1,"PriceValue":100},{"GenerateId":2,"PriceValue":150},{"GenerateId":2,"PriceValue":999}]}"""),
            ("StageParamTable", """{"Elements":[{"Id":1,"GameType":0},{"Id":2,"GameType":1},{"Id":2}]}"""));
        var prices = t.Add<GenerateTable>();
        var stages = t.Add<StageParamTable>();
        // Before loading, -1 stands in for the count, which keeps it apart from a real number of
        // rows.
        Assert.Equal(-1, prices.GetMaxStage());
        Assert.Equal(-1, stages.GetMaxStage());
        Assert.Null(prices.GetData(1));

        t.StepUntilLoaded(() => prices.IsLoadComplate && stages.IsLoadComplate);

        // GetMaxStage gives the number of rows, not the highest id: three rows with ids 1, 2 and 2
        // give 3.
        Assert.Equal(3, prices.GetMaxStage());
        // Two rows have GenerateId 2, priced 150 and 999; the earlier one wins.
        Assert.Equal(150, prices.GetData(2)!.PriceValue);
        Assert.Null(prices.GetData(4));
        // Counted the same way: the repeated Id 2 still adds a row, while GetData(3) finds
        // nothing.
        Assert.Equal(3, stages.GetMaxStage());
        Assert.Equal(1, stages.GetData(2)!.GameType);
        Assert.Null(stages.GetData(3));
    }

    [Fact]
    public void Unit_parameters_keep_file_order_and_read_both_float_columns()
    {
        // The kinds stand in the order 1, 0, 2, and LevelUpModel is written as 2.0, 1 and -1, so
        // both decimal and whole notation must be read as float.
        using var t = new TableHost(("CharaParamTable", """
            {"Elements":[
              {"CharacterType":1,"HP":130,"Attack":26,"AttackDelay":0.75,"Level":2,"LevelUpModel":2.0},
              {"CharacterType":0,"ModelId":5,"HP":60,"Attack":12,"GetMoney":3,"Level":1,"LevelUpModel":1},
              {"CharacterType":2,"HP":1,"LevelUpModel":-1}
            ]}
            """));
        var table = t.Add<CharaParamTable>();
        Assert.Null(table.GetData());
        Assert.Null(table.SearchData(CharacterType.Player_1));
        t.StepUntilLoaded(() => table.IsLoadComplate);

        var rows = table.GetData()!;
        Assert.Equal(new[] { 1, 0, 2 }, rows.Select(r => r.CharacterType));
        rows.Clear(); // a copy: the table keeps its rows
        Assert.Equal(3, table.GetData()!.Count);

        // Found by its CharacterType of 1, not by position: Player_2 is the first row here and
        // Player_1 the second. ModelId is missing from this row and reads as 0.
        var second = table.SearchData(CharacterType.Player_2)!;
        Assert.Equal(130, second.HP);
        Assert.Equal(0.75f, second.AttackDelay);
        Assert.Equal(2f, second.LevelUpModel);
        Assert.Equal(0, second.ModelId);
        var first = table.SearchData(CharacterType.Player_1)!;
        Assert.Equal((5, 3, 1f), (first.ModelId, first.GetMoney, first.LevelUpModel));
        Assert.Null(table.SearchData(CharacterType.Enemy_4));
    }

    /// <summary>
    /// Each entry is a table text, null for no resource at all, and the start of the expected
    /// problem. A fractional or quoted number is refused for a whole-number column, and the last
    /// text lacks its closing brace. The messages are compared by their beginning, so the parser's
    /// own details may follow.
    /// </summary>
    public static TheoryData<string?, string> BrokenTables => new()
    {
        { null, "the resource is missing" },
        { "", "invalid JSON" },
        { "not json", "invalid JSON at line 1" },
        { "[1,2]", "invalid JSON" },
        { "{}", "not a JSON object with an \"Elements\" array" },
        { "{\"Elements\":null}", "not a JSON object with an \"Elements\" array" },
        { "{\"Elements\":{}}", "invalid JSON" },
        { "{\"Elements\":[null]}", "row 0 of \"Elements\" is not an object" },
        { "{\"Elements\":[{\"GenerateId\":1.5}]}", "invalid JSON" },
        { "{\"Elements\":[{\"GenerateId\":\"1\"}]}", "invalid JSON" },
        { "{\"Elements\":[{\"GenerateId\":1}]", "invalid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_never_completes_and_is_named_in_the_log_and_on_screen(string? json, string problem)
    {
        using var t = json is null ? new TableHost() : new TableHost(("GenerateTable", json));
        var table = t.Add<GenerateTable>();
        t.Host.Step(10);

        Assert.False(table.IsLoadComplate);
        // The count stays at its not-loaded value, so a failed table cannot be taken for an empty
        // one.
        Assert.Equal(-1, table.GetMaxStage());
        // Ten frames pass after the failure, yet there is one error: the load is not reported
        // again each frame.
        var error = Assert.Single(t.Host.Log.Messages(LogLevel.Error));
        Assert.StartsWith("Data table DataTable/GenerateTable.json could not be loaded: " + problem, error);
        var screen = Objects.FindFirstObjectOfType<TableErrorScreen>();
        Assert.NotNull(screen);
        Assert.StartsWith("DataTable/GenerateTable.json: " + problem, screen!.Detail);
    }

    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("/dev/zero", "a character device")]
    public void Something_in_a_tables_place_that_is_not_a_file_is_refused_without_reading_it(string what, string description)
    {
        // Elsewhere the test returns at once and counts as passed without having checked anything.
        if (!OperatingSystem.IsLinux()) return; // FIFOs and /dev/zero as Linux has them
        using var t = new TableHost();
        string path = t.TablePath("GenerateTable");
        if (what == "fifo")
        {
            using var mk = System.Diagnostics.Process.Start("mkfifo", path);
            // The FIFO must exist before the host looks for the table, or the test would only see
            // a missing file.
            mk.WaitForExit();
        }
        else
        {
            // The table's path is a link here, so the check has to judge the link's target to
            // report a character device.
            File.CreateSymbolicLink(path, what);
        }
        var table = t.Add<GenerateTable>();
        t.Host.Step(10); // opened, a FIFO blocks this frame for good and /dev/zero fills the memory

        Assert.False(table.IsLoadComplate);
        var errors = t.Host.Log.Messages(LogLevel.Error).ToList();
        // The order matters: the resource reader refuses the path first, and the table then sees
        // no resource and reports it as missing.
        Assert.Equal($"Cannot read resource {path}: it is {description}, not a file", errors[0]);
        Assert.Equal("Data table DataTable/GenerateTable.json could not be loaded: the resource is missing", errors[1]);
    }

    /// <summary>
    /// Two rows without the enclosing brackets, to be spliced into an array. They are valid by
    /// themselves, kind 0 levelling up to 1 and kind 1 ending the chain with -1, so the row added
    /// after them, row 2, is the only one at fault.
    /// </summary>
    private const string Kinds01 = """{"CharacterType":0,"LevelUpModel":1},{"CharacterType":1,"LevelUpModel":-1}""";

    /// <summary>Tables that parse but whose rows the game cannot play: file, text, the problem named on screen.</summary>
    public static TheoryData<string, string, string> UnusableTables => new()
    {
        { "CharaParamTable", """{"Elements":[]}""", "the table has no rows" },
        { "CharaParamTable", """{"Elements":[{"CharacterType":0,"LevelUpModel":-1},{"CharacterType":2,"LevelUpModel":-1}]}""",
            "no row for CharacterType 1 (Player_2); the kinds must run from 0 without gaps" },
        { "CharaParamTable", """{"Elements":[""" + Kinds01 + """,{"CharacterType":1}]}""",
            "row 2: CharacterType 1 (Player_2) appears again (first in row 1)" },
        { "CharaParamTable", """{"Elements":[{"CharacterType":12}]}""", "row 0: CharacterType 12 is not a unit kind (0 to 10)" },
        { "CharaParamTable", """{"Elements":[{"CharacterType":0,"LevelUpModel":14.0}]}""",
            "row 0 (CharacterType 0): LevelUpModel 14 is neither -1 nor a player kind of the table" },
        { "CharaParamTable", """{"Elements":[{"CharacterType":0,"LevelUpModel":1.0}]}""",
            "row 0 (CharacterType 0): LevelUpModel 1 is neither -1 nor a player kind of the table" },
        { "CharaParamTable", """{"Elements":[""" + Kinds01 + """,{"CharacterType":2,"HP":-5}]}""", "row 2 (CharacterType 2): HP is -5; it must be 0 or more" },
        { "CharaParamTable", """{"Elements":[{"CharacterType":0,"Attack":-1,"LevelUpModel":-1}]}""", "row 0 (CharacterType 0): Attack is -1; it must be 0 or more" },
        { "CharaParamTable", """{"Elements":[{"CharacterType":0,"GetMoney":-3,"LevelUpModel":-1}]}""", "row 0 (CharacterType 0): GetMoney is -3; it must be 0 or more" },
        { "StageParamTable", """{"Elements":[]}""", "the table has no stages" },
        { "GenerateTable", """{"Elements":[]}""", "the table has no prices" },
        { "GenerateTable", """{"Elements":[{"GenerateId":1,"PriceValue":10},{"GenerateId":2,"PriceValue":-10}]}""",
            "row 1 (GenerateId 2): PriceValue is -10; it must be 0 or more" },
        { "StageDataTable", """{"Elements":[{"Id":7,"StageId":1,"AreaId":1,"Y":0,"X_0":-1,"X_1":-1,"X_2":15}]}""",
            "row 0 (Id 7): X_2 is 15, not -1 (empty), a unit kind (0 to 10) or 11 (a present box)" },
        { "StageDataTable", """{"Elements":[{"Id":3,"X_4":-2}]}""", "row 0 (Id 3): X_4 is -2, not -1 (empty), a unit kind (0 to 10) or 11 (a present box)" },
        { "StageDataTable", """{"Elements":[{"Id":4,"StageId":2,"Y":3}]}""", "row 0 (Id 4): Y is 3, not a player row of stage 2 (0 to 2)" },
        { "StageDataTable", """{"Elements":[{"Id":1,"StageId":1,"AreaId":1,"Y":0},{"Id":2,"StageId":1,"AreaId":1,"Y":2}]}""",
            "row 1 (Id 2): Y is 2, not an enemy row of stage 1 (0 to 1)" },
        { "StageDataTable", """{"Elements":[{"Id":1,"StageId":1,"AreaId":1,"Y":-1}]}""", "row 0 (Id 1): Y is -1, not an enemy row of stage 1 (0 to 0)" },
        { "StageDataTable", """{"Elements":[{"Id":1,"StageId":1,"AreaId":1,"Y":1},{"Id":2,"StageId":2,"AreaId":1,"Y":0},{"Id":3,"StageId":1,"AreaId":1,"Y":1}]}""",
            "row 2 (Id 3): enemy row 1 of stage 1 is laid out again (first in row 0)" },
        { "StageDataTable", """{"Elements":[{"Id":1,"StageId":1,"Y":2},{"Id":2,"StageId":1,"AreaId":1},{"Id":3,"StageId":1,"Y":2}]}""",
            "row 2 (Id 3): player row 2 of stage 1 is laid out again (first in row 0)" },
    };

    [Theory]
    [MemberData(nameof(UnusableTables))]
    public void A_table_whose_rows_the_game_cannot_use_is_broken_and_names_the_row_and_the_problem(string file, string json, string problem)
    {
        using var t = new TableHost((file, json));
        // Adds the component that reads the given file and keeps a way to ask for its flag after
        // the frames have run. The last arm takes any other name as GenerateTable, so data for a
        // further table needs an arm of its own.
        Func<bool> loaded = file switch
        {
            "CharaParamTable" => LoadFlag(t.Add<CharaParamTable>()),
            "StageParamTable" => LoadFlag(t.Add<StageParamTable>()),
            "StageDataTable" => LoadFlag(t.Add<StageDataTable>()),
            _ => LoadFlag(t.Add<GenerateTable>()),
        };
        t.Host.Step(10);

        Assert.False(loaded());
        // Compared whole, unlike the parse errors above, so a changed wording of a row problem
        // must be changed in the data too.
        Assert.Equal($"Data table DataTable/{file}.json could not be loaded: {problem}", Assert.Single(t.Host.Log.Messages(LogLevel.Error)));
        Assert.Equal($"DataTable/{file}.json: {problem}", Assert.Single(ScreensOf(t.Host)).Detail);
    }

    [Fact]
    public void A_layout_placing_a_kind_the_unit_table_lacks_is_broken_once_the_unit_table_has_loaded()
    {
        // The unit table has kinds 0 and 1 only. In the layout row, 11 is a present box and
        // passes, while 7 is a valid kind in itself but has no row in the unit table, so X_1 is
        // the cell named.
        using var t = new TableHost(
            ("CharaParamTable", """{"Elements":[""" + Kinds01 + """]}"""),
            ("StageDataTable", """{"Elements":[{"Id":1,"StageId":1,"AreaId":1,"X_0":11,"X_1":7,"X_2":-1,"X_3":-1,"X_4":-1}]}"""));
        // The layouts are added before the units, so the check across the two tables must not
        // depend on the layout being loaded last.
        var layouts = t.Add<StageDataTable>();
        var units = t.Add<CharaParamTable>();
        t.Host.Step(10);

        Assert.True(units.IsLoadComplate);
        Assert.False(layouts.IsLoadComplate);
        // Tells a refused layout from one still waiting for the unit table, as IsLoadComplate is
        // false for both.
        Assert.True(layouts.IsLoadFailed);
        Assert.Equal("DataTable/StageDataTable.json: row 0 (Id 1): X_1 is 7 (Enemy_1), a kind the unit table does not have",
            Assert.Single(ScreensOf(t.Host)).Detail);
    }

    /// <summary>
    /// Returns a function, not the flag's value, because the flag is read only after the frames
    /// have run. The constraints repeat those of the table base class, which lets one helper take
    /// any table component.
    /// </summary>
    private static Func<bool> LoadFlag<TSelf, TRow>(DataTableComponent<TSelf, TRow> table)
        where TSelf : DataTableComponent<TSelf, TRow>
        where TRow : class => () => table.IsLoadComplate;

    [Fact]
    public void Several_broken_tables_share_one_screen_and_a_good_table_still_loads()
    {
        // The layout text breaks off after its first brace, and GenerateTable gets no text at all,
        // so two tables fail for different reasons beside a good one.
        using var t = new TableHost(("StageParamTable", """{"Elements":[{"Id":1}]}"""), ("StageDataTable", "{"));
        var good = t.Add<StageParamTable>();
        t.Add<StageDataTable>();
        t.Add<GenerateTable>();
        t.Host.Step(10);

        Assert.True(good.IsLoadComplate);
        var screen = Assert.Single(ScreensOf(t.Host));
        var lines = screen.Detail.Split('\n');
        // One line for each broken table. The checks below look for each line anywhere, so the
        // order of the failures does not matter.
        Assert.Equal(2, lines.Length);
        Assert.Contains(lines, l => l.StartsWith("DataTable/StageDataTable.json: invalid JSON", StringComparison.Ordinal));
        Assert.Contains("DataTable/GenerateTable.json: the resource is missing", lines);
    }

    /// <summary>
    /// Collects the screens on root objects of the active scene, so that Assert.Single also catches
    /// a second screen, which a find-first lookup would hide. A screen placed on a child object or
    /// in the persistent scene would not be seen here.
    /// </summary>
    private static IEnumerable<TableErrorScreen> ScreensOf(HeadlessHost host) =>
        host.Runtime.ActiveScene.Roots.Select(r => r.GameObject.GetComponent<TableErrorScreen>()).Where(s => s is not null)!;
}
