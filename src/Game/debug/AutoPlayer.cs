using System.Globalization;
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// A simple player for demonstrations, soaks and the balance runs. It plays through the real pointer:
/// taps the start overlay, merges equal units by dragging them, recruits while it can, starts the run,
/// and presses next or retry. It waits for each gesture to be played out before it picks the next one.
/// </summary>
public class AutoPlayer : Behaviour
{
    /// <summary>One finished attempt at a stage, as the bot saw it.</summary>
    public readonly record struct StageResult(int Stage, bool Won, int Attempt, int Purchases, int HighestLevel, int Coins);

    // Seven steps never stop on a shared cell edge, where two cell colliders meet and the drag would end.
    private const int DRAG_FRAMES = 7;

    internal ScriptedPointer? m_pointer;

    /// <summary>Merge equal units; off gives a deliberately weak board.</summary>
    internal bool m_merge = true;

    /// <summary>Before the run, gather the strongest units into whole lanes, the easiest lanes first.</summary>
    internal bool m_arrange = true;

    /// <summary>Purchases allowed per attempt at a stage.</summary>
    internal int m_purchasesPerAttempt = int.MaxValue;

    /// <summary>Real seconds between gestures, so a watcher can follow; 0 acts as fast as the game allows.</summary>
    internal float m_actionInterval = 0.3f;

    /// <summary>Called once per finished run, won or lost.</summary>
    internal Action<StageResult>? m_onResult;

    private float m_wait;
    private GameMain.GameState m_seenState;
    private int m_attemptStage;
    private int m_attempt;
    private int m_purchases;
    private int m_highestLevel;
    private bool m_stuckReported;
    private readonly StageCell?[] m_targets = new StageCell?[GameMain.CELL_X * GameMain.CELL_Y];
    private readonly Character?[] m_units = new Character?[GameMain.CELL_X * GameMain.CELL_Y];
    private readonly int[] m_laneOrder = new int[GameMain.CELL_X];
    private readonly int[] m_laneHp = new int[GameMain.CELL_X];

    public int Wins { get; private set; }
    public int Losses { get; private set; }

    /// <summary>Puts a bot that drives <paramref name="pointer"/> into the running game; it survives scene loads.</summary>
    public static AutoPlayer Attach(ScriptedPointer pointer, float actionInterval = 0.3f)
    {
        var obj = new GameObject("AutoPlayer");
        Objects.DontDestroyOnLoad(obj);
        var bot = obj.AddComponent<AutoPlayer>();
        bot.m_pointer = pointer;
        bot.m_actionInterval = actionInterval;
        return bot;
    }

    protected override void Update()
    {
        var main = GameMain.Instance;
        if (!main.IsPresent() || m_pointer is null) return;
        var state = main.CurrentState;
        if (state != m_seenState)
        {
            OnStateChanged(state);
            m_seenState = state;
        }
        // A gesture is still being played out.
        if (m_pointer.PendingFrames > 0) return;
        if (m_wait > 0f)
        {
            m_wait -= Time.UnscaledDeltaTime;
            return;
        }
        bool acted = state switch
        {
            GameMain.GameState.GameStart => TapStart(main),
            GameMain.GameState.Title => PlayMergePhase(main),
            GameMain.GameState.Bonus => PressResultButton(main),
            _ => false,
        };
        if (acted) m_wait = m_actionInterval;
    }

