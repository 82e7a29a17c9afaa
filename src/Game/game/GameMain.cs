using System.Numerics;
using Common.EffectManagment;
using Common.Singleton;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// The main game controller: samples the input and runs its state function every frame, and holds the
/// scene's main parts. A state function returns the next state (none = stay), which runs from the next frame.
/// </summary>
public partial class GameMain : Behaviour
{
    public enum GameState
    {
        none = 0,
        Init = 1,
        LoadWait = 2,
        SaveDataLoad = 3,
        FadeIn = 4,
        FadeInWait = 5,
        GameStart = 6,
        GameStartFade = 7,
        Title = 8,
        Game = 9,
        Goal = 10,
        Success = 11,
        Failed = 12,
        Bonus = 13,
        Reset = 14,
        CameraReset = 15,
        MAX = 16,
    }

    public const int CELL_X = 5;
    public const int CELL_Y = 3;
    public const string PLAYER_TAG = "Player";
    public const string ENEMY_TAG = "Enemy";

    // Per thread: each test thread runs its own game world.
    [ThreadStatic] private static GameMain? m_instance;

    internal TitleUi? m_title;
    internal Button? m_TitleButton;
    internal GameStartUi? m_gameStartUi;
    internal GameUI? m_GameUI;
    internal ResultUi? m_result;
    internal Camera?[] m_cameraMains = Array.Empty<Camera?>();
    internal Camera? m_uiCamera;
    internal TapMain? m_tapMain;
    internal Stage? m_stage;
    internal RungameManager? m_RungameManager;
    internal GameCamera? m_gameCamera;
    private GameInput m_gameInput = new();
    private readonly PlayControls m_playControls = new();
    private GameState m_state;
    private Func<GameState>?[] m_func = Array.Empty<Func<GameState>?>();
    private bool m_isRetry;

    public static GameMain? Instance => m_instance.OrNull();

    public TitleUi? TitleUi => m_title;
    public Button? TitleButton => m_TitleButton;
    public Stage? Stage => m_stage;

    public Camera? MainCamera
    {
        get
        {
            var param = GameParam.Instance;
            int index = param.IsPresent() ? (int)param.CameraType : 0;
            return index >= 0 && index < m_cameraMains.Length ? m_cameraMains[index] : null;
        }
    }

    public GameState CurrentState => m_state;

    public GameInput GetGameInput() => m_gameInput;

    public PlayControls GetPlayControls() => m_playControls;

    public void ChangeState(GameState state) => m_state = state;

