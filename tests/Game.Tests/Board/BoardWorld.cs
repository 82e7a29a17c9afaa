using System.Numerics;
using Analytics.Sdk;
using Common.AudioManagment;
using Common.EffectManagment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

namespace MergeLanes.Game.Tests.Board;

/// <summary>
/// The real game on the shipped tables in a headless host, brought to the merge phase, with the
/// player's ways in: tapping the recruit button and dragging units between projected cell centres.
/// </summary>
internal sealed class BoardWorld : IDisposable
{
    public BoardWorld(string? dataDirectory = null, SaveData? save = null, int seed = 12345)
    {
        Host = new HeadlessHost(new HeadlessOptions { DataDirectory = dataDirectory, Seed = seed });
        if (save is not null) WriteSave(Host.DataDirectory, save);
        PublisherSdk.SetReadyDelay(Host.Runtime, 0f);
        GameLauncher.Boot(Host.Runtime);
        Assert.True(Host.StepUntil(() => Objects.FindFirstObjectOfType<CharacterGenerator>() is not null, 60));
        EnsureUnitPools(Objects.FindFirstObjectOfType<CharacterGenerator>()!);
        EnsureEffectsAndSounds();
        Assert.True(Host.StepUntil(() => State == GameMain.GameState.GameStart, 600), $"stuck in {State}");
        Host.Pointer.Tap(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));
        Assert.True(Host.StepUntil(() => State == GameMain.GameState.Title, 600), $"stuck in {State}");
        Host.Step(2);
        Device.Clear(); // the start overlay's tap sound
    }

    public HeadlessHost Host { get; }
    public GameMain Main => GameMain.Instance!;
    public GameMain.GameState State => GameMain.Instance?.CurrentState ?? GameMain.GameState.none;
    public Stage Stage => Main.Stage!;
    public GameUI Hud => Main.m_GameUI!;
    public GameParam Param => GameParam.Instance!;
    public CharacterGenerator Generator => CharacterGenerator.Instance!;
    public string SavePath => Path.Combine(Host.DataDirectory, SaveDataManager.SAVE_FILE_NAME);

    public Character? UnitAt(int x, int y) => Stage.GetPlayerCell(x, y)!.GetCharacter();

    public CharacterType TypeAt(int x, int y) => UnitAt(x, y)?.CharacterType ?? CharacterType.none;

    public Vector2 CellPoint(int x, int y) => ScreenPoint(Stage.GetPlayerCell(x, y)!.Transform.Position);

    public Vector2 ScreenPoint(Vector3 world)
    {
        var s = Main.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void TapRecruit()
    {
        Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(Hud.m_Button!));
        Host.Step(2);
    }

    public bool ButtonIsColour => ((Image)Hud.m_Button!.TargetGraphic!).Sprite == Hud.m_Sprites[(int)GameUI.ImageType.Color];

    /// <summary>Press on one cell, move in steps to another, release there; then let the machine settle. Seven steps never land exactly on a shared cell edge, which two colliders meet.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY, int frames = 7)
    {
        Host.Pointer.Drag(CellPoint(fromX, fromY), CellPoint(toX, toY), frames);
        Host.Step(frames + 4);
    }

    public SaveData ReadSave()
    {
        Assert.True(SaveDataJson.TryParse(File.ReadAllText(SavePath), out var data, out var problem), problem);
        return data!;
    }

    /// <summary>The saved placement as (type, column, row) in file order.</summary>
    public List<(CharacterType, int, int)> SavedPlacement() =>
        (ReadSave().generate_data ?? new List<SaveData.GenerateData>()).Select(d => (d.CharacterType, d.Cell_X, d.Cell_Y)).ToList();

    public static SaveData Save(int coins, int purchases = 0, params (CharacterType Type, int X, int Y)[] units) => new()
    {
        isFirstMoneyGetted = true,
        havingCoin = coins,
        generate_count = purchases,
        generate_data = units.Select(u => new SaveData.GenerateData { CharacterType = u.Type, Cell_X = u.X, Cell_Y = u.Y }).ToList(),
    };

    public static void WriteSave(string directory, SaveData save) =>
        File.WriteAllText(Path.Combine(directory, SaveDataManager.SAVE_FILE_NAME), SaveDataJson.ToJson(save));

    public void Dispose() => Host.Dispose();

    /// <summary>The clips the merge-phase sound player has sent to the headless audio device.</summary>
    public List<SoundPlayer.SoundType> PlayedSounds()
    {
        var device = Device;
        var data = SoundPlayer.Instance!.m_soundData;
        var played = new List<SoundPlayer.SoundType>();
        foreach (var sound in device.Played)
            for (int bit = 0; bit < data.Length; bit++)
                if (data[bit]?.Clip == sound.Clip) played.Add((SoundPlayer.SoundType)(1 << bit));
        return played;
    }

    private NullAudioDevice Device => (NullAudioDevice)Host.Runtime.GetSystem<AudioSystem>().Device;

    // Until the scene carries its effect templates and the merge-phase sound player, give it the game's own.
    private static void EnsureEffectsAndSounds()
    {
        var effects = Objects.FindFirstObjectOfType<EffectManager>();
        if (effects is not null && effects.m_EffectParam is null) effects.m_EffectParam = EffectSetup.CreateEffectParam();
        if (Objects.FindFirstObjectOfType<SoundPlayer>() is null) AudioSetup.CreateSoundPlayer();
    }

    // Until the scene sets up its unit pools, give the generator the game's own unit templates.
    private static void EnsureUnitPools(CharacterGenerator generator)
    {
        if (generator.m_poolList.Count == 0) UnitTemplates.SetUpPools(generator);
    }
}
