/*
 * Plays the game headless with random pointer input, one host per seed, and turns what it finds
 * into a report and a return code. Run spreads the seeds over threads. RunSeed boots a host in a
 * temporary directory of its own, then loops: queue an action once the last has played out, step a
 * frame, check the state. The save file is checked after the host is disposed and before the
 * directory is deleted. Each seed fills its own Outcome, which Run reads after the parallel loop
 * has returned.
 */
using System.Diagnostics;
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Bench.Probes;

/// <summary>
/// Random pointer input over many seeds, through the real game on the shipped tables: taps, drags,
/// long presses and pauses anywhere on the screen, a third of them aimed at the board and the
/// buttons. After every frame it checks what must always hold: no error in the log (the engine logs
/// every exception it catches), coins and purchases never below 0, in the merge phase every unit on
/// the one cell that names it and the lanes agreeing with the cells, and at the end a save that
/// reads back as a record the game can play unchanged. Not part of the tests: it runs for minutes.
/// </summary>
public static class PointerFuzz
{
    private sealed class Outcome
    {
        public int Seed;
        /// <summary>
        /// Frames really stepped, fewer than asked for when the seed stops early on too many
        /// violations.
        /// </summary>
        public long Frames;
        public int Runs;
        public int Clears;
        /// <summary>
        /// Counted once from the host's log after the last frame, so errors do not stop a seed
        /// early as violations do.
        /// </summary>
        public int Errors;
        public readonly List<string> Violations = new();
    }

    /// <summary>
    /// Returns 0 when no seed has a violation or a logged error, otherwise 1. Seeds count up from
    /// 1000, so 100 of them are 1000 to 1099.
    /// </summary>
    public static int Run(int seeds, int framesPerSeed)
    {
        var watch = Stopwatch.StartNew();
        var outcomes = new Outcome[seeds];
        // Each iteration writes only its own array slot, so no lock is needed. At most half the
        // logical processors are used, and at least one.
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
            i => outcomes[i] = RunSeed(1000 + i, framesPerSeed));
        double seconds = watch.Elapsed.TotalSeconds;

