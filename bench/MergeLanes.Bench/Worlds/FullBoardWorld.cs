using System.Numerics;
using Analytics.Sdk;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

namespace MergeLanes.Bench.Worlds;

/// <summary>
/// The real game on the shipped tables in a headless host: a save with all fifteen cells filled,
/// a stage with twenty-five enemies, brought to the merge phase and, on request, into the run.
/// </summary>
public sealed class FullBoardWorld : IDisposable
{
    /// <summary>Twenty-five enemies of the two strongest kinds and two present boxes: long fights.</summary>
    public const int STAGE = 18;

    /// <summary>From the run-start press to lanes that are all engaged.</summary>
    public const int FRAMES_TO_BATTLE = 60;

    private const int MAX_FRAMES = 3_000;

    private readonly string _dataDirectory;

    public FullBoardWorld(int seed = 12345, bool debugMenu = false)
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "mergelanes-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDirectory);
        File.WriteAllText(Path.Combine(_dataDirectory, SaveDataManager.SAVE_FILE_NAME), SaveDataJson.ToJson(FullSave()));
        Host = new HeadlessHost(new HeadlessOptions { DataDirectory = _dataDirectory, Seed = seed, WriteFilesInBackground = true });
        PublisherSdk.SetReadyDelay(Host.Runtime, 0f);
        GameLauncher.Boot(Host.Runtime, debugMenu);
        Require(Host.StepUntil(() => Objects.FindFirstObjectOfType<GameParam>() is not null, MAX_FRAMES), "no GameParam");
        Objects.FindFirstObjectOfType<GameParam>()!.ForceStage(STAGE);
        Require(Host.StepUntil(() => State == GameMain.GameState.GameStart, MAX_FRAMES), "never reached GameStart");
        Host.Pointer.Tap(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));
        Require(Host.StepUntil(() => State == GameMain.GameState.Title && Main.TitleUi!.EndedFadeIn(), MAX_FRAMES), "never reached the merge phase");
        // The overlay takes touches from the frame after its fade-in ends.
        Host.Step(2);
        Require(Generator.GenerateCharacterCount == 15, $"expected 15 units on the board, found {Generator.GenerateCharacterCount}");
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public GameMain Main => GameMain.Instance!;
    public GameMain.GameState State => GameMain.Instance?.CurrentState ?? GameMain.GameState.none;
    public CharacterGenerator Generator => CharacterGenerator.Instance!;

    /// <summary>Presses the run-start button and steps until the lanes are in battle.</summary>
    public void StartRun(int framesIntoBattle)
    {
        var button = Main.TitleButton!;
        Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(button.Transform));
        Require(Host.StepUntil(() => State == GameMain.GameState.Game, MAX_FRAMES), "the run never started");
        Host.Step(framesIntoBattle);
        Require(State == GameMain.GameState.Game, $"the run ended within {framesIntoBattle} frames ({State})");
    }

    /// <summary>
    /// Plays one battle's first seconds at the game's pace (a frame every 1/60 s). The runtime recompiles hot code
    /// with full optimisation only once some wall time passes without new code to compile; benchmark iterations run
    /// frames far faster than a game shows them, and the world built before each one kept putting that off, so
    /// without this the battle's code stayed unoptimised for dozens of iterations and their means measured mostly that.
    /// </summary>
    public static void WarmUpBattleAtGamePace(int frames = 240)
    {
        using var world = new FullBoardWorld();
        world.StartRun(FRAMES_TO_BATTLE);
        for (int i = 0; i < frames && world.State == GameMain.GameState.Game; i++)
        {
            world.Runtime.Step();
            Thread.Sleep(1000 / 60);
        }
    }

    /// <summary>Where a player cell's centre is on the screen, in pixels from the bottom left.</summary>
    public Vector2 CellPoint(int x, int y)
    {
        var s = Main.MainCamera!.WorldToScreenPoint(Main.Stage!.GetPlayerCell(x, y)!.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A player's placement that fills the board: the strongest in front.</summary>
    public static SaveData FullSave()
    {
        var units = new List<SaveData.GenerateData>();
        CharacterType[] byRow = { CharacterType.Player_7, CharacterType.Player_6, CharacterType.Player_6 };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < GameMain.CELL_X; x++)
                units.Add(new SaveData.GenerateData { CharacterType = byRow[y], Cell_X = x, Cell_Y = y });
        return new SaveData
        {
            isFirstMoneyGetted = true,
            havingCoin = 1_000_000,
            generate_count = 15,
            generate_data = units,
        };
    }

    private static void Require(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException("Bench world: " + what);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