    internal static void ResetStatics() => m_instance = null;

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        Input.MultiTouchEnabled = false;
        m_isRetry = false;
        m_gameInput = new GameInput();
        m_instance = this;
        m_state = GameState.Init;
        m_func = new Func<GameState>?[(int)GameState.MAX];
        m_func[(int)GameState.Init] = Init;
        m_func[(int)GameState.LoadWait] = LoadWait;
        m_func[(int)GameState.SaveDataLoad] = SaveDataLoad;
        m_func[(int)GameState.FadeIn] = FadeIn;
        m_func[(int)GameState.FadeInWait] = FadeInWait;
        m_func[(int)GameState.GameStart] = GameStart;
        m_func[(int)GameState.GameStartFade] = GameStartFade;
        m_func[(int)GameState.Title] = Title;
        m_func[(int)GameState.Game] = Game;
        m_func[(int)GameState.Goal] = Goal;
        m_func[(int)GameState.Success] = Success;
        m_func[(int)GameState.Failed] = Failed;
        m_func[(int)GameState.Bonus] = Bonus;
        m_func[(int)GameState.Reset] = Reset;
        m_func[(int)GameState.CameraReset] = CameraReset;
    }

    protected override void Update()
    {
        m_gameInput.InputUpdate();
        m_playControls.InputUpdate();
        ControlsUpdate();
        _Update();
    }

    public void _Update()
    {
        var func = m_func[(int)m_state];
        if (func is null) return;
        var next = func();
        if (next != GameState.none && next != m_state) m_state = next;
    }

    public void StartPlayerCharaRun(int lane)
    {
        if (m_RungameManager.IsPresent()) m_RungameManager.StartPlayerCharaRun(lane);
    }

    public void SetAnimationLaneCharas(AnimController.AnimState animState, int laneIndex)
    {
        if (m_RungameManager.IsPresent()) m_RungameManager.SetAnimationLaneChara(animState, laneIndex);
        else Log.Warning("GameMain has no run manager: lane " + laneIndex + " keeps its animation");
    }

    private void StageDataLoad(int stageId)
    {
        var table = StageDataTable.Instance;
        if (!table.IsPresent())
        {
            Missing(nameof(StageDataTable));
            return;
        }
        if (!m_stage.IsPresent())
        {
            Missing(nameof(Stage));
            return;
        }
        int n = table.GetCountEnemyArea(stageId);
        var lastCellPos = Vector3.Zero;
        m_stage.CreateCell(CELL_X, CELL_Y, ref lastCellPos, n);
        var rows = table.GetDataListFromStageId(stageId);
        if (rows is not null)
        {
            foreach (var row in rows)
            {
                PlaceLayoutValue(row.X_0, 0, row);
                PlaceLayoutValue(row.X_1, 1, row);
                PlaceLayoutValue(row.X_2, 2, row);
                PlaceLayoutValue(row.X_3, 3, row);
                PlaceLayoutValue(row.X_4, 4, row);
            }
        }
        var saves = SaveDataManager.Instance;
        var generateData = saves.IsPresent() ? saves.SaveData?.generate_data : null;
        if (generateData is { Count: > 0 })
            foreach (var entry in generateData)
                m_stage.CreateCharacter(entry.CharacterType, false, entry.Cell_X, entry.Cell_Y);
        if (m_RungameManager.IsPresent() && m_RungameManager.GoalTrans.IsPresent())
            m_RungameManager.GoalTrans.Position = new Vector3(0f, lastCellPos.Y, lastCellPos.Z + m_RungameManager.GoalOffset.Z);
        PrepareBattleEffects();
    }

    /// <summary>
    /// Fills the effect pools, emptied by the reset before this build, to what the stage's battle can play at once:
    /// per lane one enemy strike, one hit on each enemy kind there, two falls (both sides of a blow) and one box opening.
    /// The coin pop-ups, kept across stages, are topped up from the layout too: two per lane with enemies (both sides
    /// of a blow launch one, and all lanes can meet in one frame) and one per box.
    /// </summary>
    private void PrepareBattleEffects()
    {
        var effects = EffectManager.Instance;
        var generator = CharacterGenerator.Instance;
        if (!effects.IsPresent() || !generator.IsPresent()) return;
        int crow = 0, hitLow = 0, hitHigh = 0, present = 0, boxes = 0;
        foreach (var lane in generator.LaneDatas)
        {
            bool low = false, high = false;
            foreach (var enemy in lane.EnemyCharaList)
            {
                if (!enemy.IsPresent()) continue;
                var kind = enemy.CharacterType;
                low |= kind == CharacterType.Enemy_1 || kind == CharacterType.Enemy_2;
                high |= kind == CharacterType.Enemy_3 || kind == CharacterType.Enemy_4;
            }
            if (low || high) crow++;
            if (low) hitLow++;
            if (high) hitHigh++;
            if (lane.PresentBoxList.Count > 0) present++;
            boxes += lane.PresentBoxList.Count;
        }
        effects.Prepare([
            (EffectParam.EffectType.Crow, crow),
            (EffectParam.EffectType.AttackTo_1_2, hitLow),
            (EffectParam.EffectType.AttackTo_3_4, hitHigh),
            (EffectParam.EffectType.Death, crow * 2),
            (EffectParam.EffectType.GetPresent, present),
        ]);
        if (m_GameUI.IsPresent()) m_GameUI.PrepareGetMoneyUIs(crow * 2 + boxes);
    }

    /// <summary>
    /// Makes the "+N" texts of the coming battle's coin pop-ups before its first blow: each unit's and enemy's reward and
    /// each box's, read once the board is final.
    /// </summary>
    private static void PrepareCoinTexts()
    {
        var generator = CharacterGenerator.Instance;
        if (!generator.IsPresent()) return;
        foreach (var lane in generator.LaneDatas)
        {
            foreach (var unit in lane.PlayerCharaList)
                if (unit.IsPresent() && unit.Param is { } param) GetMoneyUI.PlusText(param.GetMoney);
            foreach (var enemy in lane.EnemyCharaList)
                if (enemy.IsPresent() && enemy.Param is { } param) GetMoneyUI.PlusText(param.GetMoney);
            foreach (var box in lane.PresentBoxList)
                if (box.IsPresent()) GetMoneyUI.PlusText(box.m_GetMoneyValue);
        }
    }

    // A manager or scene part that has gone is a programmer error: it is logged and the step stays put.
    private GameState Missing(string what)
    {
        Log.Error("GameMain " + m_state + ": " + what + " is missing");
        return GameState.none;
    }

    private void PlaceLayoutValue(int value, int column, StageDataTable.Data row)
    {
        var stage = m_stage;
        if (value == (int)CharacterType.none || !stage.IsPresent()) return;
        if (value == (int)CharacterType.PresentBox) stage.CreatePresentBox(column, row.Y);
        else stage.CreateCharacter((CharacterType)value, row.AreaId == (int)AreaId.Enemy, column, row.Y);
    }
}