    private void OnStateChanged(GameMain.GameState state)
    {
        var param = GameParam.Instance;
        if (!param.IsPresent()) return;
        if (state == GameMain.GameState.Title && m_seenState != GameMain.GameState.Title)
        {
            if (param.CurrentStage != m_attemptStage)
            {
                m_attemptStage = param.CurrentStage;
                m_attempt = 0;
            }
            m_attempt++;
            // Let a watcher take in the board before the first gesture.
            m_wait = m_actionInterval * 3f;
            m_purchases = 0;
            m_highestLevel = 0;
            m_stuckReported = false;
        }
        if (state is not (GameMain.GameState.Success or GameMain.GameState.Failed)) return;
        bool won = state == GameMain.GameState.Success;
        if (won) Wins++;
        else Losses++;
        var result = new StageResult(param.CurrentStage, won, m_attempt, m_purchases, m_highestLevel, param.HavingCoin);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[AutoPlay] stage {0} {1} (attempt {2}, {3} bought, best level {4}, {5} coins)",
            result.Stage, won ? "cleared" : "lost", result.Attempt, result.Purchases, result.HighestLevel, result.Coins));
        m_onResult?.Invoke(result);
    }

    private bool TapStart(GameMain main)
    {
        var start = main.m_gameStartUi;
        if (!start.IsPresent() || start.IsFade || start.EndedFadeOut()) return false;
        Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        return true;
    }

    private bool PlayMergePhase(GameMain main)
    {
        var title = main.TitleUi;
        if (!title.IsPresent() || !title.EndedFadeIn()) return false;
        // Cells are aimed at through the camera; after a run it is still swinging back to the board.
        if (main.m_gameCamera.IsPresent() && main.m_gameCamera.IsCameraBlending()) return false;
        var stage = main.Stage;
        var camera = main.MainCamera;
        if (!stage.IsPresent() || !camera.IsPresent()) return false;
        NoteHighestLevel(stage);

        if (m_merge && FindMerge(stage, out var from, out var onto))
        {
            Drag(camera, from, onto);
            return true;
        }
        var recruit = FindRecruitButton(main);
        if (m_purchases < m_purchasesPerAttempt && main.Progress.CanBuy() && recruit.IsPresent())
        {
            m_purchases++;
            Tap(RectTransformUtility.GetScreenCenter(recruit));
            return true;
        }
        var run = main.TitleButton;
        if (m_arrange && FindArrangeMove(stage, out from, out onto))
        {
            Drag(camera, from, onto);
            return true;
        }
        if (run.IsPresent() && run.GameObject.ActiveInHierarchy)
        {
            Tap(RectTransformUtility.GetScreenCenter(run));
            return true;
        }
        if (!m_stuckReported)
        {
            m_stuckReported = true;
            Log.Warning("[AutoPlay] nothing to buy and no run button: the bot waits.");
        }
        return false;
    }

    private bool PressResultButton(GameMain main)
    {
        var result = main.m_result;
        if (!result.IsPresent()) return false;
        var next = Visible(result.m_nextButton);
        var button = next.IsPresent() ? next : Visible(result.m_retryButton);
        if (!button.IsPresent()) return false;
        Tap(RectTransformUtility.GetScreenCenter(button.Transform));
        return true;
    }

    private static GameObject? Visible(GameObject? obj) => obj.IsPresent() && obj.ActiveInHierarchy ? obj : null;

    // The lowest mergeable pair first; the unit further back is dragged onto the one in front,
    // so the stronger result leads its lane.
    private static bool FindMerge(Stage stage, out StageCell from, out StageCell onto)
    {
        from = onto = null!;
        int bestLevel = int.MaxValue;
        for (int a = 0; a < GameMain.CELL_X * GameMain.CELL_Y; a++)
        {
            var cellA = stage.GetPlayerCell(a % GameMain.CELL_X, a / GameMain.CELL_X);
            var unitA = UnitOn(cellA);
            if (!cellA.IsPresent() || !unitA.IsPresent() || unitA.Param is not { } pa || pa.LevelUpModel == CharacterType.none) continue;
            if (pa.Level >= bestLevel) continue;
            for (int b = a + 1; b < GameMain.CELL_X * GameMain.CELL_Y; b++)
            {
                var cellB = stage.GetPlayerCell(b % GameMain.CELL_X, b / GameMain.CELL_X);
                var unitB = UnitOn(cellB);
                if (!cellB.IsPresent() || !unitB.IsPresent() || unitB.CharacterType != unitA.CharacterType) continue;
                bestLevel = pa.Level;
                bool bIsFurtherBack = cellB.Cell_Y > cellA.Cell_Y;
                from = bIsFurtherBack ? cellB : cellA;
                onto = bIsFurtherBack ? cellA : cellB;
                break;
            }
        }
        return bestLevel != int.MaxValue;
    }

    // Only lanes that hold units have to be won, so a few full, strong lanes beat many thin ones.
    // Units sorted by level fill the lanes with the least enemy health first, front row first.
    private bool FindArrangeMove(Stage stage, out StageCell from, out StageCell onto)
    {
        from = onto = null!;
        int count = 0;
        for (int i = 0; i < m_units.Length; i++)
        {
            var unit = UnitOn(stage.GetPlayerCell(i % GameMain.CELL_X, i / GameMain.CELL_X));
            if (unit.IsPresent()) m_units[count++] = unit;
        }
        for (int i = count; i < m_units.Length; i++) m_units[i] = null;
        // Insertion sort, strongest first; ties keep board order so the plan is stable between frames.
        for (int i = 1; i < count; i++)
        {
            var u = m_units[i];
            int level = LevelOf(u);
            int j = i - 1;
            while (j >= 0 && LevelOf(m_units[j]) < level)
            {
                m_units[j + 1] = m_units[j];
                j--;
            }
            m_units[j + 1] = u;
        }
        OrderLanesByEnemyHealth();
        for (int i = 0; i < m_targets.Length; i++)
            m_targets[i] = i < count ? stage.GetPlayerCell(m_laneOrder[i / GameMain.CELL_Y], i % GameMain.CELL_Y) : null;

        // Targets are filled in order; a target counts as done when it holds a unit of the wanted level,
        // so units of equal level are interchangeable and the plan cannot swing back and forth.
        for (int i = 0; i < count; i++)
        {
            var target = m_targets[i];
            if (!target.IsPresent()) return false;
            int wanted = LevelOf(m_units[i]);
            var occupant = target.GetCharacter();
            if (occupant.IsPresent() && occupant.LevelNum == wanted) continue;
            if (occupant.IsPresent())
            {
                // Make room: the occupant goes to a free cell outside the plan.
                var spare = FindSpareCell(stage);
                if (!spare.IsPresent() || !occupant.ParentCell.IsPresent()) return false;
                from = occupant.ParentCell;
                onto = spare;
                return true;
            }
            var source = FindUnplacedUnit(wanted, i);
            if (!source.IsPresent() || !source.ParentCell.IsPresent()) return false;
            from = source.ParentCell;
            onto = target;
            return true;
        }
        return false;
    }

    private static int LevelOf(Character? unit) => unit.IsPresent() ? unit.LevelNum : 0;

    // A unit of the level that does not already stand on a finished target (those before index i, or later ones it fills).
    private Character? FindUnplacedUnit(int level, int index)
    {
        for (int k = 0; k < m_units.Length; k++)
        {
            var unit = m_units[k];
            if (!unit.IsPresent() || unit.LevelNum != level || !unit.ParentCell.IsPresent()) continue;
            int at = Array.IndexOf(m_targets, unit.ParentCell);
            bool settled = at >= 0 && (at < index || LevelOf(m_units[at]) == level);
            if (!settled) return unit;
        }
        return null;
    }

    private StageCell? FindSpareCell(Stage stage)
    {
        for (int x = GameMain.CELL_X - 1; x >= 0; x--)
            for (int y = GameMain.CELL_Y - 1; y >= 0; y--)
            {
                var cell = stage.GetPlayerCell(x, y);
                if (!cell.IsPresent() || cell.GetCharacter().IsPresent() || Array.IndexOf(m_targets, cell) >= 0) continue;
                return cell;
            }
        return null;
    }

    private void OrderLanesByEnemyHealth()
    {
        var generator = CharacterGenerator.Instance;
        var lanes = generator.IsPresent() ? generator.LaneDatas : null;
        for (int lane = 0; lane < GameMain.CELL_X; lane++)
        {
            int hp = 0;
            if (lanes is not null && lane < lanes.Length)
                foreach (var enemy in lanes[lane].EnemyCharaList)
                    if (enemy.IsPresent() && !enemy.IsDead) hp += enemy.CurrentHp;
            m_laneHp[lane] = hp;
            m_laneOrder[lane] = lane;
        }
        for (int i = 1; i < m_laneOrder.Length; i++)
        {
            int l = m_laneOrder[i];
            int j = i - 1;
            // A lane without enemies can never be finished, so it sorts last.
            while (j >= 0 && LaneCost(m_laneOrder[j]) > LaneCost(l))
            {
                m_laneOrder[j + 1] = m_laneOrder[j];
                j--;
            }
            m_laneOrder[j + 1] = l;
        }
    }

    private long LaneCost(int lane) => m_laneHp[lane] == 0 ? long.MaxValue : m_laneHp[lane];

    private static Transform? FindRecruitButton(GameMain main)
    {
        var hud = main.m_GameUI;
        var button = hud.IsPresent() ? hud.m_Button : null;
        return button.IsPresent() && button.GameObject.ActiveInHierarchy ? button.Transform : null;
    }

    private void NoteHighestLevel(Stage stage)
    {
        for (int x = 0; x < GameMain.CELL_X; x++)
            for (int y = 0; y < GameMain.CELL_Y; y++)
            {
                var unit = UnitOn(stage.GetPlayerCell(x, y));
                if (unit.IsPresent() && unit.Param is { } p && p.Level > m_highestLevel) m_highestLevel = p.Level;
            }
    }

    private static Character? UnitOn(StageCell? cell) => cell.IsPresent() ? cell.GetCharacter() : null;

    private void Tap(Vector2 at) => m_pointer!.Tap(at);

    private void Drag(Camera camera, StageCell from, StageCell onto)
    {
        var a = camera.WorldToScreenPoint(from.Transform.Position);
        var b = camera.WorldToScreenPoint(onto.Transform.Position);
        // Hold a frame before moving, as a finger would, so the unit is picked up before it travels.
        m_pointer!.Press(new Vector2(a.X, a.Y)).Hold(2);
        for (int i = 1; i <= DRAG_FRAMES; i++) m_pointer.MoveTo(Vector2.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), i / (float)DRAG_FRAMES));
        m_pointer.Hold(2).Release();
    }
}
