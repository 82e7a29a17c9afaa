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
        CopyDirectory(GameWorld.FixtureResources, root);
        File.WriteAllText(Path.Combine(root, "DataTable", "StageDataTable.json"), "{\"Elements\": [ {\"Id\": 1,, } ]}");
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = root });
            GameLauncher.Boot(host.Runtime);
            host.StepSeconds(3f);

            Assert.Equal(LoadWait, GameMain.Instance!.CurrentState);
            var error = Assert.Single(host.Log.Messages(LogLevel.Error));
            Assert.StartsWith("Data table DataTable/StageDataTable.json could not be loaded: invalid JSON at line 1", error);
            var screen = Objects.FindFirstObjectOfType<TableErrorScreen>();
            Assert.NotNull(screen);
            Assert.StartsWith("DataTable/StageDataTable.json: invalid JSON at line 1", screen!.Detail);
            Assert.True(screen.GameObject.ActiveInHierarchy);
            var canvas = screen.GameObject.GetComponent<Canvas>()!;
            var others = host.Runtime.ActiveScene.Roots.Concat(host.Runtime.PersistentScene.Roots)
                .Select(r => r.GameObject.GetComponent<Canvas>()).Where(c => c is not null && c != canvas).ToList();
            Assert.NotEmpty(others);
            Assert.All(others, c => Assert.True(canvas.SortingOrder > c!.SortingOrder, $"{c!.GameObject.Name} draws over the notice"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_scene_values_fit_the_shipped_tables()
    {
        using var host = new HeadlessHost(); // the tables packaged with the game
        GameLauncher.Boot(host.Runtime);
        Assert.True(host.StepUntil(() => GameMain.Instance?.CurrentState == SaveDataLoad, 600));

        var param = GameParam.Instance!;
        Assert.Equal(StageParamTable.Instance!.GetMaxStage(), param.StageMax);
        Assert.NotEmpty(StageDataTable.Instance!.GetDataListFromStageId(param.StageMax)!);
        Assert.Empty(StageDataTable.Instance.GetDataListFromStageId(param.StageMax + 1)!);
        Assert.True(GenerateTable.Instance!.GetData(1)!.PriceValue <= param.FirstCoin, "the starting coins buy the first recruit");
        Assert.Empty(host.Log.Messages(LogLevel.Error));
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }
}
