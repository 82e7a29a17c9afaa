/*
 * Drives the game through a fixed sequence of phases and collects figures for two of them, the
 * merge board at rest or under a drag, and the battle. AfterFrame has to be called once after
 * every window frame: it works out the allocations and hands over to Sample, a state machine that
 * reads the game's state, queues pointer input and moves on through Enter. Timed frames go into
 * one PhaseSamples per measured phase, which Report prints at the end. Finish, or the frame limit
 * on the waiting phases, ends the session and asks the runtime to quit; Finished then tells
 * success from failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Rendering;
using MergeLanes.Engine.UI;

namespace MergeLanes.WindowBench;

/// <summary>
/// Plays the chosen stage and board through a scripted pointer, one step per window frame: taps
/// start, times the merge phase at rest, presses the run, waits until the lanes fight, times the
/// battle, then quits. A frame's time runs from the end of one loop pass to the end of the next
/// (layout, the game's step, drawing and the swap).
/// </summary>
public sealed class BenchSession
{
    /// <summary>
    /// Frames let pass after the run starts, before the warm-up is counted: with the default
    /// warm-up of 60, timing starts after 120 frames.
    /// </summary>
    private const int FRAMES_TO_BATTLE = 60;
    /// <summary>
    /// Upper limit for a phase that waits on the game, so a run that never gets there ends with a
    /// message. Warm-up frames count towards it too, so a long --warmup has to fit inside it.
    /// </summary>
    private const int MAX_WAIT_FRAMES = 3000;

    private enum Phase { Boot, MergeWait, MergeWarm, Merge, RunWait, BattleWait, Battle, Done }

    private readonly BenchOptions _options;
    private readonly RaylibRenderer _renderer;
    private readonly ScriptedPointer _pointer;
    private readonly PhaseSamples _merge;
    private readonly PhaseSamples _battle;
    private Phase _phase = Phase.Boot;
    /// <summary>
    /// Frames seen in the current phase. Enter sets it to 0 and Sample raises it before looking at
    /// the phase, so the first frame of a phase sees 1.
    /// </summary>
    private int _phaseFrames;
    private bool _stageForced, _startTapped;
    private long _last;
    private long _allocatedAfterLast;
    private Vector2 _dragFrom, _dragTo;
    private int _sweepFrame;

    public BenchSession(BenchOptions options, RaylibRenderer renderer, ScriptedPointer pointer)
    {
        _options = options;
        _renderer = renderer;
        _pointer = pointer;
        _merge = new PhaseSamples("merge", options.Frames);
        _battle = new PhaseSamples("battle", options.Frames);
    }

    /// <summary>
    /// Done alone is not success, because the frame limit and an empty battle also end in Done,
    /// with Failure set.
    /// </summary>
    public bool Finished => _phase == Phase.Done && Failure is null;
    public string? Failure { get; private set; }

    /// <summary>
    /// Builds a save that puts the asked board in place. The index runs along a row first: with
    /// five columns, a '6' at index 7 becomes Player_1 + 5 in column 2 of row 1. Empty cells add no
    /// unit, so generate_count is the number of figures and not the board's length.
    /// </summary>
    public static SaveData SaveFor(string board)
    {
        var units = new List<SaveData.GenerateData>();
        for (int i = 0; i < board.Length; i++)
        {
            int level = board[i] - '0';
            if (level == 0) continue;
            units.Add(new SaveData.GenerateData
            {
                CharacterType = CharacterType.Player_1 + (level - 1),
                Cell_X = i % GameMain.CELL_X,
                Cell_Y = i / GameMain.CELL_X,
            });
        }
        return new SaveData { isFirstMoneyGetted = true, havingCoin = 1_000_000, generate_count = units.Count, generate_data = units };
    }

    public void AfterFrame(EngineRuntime runtime)
    {
        // What the game thread allocated since the previous call returned: the frame's layout, step, drawing and swap, not this bench's own bookkeeping.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAfterLast;
        // The counter is read again in a finally block, so the next difference starts after this
        // method's own allocations even if Sample throws.
        try
        {
            Sample(runtime, allocated);
        }
        finally
        {
            _allocatedAfterLast = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    private void Sample(EngineRuntime runtime, long allocated)
    {
        long now = Stopwatch.GetTimestamp();
        // The first call has no earlier timestamp and yields 0. That value is never recorded,
        // since the session is still in Boot.
        double ms = _last == 0 ? 0 : (now - _last) * 1000.0 / Stopwatch.Frequency;
        _last = now;
        _phaseFrames++;
        var main = GameMain.Instance;
        var state = main?.CurrentState ?? GameMain.GameState.none;
        switch (_phase)
        {
            case Phase.Boot:
                // Boot runs on many frames, and the two flags keep the stage and the tap to one
                // time each. The parameter object may not exist on the early frames, so the search
                // is repeated until it is found.
                if (!_stageForced && Objects.FindFirstObjectOfType<GameParam>() is { } param)
                {
                    param.ForceStage(_options.Stage);
                    _stageForced = true;
                }
                if (state == GameMain.GameState.GameStart && !_startTapped)
                {
                    _pointer.Tap(new Vector2(runtime.Services.Screen.Width / 2f, runtime.Services.Screen.Height / 2f));
                    _startTapped = true;
                }
                if (state == GameMain.GameState.Title && main!.TitleUi!.EndedFadeIn()) Enter(Phase.MergeWait);
                break;
            case Phase.MergeWait:
                // The overlay takes touches from the frame after its fade-in ends.
                if (_phaseFrames < 2) break;
                // The figure itself is one of the copies, so --copies 4 adds three. They are added
                // before the warm-up, which keeps the cost of creating them out of the timed
                // frames.
                if (_options.Copies > 1) AddCopies(_options.Copies - 1);
                if (_options.Drag)
                {
                    // Two opposite corners of the board, column 0 of row 2 and column 4 of row 0,
                    // so the sweep crosses it diagonally. The press comes before the warm-up, so
                    // the unit is already held when timing starts.
                    _dragFrom = CellPoint(main!, 0, 2);
                    _dragTo = CellPoint(main!, 4, 0);
                    _pointer.Press(_dragFrom);
                }
                Enter(Phase.MergeWarm);
                break;
            case Phase.MergeWarm:
                Sweep();
                if (_phaseFrames >= _options.Warmup) Enter(Phase.Merge);
                break;
            case Phase.Merge:
                Sweep();
                _merge.Add(ms, _renderer.LastFrameStats, Figures(), allocated);
                if (_phaseFrames == 1 && _options.Breakdown) MeshBreakdown.Print(runtime, Console.Out);
                // Asked for one frame before the phase ends: with 300 frames the path is set after
                // frame 299, while frame 300 still shows the merge board.
                if (_phaseFrames == _options.Frames - 1 && _options.MergeShot is { } mergeShot) _renderer.CapturePath = mergeShot;
                // The sample is stored before this test, so the phase records exactly Frames
                // samples before the run button is tapped.
                if (_phaseFrames < _options.Frames) break;
                // Dropped back on its own cell: the board stays as it was.
                if (_options.Drag) _pointer.Release(_dragFrom);
                _pointer.Tap(RectTransformUtility.GetScreenCenter(main!.TitleButton!.Transform));
                Enter(Phase.RunWait);
                break;
            case Phase.RunWait:
                if (state == GameMain.GameState.Game) Enter(Phase.BattleWait);
                break;
            case Phase.BattleWait:
                if (_phaseFrames >= FRAMES_TO_BATTLE + _options.Warmup) Enter(Phase.Battle);
                break;
            case Phase.Battle:
                // A battle can be over before all its frames are timed. What was collected is
                // still reported, and the frame count in the summary shows how many there were.
                if (state != GameMain.GameState.Game)
                {
                    Finish(runtime);
                    break;
                }
                _battle.Add(ms, _renderer.LastFrameStats, Figures(), allocated);
                if (_phaseFrames == 1 && _options.Breakdown) MeshBreakdown.Print(runtime, Console.Out);
                if (_phaseFrames == _options.Frames - 1 && _options.BattleShot is { } battleShot) _renderer.CapturePath = battleShot;
                if (_phaseFrames >= _options.Frames) Finish(runtime);
                break;
        }
        // Merge and Battle end by their own frame count and need no limit. Done is left out so
        // that a finished session is not turned into a failure.
        if (_phase is not (Phase.Merge or Phase.Battle or Phase.Done) && _phaseFrames > MAX_WAIT_FRAMES)
        {
            Failure = $"stuck in {_phase} (game state {state})";
            _phase = Phase.Done;
            runtime.QuitRequested = true;
        }
    }

    // Back and forth over the board with the unit held, one pointer sample queued per frame.
    private void Sweep()
    {
        if (!_options.Drag) return;
        // One round trip takes 60 frames. Frame 0 is at the start, frames 29 and 30 are both about
        // 98% of the way across, and frame 59 is back at the start. The counter runs on from
        // warm-up into the timed phase, so the pointer does not jump between them.
        float t = (_sweepFrame++ % 60) / 59f;
        _pointer.MoveTo(Vector2.Lerp(_dragFrom, _dragTo, t < 0.5f ? t * 2f : 2f - t * 2f));
    }

    /// <summary>
    /// Needs the camera, the stage and the cell to exist, which holds once the title screen has
    /// faded in.
    /// </summary>
    private static Vector2 CellPoint(GameMain main, int x, int y)
    {
        var s = main.MainCamera!.WorldToScreenPoint(main.Stage!.GetPlayerCell(x, y)!.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseFrames = 0;
    }

    private void Finish(EngineRuntime runtime)
    {
        // Percentiles of an empty list would print as zeros and look like a result, so a battle
        // without samples is a failure.
        if (_battle.Count == 0) Failure = "the battle ended before any frame was timed";
        _phase = Phase.Done;
        runtime.QuitRequested = true;
    }

    /// <summary>
    /// Counts what the generator knows about. Still copies are plain objects outside it, which is
    /// why Summary multiplies this figure by the number of copies.
    /// </summary>
    private static int Figures()
    {
        var generator = CharacterGenerator.Instance;
        return generator is null ? 0 : generator.GenerateCharacterCount + generator.GenerateEnemyCount;
    }

    private static void AddCopies(int extra)
    {
        foreach (var lane in CharacterGenerator.Instance!.LaneDatas)
        {
            // The player list can hold empty slots, so each entry is checked before copying.
            foreach (var player in lane.PlayerCharaList)
                if (player is not null) FigureCopies.Add(player.Transform, extra);
            foreach (var enemy in lane.EnemyCharaList) FigureCopies.Add(enemy.Transform, extra);
        }
    }

    public void Report(TextWriter output)
    {
        output.WriteLine(_merge.Summary(_options.Copies));
        output.WriteLine(_battle.Summary(_options.Copies));
    }

    private sealed class PhaseSamples
    {
        private readonly string _name;
        private readonly List<double> _ms;
        private readonly List<double> _calls;
        private readonly List<double> _triangles;
        private readonly List<double> _figures;
        private long _allocated;
        private int _allocatingFrames;

        // Sized for the whole phase, so that sampling a frame allocates nothing on the game thread.
        public PhaseSamples(string name, int frames)
        {
            _name = name;
            _ms = new List<double>(frames + 1);
            _calls = new List<double>(frames + 1);
            _triangles = new List<double>(frames + 1);
            _figures = new List<double>(frames + 1);
        }

        private TimeSpan _cpuStart, _cpuEnd;
        private double _mainStart, _mainEnd;

        public int Count => _ms.Count;

        public void Add(double ms, RenderStats stats, int figures, long allocated)
        {
            _allocated += allocated;
            if (allocated != 0) _allocatingFrames++;
            // Every thread of the process (the GL driver rasterises on its own threads): steadier than the wall clock on a busy machine.
            _cpuEnd = ProcessCpu();
            _mainEnd = ThreadCpu.Milliseconds();
            // The first sample only sets the starting point for processor time, taken at the end
            // of that frame. The averages therefore cover one frame less than the count: 300
            // samples span 299 frames.
            if (_ms.Count == 0)
            {
                _cpuStart = _cpuEnd;
                _mainStart = _mainEnd;
            }
            _ms.Add(ms);
            _calls.Add(stats.MeshDrawCalls);
            _triangles.Add(stats.Triangles);
            _figures.Add(figures);
        }

        /// <summary>
        /// The placeholders are not in argument order: cpu is {7} and main is {10}. A new value is
        /// best appended at the end, or the numbers in the format shift.
        /// </summary>
        public string Summary(int copies) => string.Format(CultureInfo.InvariantCulture,
            "{0}: median {1:0.00} ms, p95 {2:0.00} ms, cpu {7:0.00} ms, main {10:0.00} ms, draw calls {3:0}, triangles {4:0}, figures {5:0}, frames {6}, allocated {8:0.0} B/frame in {9} frames",
            _name, Percentile(_ms, 0.5), Percentile(_ms, 0.95), Percentile(_calls, 0.5), Percentile(_triangles, 0.5),
            Percentile(_figures, 0.5) * copies, _ms.Count, _ms.Count > 1 ? (_cpuEnd - _cpuStart).TotalMilliseconds / (_ms.Count - 1) : 0,
            _ms.Count > 0 ? _allocated / (double)_ms.Count : 0, _allocatingFrames,
            _ms.Count > 1 ? (_mainEnd - _mainStart) / (_ms.Count - 1) : 0);

        /// <summary>
        /// Adds up user and kernel time over all threads, so on several cores the figure per frame
        /// can exceed the wall time.
        /// </summary>
        private static TimeSpan ProcessCpu()
        {
            using var self = Process.GetCurrentProcess();
            return self.TotalProcessorTime;
        }

        /// <summary>
        /// Sorts a copy and picks an existing sample without interpolating: of 300 values, 0.5
        /// gives index 150 and 0.95 gives index 285. An empty list gives 0, and Min keeps the index
        /// inside the array when p is 1.
        /// </summary>
        private static double Percentile(List<double> values, double p)
        {
            if (values.Count == 0) return 0;
            var sorted = values.ToArray();
            Array.Sort(sorted);
            return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
        }
    }
}