        long frames = outcomes.Sum(o => o.Frames);
        int broken = 0;
        foreach (var o in outcomes)
        {
            if (o.Violations.Count == 0 && o.Errors == 0) continue;
            broken++;
            Console.WriteLine($"seed {o.Seed}: {o.Errors} errors, {o.Violations.Count} violations");
            foreach (var v in o.Violations.Take(5)) Console.WriteLine("  " + v);
        }
        Console.WriteLine($"{seeds} seeds x {framesPerSeed} frames = {frames} frames in {seconds:F1} s ({frames / seconds:F0} frames/s)");
        Console.WriteLine($"runs started {outcomes.Sum(o => o.Runs)}, stages cleared {outcomes.Sum(o => o.Clears)}, " +
            $"errors {outcomes.Sum(o => o.Errors)}, violations {outcomes.Sum(o => o.Violations.Count)}, seeds with a fault {broken}");
        return broken == 0 ? 0 : 1;
    }

    /// <summary>
    /// The one seed feeds both the engine and the input generator. The order and number of random
    /// draws are part of what a seed means: one extra draw changes the actions that follow it.
    /// </summary>
    private static Outcome RunSeed(int seed, int frames)
    {
        var outcome = new Outcome { Seed = seed };
        string dir = Path.Combine(Path.GetTempPath(), "mergelanes-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var random = new Random(seed);
        using (var host = new HeadlessHost(new HeadlessOptions { DataDirectory = dir, Seed = seed }))
        {
            GameLauncher.Boot(host.Runtime);
            var last = GameMain.GameState.none;
            while (host.FrameCount < frames)
            {
                // A new action is chosen only when the queued input has run out, so a drag or long
                // press is played to its end before the next begins.
                if (host.Pointer.PendingFrames == 0) QueueAction(host, random);
                host.Step();
                outcome.Frames++;
                var state = GameMain.Instance?.CurrentState ?? GameMain.GameState.none;
                // Only a change of state counts, so a run that stays in Game for 500 frames adds
                // one to Runs.
                if (state != last)
                {
                    if (state == GameMain.GameState.Game) outcome.Runs++;
                    if (state == GameMain.GameState.Success) outcome.Clears++;
                    last = state;
                }
                Check(host, state, outcome);
                // A lasting fault is reported again each frame; stopping past 20 keeps the list
                // short.
                if (outcome.Violations.Count > 20) break;
            }
            outcome.Errors = host.Log.Entries.Count(e => e.Level == LogLevel.Error);
        }
        CheckSaveFile(dir, outcome);
        Directory.Delete(dir, recursive: true);
        return outcome;
    }

    private static void QueueAction(HeadlessHost host, Random random)
    {
        var pointer = host.Pointer;
        // One point in three is drawn from the lower half only, the rest from the whole screen, so
        // about two thirds land in the lower half (1/3 + 2/3 x 1/2).
        Vector2 Point() => random.Next(3) == 0
            // The lower part of the screen: the player's board and the buttons under it.
            ? new Vector2(random.NextSingle() * host.Screen.Width, random.NextSingle() * host.Screen.Height * 0.5f)
            : new Vector2(random.NextSingle() * host.Screen.Width, random.NextSingle() * host.Screen.Height);
        // Out of 100: 45 taps, 35 drags of 1 to 24 frames, 10 long presses and 10 pauses.
        int pick = random.Next(100);
        if (pick < 45) pointer.Tap(Point());
        else if (pick < 80) pointer.Drag(Point(), Point(), random.Next(1, 25));
        else if (pick < 90)
        {
            var at = Point();
            pointer.Press(at);
            // Repeating the same position between press and release holds the pointer still, for 1
            // to 59 moves.
            for (int i = random.Next(1, 60); i > 0; i--) pointer.MoveTo(at);
            pointer.Release(at);
        }
        else
        {
            // A pause: the pointer is sent to where it already is, with no press or release
            // queued.
            for (int i = random.Next(1, 60); i > 0; i--) pointer.MoveTo(pointer.Position);
        }
    }

    private static void Check(HeadlessHost host, GameMain.GameState state, Outcome outcome)
    {
        int frame = host.FrameCount;
        var param = GameParam.Instance;
        var save = SaveDataManager.Instance?.SaveData;
        if (param.IsPresent() && (param.HavingCoin < 0 || param.GenerateCount < 0))
            outcome.Violations.Add($"frame {frame}: coins {param.HavingCoin}, purchases {param.GenerateCount}");
        if (save is not null && (save.havingCoin < 0 || save.generate_count < 0))
            outcome.Violations.Add($"frame {frame}: saved coins {save.havingCoin}, saved purchases {save.generate_count}");
        // The coin and purchase checks above run in every state; the board is compared only in
        // Title, the merge phase.
        if (state != GameMain.GameState.Title) return;
        var stage = GameMain.Instance?.Stage;
        var generator = CharacterGenerator.Instance;
        if (!stage.IsPresent() || !generator.IsPresent()) return;
        var seen = new HashSet<Character>();
        foreach (var cell in stage.GetPlayerCells().Values)
        {
            var unit = cell.GetCharacter();
            if (unit is null) continue;
            if (!seen.Add(unit)) outcome.Violations.Add($"frame {frame}: a unit stands on two cells");
            if (!ReferenceEquals(unit.ParentCell, cell))
                outcome.Violations.Add($"frame {frame}: cell ({cell.Cell_X}, {cell.Cell_Y}) holds a unit of another cell");
            // A cell's X picks the lane and its Y the slot in it: the unit on cell (2, 1) must be
            // the same object as slot 1 of lane 2.
            var slot = generator.LaneDatas[cell.Cell_X].PlayerCharaList[cell.Cell_Y];
            if (!ReferenceEquals(slot, unit))
                outcome.Violations.Add($"frame {frame}: lane {cell.Cell_X} slot {cell.Cell_Y} disagrees with its cell");
        }
    }

    private static void CheckSaveFile(string dir, Outcome outcome)
    {
        string path = Path.Combine(dir, SaveDataManager.SAVE_FILE_NAME);
        if (!File.Exists(path))
        {
            outcome.Violations.Add("no save file at the end");
            return;
        }
        if (!SaveDataJson.TryParse(File.ReadAllText(path), out var data, out var problem))
        {
            outcome.Violations.Add("the save file is unreadable: " + problem);
            return;
        }
        foreach (var mend in SaveDataCheck.Mend(data!)) outcome.Violations.Add("the save file needs a mend: " + mend);
        // The pattern also matches names that go on after the extension, so a file such as
        // savedata.json.tmp is reported. It is a literal, separate from SAVE_FILE_NAME, and the
        // two have to change together.
        foreach (var left in Directory.GetFileSystemEntries(dir, "savedata.json*"))
            if (left != path) outcome.Violations.Add("left beside the save: " + Path.GetFileName(left));
    }
}
