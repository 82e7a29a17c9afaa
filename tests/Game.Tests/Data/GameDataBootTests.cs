/*
 * Boots the whole game headless on damaged saves or tables and checks the state it reaches, the
 * notices it gives and the files it leaves. A damaged save is copied aside, then replaced or
 * mended, and play goes on to GameStart. A broken table holds the game in LoadWait, and a save
 * placing a unit that the table lacks holds it in SaveDataLoad, with the error screen up and any
 * save given left as it was. Tests that write files work in a temporary directory with a unique
 * name and delete it at the end. The last test runs on the packaged tables instead.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Data;

/// <summary>The whole game started on broken data: what the player sees and what is kept.</summary>
public sealed class GameDataBootTests
{
    [Fact]
    public void A_malformed_save_is_kept_aside_and_the_game_starts_as_new_and_says_so()
    {
        string dir = Path.Combine(Path.GetTempPath(), "mergelanes-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "savedata.json");
        // Breaks off inside a property name, after stage and coins that could still be made out.
        // The coins check below shows that 99999 is not carried over into the new record.
        const string broken = "{\"stage_id\":4,\"havingCoin\":99999,\"generate_da";
        File.WriteAllText(file, broken);
        try
        {
            using var world = new GameWorld(dataDirectory: dir);
            world.StepUntilState(GameStart);

            string aside = Assert.Single(Directory.GetFiles(dir, "savedata.json.unreadable-*"));
            Assert.Equal(broken, File.ReadAllText(aside));
            var warning = Assert.Single(world.Log.Messages(LogLevel.Warning), m => m.StartsWith("Save file ", StringComparison.Ordinal));
            Assert.Contains("is unreadable (invalid JSON", warning);
            Assert.EndsWith($"kept it as {aside} and started a new record", warning);

            // A new game: the first-launch coins are granted and written to a fresh file.
            Assert.Equal(GameParam.Instance!.FirstCoin, GameParam.Instance.HavingCoin);
            // Read while the game is still running, so the new record must be on disk by the time
            // GameStart is reached, not only after shutdown.
            Assert.True(SaveDataJson.TryParse(File.ReadAllText(file), out var saved, out _));
            Assert.True(saved!.isFirstMoneyGetted);
            Assert.Equal(GameParam.Instance.FirstCoin, saved.havingCoin);
            Assert.Empty(world.Errors);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_broken_table_keeps_the_game_loading_and_covers_the_screen_with_the_reason()
    {
        string root = Path.Combine(Path.GetTempPath(), "mergelanes-res-" + Guid.NewGuid().ToString("N"));
        // Works on a copy, as the next line overwrites a table and the fixture directory is shared
        // with other tests.
        CopyDirectory(GameWorld.FixtureResources, root);
        File.WriteAllText(Path.Combine(root, "DataTable", "StageDataTable.json"), "{\"Elements\": [ {\"Id\": 1,, } ]}");
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = root });
            GameLauncher.Boot(host.Runtime);
            host.StepSeconds(3f);

            // Three seconds on, the game is still waiting: one broken table is enough to hold back
            // the start.
            Assert.Equal(LoadWait, GameMain.Instance!.CurrentState);
            var error = Assert.Single(host.Log.Messages(LogLevel.Error));
            Assert.StartsWith("Data table DataTable/StageDataTable.json could not be loaded: invalid JSON at line 1", error);
            var screen = Objects.FindFirstObjectOfType<TableErrorScreen>();
            Assert.NotNull(screen);
            Assert.StartsWith("DataTable/StageDataTable.json: invalid JSON at line 1", screen!.Detail);
            Assert.True(screen.GameObject.ActiveInHierarchy);
            var canvas = screen.GameObject.GetComponent<Canvas>()!;
            // Takes the canvases on root objects of both scenes, since one in the persistent scene
            // could cover the notice as well.
            var others = host.Runtime.ActiveScene.Roots.Concat(host.Runtime.PersistentScene.Roots)
                .Select(r => r.GameObject.GetComponent<Canvas>()).Where(c => c is not null && c != canvas).ToList();
            // Assert.All passes on an empty list, so without this line the order check could
            // succeed with nothing compared.
            Assert.NotEmpty(others);
            Assert.All(others, c => Assert.True(canvas.SortingOrder > c!.SortingOrder, $"{c!.GameObject.Name} draws over the notice"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_save_with_values_the_game_cannot_play_is_mended_and_played()
    {
        string dir = Path.Combine(Path.GetTempPath(), "mergelanes-mend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "savedata.json");
        // An enemy on the player's board, two units on one cell, a debt and a negative purchase count.
        const string hostile = "{\"isFirstMoneyGetted\":true,\"havingCoin\":-30,\"generate_count\":-1,\"generate_data\":[" +
            "{\"CharacterType\":7,\"Cell_X\":0,\"Cell_Y\":0},{\"CharacterType\":1,\"Cell_X\":2,\"Cell_Y\":1},{\"CharacterType\":0,\"Cell_X\":2,\"Cell_Y\":1}]}";
        File.WriteAllText(file, hostile);
        try
        {
            using var world = new GameWorld(dataDirectory: dir);
            world.StepUntilState(GameStart);

            // The enemy, kind 7 on (0,0), is dropped. Player_2 comes first on (2,1) and keeps it,
            // so Player_1, saved on the same cell, is moved to (0,0), now free. Sorting the texts
            // makes the result independent of the order in which units were generated.
            var units = CharacterGenerator.Instance!.GeneratedCharacters.Where(c => c.GameObject.ActiveSelf)
                .Select(c => $"{c.CharacterType}@{c.ParentCell!.m_cellX},{c.ParentCell.m_cellY}").Order();
            Assert.Equal(new[] { "Player_1@0,0", "Player_2@2,1" }, units);
            // A debt and no purchase would leave neither a purchase nor a run for good: the starting coins buy the first unit.
            Assert.Equal(GameParam.Instance!.FirstCoin, GameParam.Instance.HavingCoin);
            Assert.Equal(0, GameParam.Instance.GenerateCount);
            Assert.True(PlayerProgress.Current!.TryGetNextPrice(out int price) && price <= GameParam.Instance.HavingCoin);
            // The coins are mended twice: -30 becomes 0, then 0 with no purchase made becomes the
            // starting amount. That is why the message speaks of 0, not -30.
            Assert.Contains(world.Log.Messages(LogLevel.Warning),
                m => m == $"Save file {file}: havingCoin is 0 before any purchase (generate_count 0); set it to the starting {GameParam.Instance.FirstCoin}");
            Assert.Equal(6, world.Log.Messages(LogLevel.Warning).Count(m => m.StartsWith($"Save file {file}", StringComparison.Ordinal))); // five mends and the copy kept aside
            Assert.Equal(hostile, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "savedata.json.invalid-*"))));
            Assert.True(SaveDataJson.TryParse(File.ReadAllText(file), out var saved, out _));
            // The mended values are written back: the starting coins, a purchase count of 0 and
            // the two remaining units.
            Assert.Equal((GameParam.Instance.FirstCoin, 0, 2), (saved!.havingCoin, saved.generate_count, saved.generate_data!.Count));
            Assert.Empty(world.Errors);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_unit_table_the_game_cannot_use_stops_on_the_error_screen_and_leaves_the_save_alone()
    {
        string root = Path.Combine(Path.GetTempPath(), "mergelanes-res-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(GameWorld.FixtureResources, root);
        File.WriteAllText(Path.Combine(root, "DataTable", "CharaParamTable.json"),
            "{\"Elements\":[{\"CharacterType\":0,\"HP\":10,\"LevelUpModel\":3}]}");
        // The data directory lies inside the copied resources, so the one delete at the end
        // removes both.
        string dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
        const string save = "{\"havingCoin\":77,\"generate_data\":[{\"CharacterType\":4,\"Cell_X\":1,\"Cell_Y\":1}]}";
        File.WriteAllText(Path.Combine(dir, "savedata.json"), save);
        try
        {
            using var world = new GameWorld(dataDirectory: dir, resourceRoot: root);
            world.Host.StepSeconds(3f);

            // The table is refused before the save is judged. The save places kind 4, which this
            // table also lacks, yet the message speaks only of the table's own row.
            Assert.Equal(LoadWait, world.State);
            Assert.Equal("DataTable/CharaParamTable.json: row 0 (CharacterType 0): LevelUpModel 3 is neither -1 nor a player kind of the table",
                TableErrorScreen.Current!.Detail);
            // One file with its old name and text: nothing was copied aside, mended or written
            // over.
            Assert.Equal(new[] { "savedata.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
            Assert.Equal(save, File.ReadAllText(Path.Combine(dir, "savedata.json")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_unit_table_lacking_a_kind_the_save_places_stops_on_the_error_screen_and_leaves_the_save_alone()
    {
        string dir = Path.Combine(Path.GetTempPath(), "mergelanes-lacked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The fixture's unit table has Player_1 and Player_2 only.
        const string save = "{\"isFirstMoneyGetted\":true,\"havingCoin\":77,\"generate_count\":4,\"generate_data\":[" +
            "{\"CharacterType\":1,\"Cell_X\":0,\"Cell_Y\":0},{\"CharacterType\":4,\"Cell_X\":1,\"Cell_Y\":1}]}";
        File.WriteAllText(Path.Combine(dir, "savedata.json"), save);
        try
        {
            // The inner block shuts the game down before the files are checked, so a save written
            // on the way out would be caught too.
            using (var world = new GameWorld(dataDirectory: dir))
            {
                world.Host.StepSeconds(3f);

                // One state further than with a broken table: the tables have loaded, and it is
                // the save that cannot be placed on them.
                Assert.Equal(SaveDataLoad, world.State);
                Assert.Equal("DataTable/CharaParamTable.json: no row for CharacterType 4 (Player_5), which the save places on cell (1, 1)",
                    TableErrorScreen.Current!.Detail);
                // The kind 1 unit could be placed, but the board stays empty: a save is not loaded
                // in part.
                Assert.Empty(CharacterGenerator.Instance!.GeneratedCharacters);
            }

            Assert.Equal(new[] { "savedata.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
            Assert.Equal(save, File.ReadAllText(Path.Combine(dir, "savedata.json")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_scene_values_fit_the_shipped_tables()
    {
        using var host = new HeadlessHost(); // the tables packaged with the game
        GameLauncher.Boot(host.Runtime);
        // The null check lets the condition be asked before GameMain exists; it is then simply
        // false.
        Assert.True(host.StepUntil(() => GameMain.Instance?.CurrentState == SaveDataLoad, 600));

        var param = GameParam.Instance!;
        // StageMax is set apart from the table, so adding or removing a stage row means changing
        // it too.
        Assert.Equal(StageParamTable.Instance!.GetMaxStage(), param.StageMax);
        Assert.NotEmpty(StageDataTable.Instance!.GetDataListFromStageId(param.StageMax)!);
        // An empty list, not null, as the table is loaded: no layout may lie beyond the last
        // stage.
        Assert.Empty(StageDataTable.Instance.GetDataListFromStageId(param.StageMax + 1)!);
        Assert.True(GenerateTable.Instance!.GetData(1)!.PriceValue <= param.FirstCoin, "the starting coins buy the first recruit");
        Assert.Empty(host.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Directories come first because File.Copy does not create them, and the target itself is made
    /// separately in case the source has no subdirectories. File.Copy throws if a file is already
    /// there, so the target should be new.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }
}
