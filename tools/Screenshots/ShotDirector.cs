/*
 * Drives the game through a list of named steps and requests a still at chosen moments. Attach
 * creates the component and Plan fills the list; Update then polls the current step once per
 * frame, after queued pointer and key input has played out, and moves on when the step returns
 * true. A step may therefore run many times, and one that queues input should return true only
 * when it need not be repeated. Only the last step sets Finished, which tells the caller a
 * complete session from one that was cut short.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Rendering;
using MergeLanes.Engine.UI;

namespace MergeLanes.Screenshots;

/// <summary>
/// Plays a fixed session through the game's own pointer, one step at a time, and has the renderer
/// write the frame at each moment worth a still. Every step waits for the game to be ready for it.
/// </summary>
public sealed class ShotDirector : Behaviour
{
    // Seven steps never stop on a shared cell edge, where two cell colliders meet and the drag would end.
    private const int DragFrames = 7;
    /// <summary>
    /// 14,400 updates for the whole session, counting those spent waiting for input to play, so a
    /// step that never becomes true cannot hang the run.
    /// </summary>
    private const int FrameLimit = 60 * 60 * 4;

    private readonly List<(string Name, Func<bool> Done)> _steps = new();
    private ScriptedPointer _pointer = null!;
    private ScriptedKeyboard _keys = null!;
    private RaylibRenderer _renderer = null!;
    private string _output = "";
    private int _step;
    /// <summary>
    /// Counts Settled calls within the current step; Update clears it whenever a step completes.
    /// </summary>
    private int _wait;
    private int _frames;
    private int _purchases;

    public bool Finished { get; private set; }
    public List<string> Written { get; } = new();
    public string Progress => _step < _steps.Count ? $"step '{_steps[_step].Name}'" : "done";

    /// <summary>
    /// The steps read the fields only when they run, but Update needs both input scripts as soon as
    /// the list is filled, so Plan comes last.
    /// </summary>
    public static ShotDirector Attach(ScriptedPointer pointer, ScriptedKeyboard keys, RaylibRenderer renderer, string output)
    {
        var obj = new GameObject("ShotDirector");
        Objects.DontDestroyOnLoad(obj);
        var director = obj.AddComponent<ShotDirector>();
        director._pointer = pointer;
        director._keys = keys;
        director._renderer = renderer;
        director._output = output;
        director.Plan();
        return director;
    }

    private static GameMain? Main => GameMain.Instance;
    /// <summary>
    /// Without a game instance this is none, so steps that wait for a state keep waiting instead of
    /// throwing.
    /// </summary>
    private static GameMain.GameState State => Main?.CurrentState ?? GameMain.GameState.none;

    /// <summary>
    /// The order matters: each step relies on the state the previous ones left. The conditions
    /// before &amp;&amp; Settled(...) are tested first, so frames are counted only while they are
    /// true.
    /// </summary>
    private void Plan()
    {
        Step("start screen", () => State == GameMain.GameState.GameStart && Settled(90));
        Shot("start");
        Step("tap to start", () => Do(() => _pointer.Tap(Centre)));
        Step("merge phase", () => MergePhaseReady() && Settled(30));
        Step("recruit", Recruit);
        Step("let the units land", () => Settled(50));
        Shot("merge");
        // The button stays down after this step, so the still shows the unit in the air; the later
        // drop step releases it.
        Step("drag onto a twin", () => DragPair(same: true, release: false));
        Step("hover", () => Settled(10));
        Shot("drag");
        Step("drop", () => Do(() => _pointer.Release()));
        Step("merged", () => Settled(50));
        Step("carry with the keys", CarryWithKeys);
        Step("cursor", () => Settled(10));
        Shot("cell-cursor");
        Step("drop with the keys", () => Do(() => _keys.Tap(KeyCode.Return)));
        Step("dropped", () => Settled(30));
        Step("drag onto a stranger", () => DragPair(same: false, release: true));
        // Three frames only, against 60 in the settle step that follows, so the still is taken
        // right after the release.
        Step("refused", () => Settled(3));
        Shot("refused-drop");
        Step("settle", () => Settled(60));
        Step("start the run", () => TapRunButton());
        Step("fight", () => State == GameMain.GameState.Game && AnyPlayerFighting() && Settled(20, fast: true));
        Shot("fight");
        Step("result", () => ResultButton() is not null && Settled(20, fast: true));
        Shot("clear");
        Step("next stage", () => Tap(ResultButton()));
        Step("merge phase again", () => MergePhaseReady() && Settled(30));
        Step("a hard stage", JumpToHardStage);
        Step("merge phase of the hard stage", () => MergePhaseReady() && Settled(30));
        Step("start the hopeless run", () => TapRunButton());
        // Requires the Bonus state as well as a button, whereas the earlier result step accepts
        // either button in whatever state.
        Step("defeat", () => State == GameMain.GameState.Bonus && ResultButton() is not null && Settled(20, fast: true));
        Shot("fail");
        Step("quit", () => { Finished = true; Application.Quit(); return true; });
    }

    // Shows the cell cursor, walks it to a unit with a free cell on its right, picks the unit up and carries it there.
    private bool CarryWithKeys()
    {
        var stage = Main?.Stage;
        var cursor = Main?.m_tapMain?.m_cellCursor;
        if (stage is null || cursor is null) return false;
        for (int y = 0; y < GameMain.CELL_Y; y++)
            for (int x = 0; x < GameMain.CELL_X - 1; x++)
            {
                if (stage.GetPlayerCell(x, y)?.GetCharacter() is null || stage.GetPlayerCell(x + 1, y)?.GetCharacter() is not null) continue;
                // The first key only shows the cursor.
                _keys.Tap(KeyCode.Return);
                // Of each pair of loops at most one runs. With the cursor at column 3 and the unit
                // in column 1, the first queues two left taps and the second none.
                for (int i = cursor.CellX; i > x; i--) _keys.Tap(KeyCode.LeftArrow);
                for (int i = cursor.CellX; i < x; i++) _keys.Tap(KeyCode.RightArrow);
                for (int i = cursor.CellY; i > y; i--) _keys.Tap(KeyCode.UpArrow);
                for (int i = cursor.CellY; i < y; i++) _keys.Tap(KeyCode.DownArrow);
                // Return picks the unit up, then one step right brings it over the free cell.
                _keys.Tap(KeyCode.Return).Tap(KeyCode.RightArrow);
                return true;
            }
        Console.Error.WriteLine("screenshots: no unit with a free cell beside it to carry.");
        return true;
    }

    private void Step(string name, Func<bool> done) => _steps.Add((name, done));

    /// <summary>
    /// Written records the path when the capture is requested, not when the file exists. The next
    /// step runs in a later Update at the earliest.
    /// </summary>
    private void Shot(string name) => Step("shot " + name, () =>
    {
        var path = Path.Combine(_output, name + ".png");
        _renderer.CapturePath = path;
        Written.Add(path);
        return true;
    });

    protected override void Update()
    {
        if (++_frames > FrameLimit)
        {
            Console.Error.WriteLine($"screenshots: gave up at {Progress} in state {State}.");
            Application.Quit();
            return;
        }
        // Waiting for both queues means a step sees the game after its predecessor's input was
        // played, and taps do not pile up.
        if (_step >= _steps.Count || _pointer.PendingFrames > 0 || _keys.PendingFrames > 0) return;
        if (_steps[_step].Done())
        {
            _step++;
            _wait = 0;
        }
    }

    /// <summary>True once the condition has held for some frames; the run may go at triple speed meanwhile.</summary>
    private bool Settled(int frames, bool fast = false)
    {
        // Frames are counted per Update, not in game time, so 20 fast frames cover about as much
        // play as 60 normal ones. Speed returns to normal before the step ends, and so before the
        // still that follows. If a condition before the call lapses, the count is kept, not
        // restarted.
        Time.TimeScale = fast ? 3f : 1f;
        if (++_wait < frames) return false;
        Time.TimeScale = 1f;
        return true;
    }

    private static bool Do(Action action)
    {
        action();
        return true;
    }

    private static Vector2 Centre => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    /// <summary>
    /// Drag projects cells to the screen once, when it queues the moves, so the camera has to be at
    /// rest first. An absent camera object counts as at rest.
    /// </summary>
    private static bool MergePhaseReady()
    {
        var main = Main;
        if (main is null || State != GameMain.GameState.Title) return false;
        if (!main.TitleUi.IsPresent() || !main.TitleUi.EndedFadeIn()) return false;
        return !(main.m_gameCamera.IsPresent() && main.m_gameCamera.IsCameraBlending());
    }

    /// <summary>
    /// Each call taps once and returns false, so Update comes back after the tap and its hold have
    /// played and checks coins and space afresh. It ends after six taps, or sooner when the button
    /// is missing or nothing can be bought.
    /// </summary>
    private bool Recruit()
    {
        var button = Main?.m_GameUI?.m_Button;
        if (_purchases >= 6 || !button.IsPresent() || !CanBuy()) return true;
        _purchases++;
        _pointer.Tap(RectTransformUtility.GetScreenCenter(button)).Hold(20);
        return false;
    }

    private static bool CanBuy()
    {
        var param = GameParam.Instance;
        // The price comes from the row after the current count: with two units generated, row 3 is
        // used. No such row means no purchase.
        var row = GenerateTable.Instance?.GetData((param?.GenerateCount ?? 0) + 1);
        return param.IsPresent() && row is not null && param.HavingCoin >= row.PriceValue && FreeCell() is not null;
    }

    private static StageCell? FreeCell()
    {
        var stage = Main?.Stage;
        for (int x = 0; x < GameMain.CELL_X; x++)
            for (int y = 0; y < 3; y++)
                if (stage?.GetPlayerCell(x, y) is { } cell && cell.GetCharacter() is null) return cell;
        return null;
    }

    /// <summary>Drags one unit onto another of the same kind (or of another kind), the nearest pair first.</summary>
    private bool DragPair(bool same, bool release)
    {
        var stage = Main?.Stage;
        var camera = Main?.MainCamera;
        if (stage is null || camera is null) return false;
        // The first match in scan order wins, with no distances compared: source row 2 up to 0 and
        // columns ascending, then the target likewise. A twin four columns away in the same row is
        // thus chosen before one in the next row.
        for (int y = 2; y >= 0; y--)
            for (int x = 0; x < GameMain.CELL_X; x++)
                for (int y2 = 2; y2 >= 0; y2--)
                    for (int x2 = 0; x2 < GameMain.CELL_X; x2++)
                    {
                        if (x == x2 && y == y2) continue;
                        var a = stage.GetPlayerCell(x, y);
                        var b = stage.GetPlayerCell(x2, y2);
                        var ua = a?.GetCharacter();
                        var ub = b?.GetCharacter();
                        if (ua?.Param is null || ub?.Param is null) continue;
                        // Kind means CharacterType alone; nothing else about the two units is
                        // compared.
                        bool equal = ua.Param.CharacterType == ub.Param.CharacterType;
                        if (equal != same) continue;
                        Drag(camera, a!, b!, release);
                        return true;
                    }
        Console.Error.WriteLine($"screenshots: no pair of {(same ? "equal" : "different")} units to drag.");
        return true;
    }

    private void Drag(Camera camera, StageCell from, StageCell onto, bool release)
    {
        var a = camera.WorldToScreenPoint(from.Transform.Position);
        var b = camera.WorldToScreenPoint(onto.Transform.Position);
        var start = new Vector2(a.X, a.Y);
        var end = new Vector2(b.X, b.Y);
        _pointer.Press(start).Hold(2);
        // Starting at 1 skips the point already pressed, and i = 7 lands exactly on the target.
        // Neighbouring cells meet halfway, which no multiple of 1/7 hits, while 8 moves would stop
        // there at 4/8.
        for (int i = 1; i <= DragFrames; i++) _pointer.MoveTo(Vector2.Lerp(start, end, i / (float)DragFrames));
        _pointer.Hold(2);
        if (release) _pointer.Release();
    }

    /// <summary>
    /// False while the button is absent or inactive, so the step polls until it can be tapped.
    /// </summary>
    private bool TapRunButton()
    {
        var run = Main?.TitleButton;
        if (!run.IsPresent() || !run.GameObject.ActiveInHierarchy) return false;
        _pointer.Tap(RectTransformUtility.GetScreenCenter(run));
        return true;
    }

    private static bool AnyPlayerFighting()
    {
        var generator = CharacterGenerator.Instance;
        if (!generator.IsPresent()) return false;
        foreach (var lane in generator.LaneDatas)
            foreach (var unit in lane.PlayerCharaList)
                if (unit.IsPresent() && unit.CurrentState == Character.State.Battle) return true;
        return false;
    }

    /// <summary>
    /// Null means no result button is showing, which callers treat as not ready yet. The next
    /// button wins if both are active.
    /// </summary>
    private static GameObject? ResultButton()
    {
        var result = Main?.m_result;
        if (!result.IsPresent()) return null;
        if (result.m_nextButton.IsPresent() && result.m_nextButton.ActiveInHierarchy) return result.m_nextButton;
        if (result.m_retryButton.IsPresent() && result.m_retryButton.ActiveInHierarchy) return result.m_retryButton;
        return null;
    }

    private bool Tap(GameObject? button)
    {
        if (button is null) return false;
        _pointer.Tap(RectTransformUtility.GetScreenCenter(button.Transform));
        return true;
    }

    // The last stage with the small board of stage 2 is a sure defeat.
    private static bool JumpToHardStage()
    {
        var main = Main;
        var param = GameParam.Instance;
        if (main is null || !param.IsPresent()) return false;
        // The stage number is set before the Reset state is requested, so the reset begins with
        // the new stage in place.
        param.m_currentStage = param.StageMax;
        main.ChangeState(GameMain.GameState.Reset);
        return true;
    }
}
