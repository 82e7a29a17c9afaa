using Analytics.Sdk;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Support;

/// <summary>The real game booted in a headless host over small fixture tables.</summary>
public sealed class GameWorld : IDisposable
{
    public static readonly string FixtureResources = Path.Combine(AppContext.BaseDirectory, "FixtureResources");

    /// <summary>The tables the game ships with.</summary>
    public static readonly string ShippedResources = Path.Combine(AppContext.BaseDirectory, "Resources");

    public GameWorld(float readyDelay = 0f, string? dataDirectory = null, string? resourceRoot = null, bool debugMenu = false, bool writeFilesInBackground = false)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoot = resourceRoot ?? FixtureResources,
            DataDirectory = dataDirectory,
            WriteFilesInBackground = writeFilesInBackground,
        });
        PublisherSdk.SetReadyDelay(Host.Runtime, readyDelay);
        GameLauncher.Boot(Host.Runtime, debugMenu);
    }

    public HeadlessHost Host { get; }
    public CaptureLogSink Log => Host.Log;

    public GameMain Main => GameMain.Instance ?? throw new InvalidOperationException("GameMain is not up yet.");

    public GameMain.GameState State => GameMain.Instance?.CurrentState ?? GameMain.GameState.none;

    /// <summary>Steps until the controller is in a state; fails the test if it never gets there.</summary>
    public int StepUntilState(GameMain.GameState state, int maxFrames = 600)
    {
        int start = Host.FrameCount;
        Assert.True(Host.StepUntil(() => State == state, maxFrames), $"never reached {state}; stuck in {State}");
        return Host.FrameCount - start;
    }

    /// <summary>A fresh data directory holding a save file with the record.</summary>
    public static string DataDirectoryWith(SaveData save)
    {
        var dir = Directory.CreateTempSubdirectory("mergelanes-save-").FullName;
        File.WriteAllText(Path.Combine(dir, SaveDataManager.SAVE_FILE_NAME), SaveDataJson.ToJson(save));
        return dir;
    }

    /// <summary>Plays the launch through to the merge phase: waits for the start overlay and taps it.</summary>
    public void StepToTitle()
    {
        StepUntilState(GameMain.GameState.GameStart);
        TapStartOverlay();
        StepUntilState(GameMain.GameState.Title, 200);
    }

    /// <summary>The player's units as (type, column, row), column by column.</summary>
    public List<(CharacterType, int, int)> Board()
    {
        var list = new List<(CharacterType, int, int)>();
        for (int x = 0; x < GameMain.CELL_X; x++)
            for (int y = 0; y < 3; y++)
                if (Main.Stage!.GetPlayerCell(x, y)!.GetCharacter() is { } unit) list.Add((unit.CharacterType, x, y));
        return list;
    }

    /// <summary>The save file in the data directory, which must parse.</summary>
    public SaveData ReadSave()
    {
        var text = File.ReadAllText(Path.Combine(Host.DataDirectory, SaveDataManager.SAVE_FILE_NAME));
        Assert.True(SaveDataJson.TryParse(text, out var save, out var problem), problem);
        return save!;
    }

    /// <summary>Taps the start overlay as the player would.</summary>
    public void TapStartOverlay()
    {
        Host.Pointer.Tap(new System.Numerics.Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));
    }

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
