/*
 * Reads the options over a set of defaults, plays the whole sweep, then condenses the attempts
 * into stage summaries that feed both the table and the plot. An unknown option ends the program
 * with code 2 before anything is played. Progress goes to standard error, so standard output holds
 * just the table and the closing time line. The table file is written before the plot is drawn.
 */
using System.Diagnostics;
using System.Globalization;
using MergeLanes.Difficulty;

// Plays every stage many times with the autoplay bot and writes the difficulty table and plot.
// dotnet run -c Release --project bench/Difficulty -- [--trials N] [--seed S] [--stages 1-20] [--budgets 1,2,4]
//     [--resources DIR] [--table FILE] [--plot FILE]
var inv = CultureInfo.InvariantCulture;
int trials = 8, seed = 1;
var stages = Enumerable.Range(1, 20).ToList();
// Keep budgets in ascending order, here and in --budgets: StageSummary takes the first one that
// wins half its attempts as the budget needed.
var budgets = new List<int> { 1, 2, 3, 4, 5, 6, 7, 8, 10, 12, 14, 16, 20, 24, 28, 32, 36, 40, 44, 48, 56, 64, 80, 96, 128 };
string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
string table = "docs/difficulty.md", plot = "docs/difficulty.png";
for (int i = 0; i < args.Length; i++)
{
    // Moves i on to the value, so the loop's own increment then lands on the next option. When the
    // value is missing i stays put, and the message names the option.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--trials": trials = int.Parse(Value(), inv); break;
        case "--seed": seed = int.Parse(Value(), inv); break;
        case "--stages": stages = Range(Value()); break;
        case "--budgets": budgets = Value().Split(',').Select(s => int.Parse(s, inv)).ToList(); break;
        case "--resources": resources = Path.GetFullPath(Value()); break;
        case "--table": table = Value(); break;
        case "--plot": plot = Value(); break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'");
            return 2;
    }
}

var plan = new SweepPlan(stages, budgets, trials, seed, resources);
var watch = Stopwatch.StartNew();
int lastShown = -1;
var results = Sweep.Run(plan, (done, total) =>
{
    int tenth = done * 10 / total;
    // Attempts finish on several threads, so the swap is atomic. Starting from -1 lets the first
    // finish print; with 4000 attempts the tenth next changes at 400.
    if (Interlocked.Exchange(ref lastShown, tenth) != tenth) Console.Error.WriteLine($"{done}/{total} attempts");
});
var summaries = StageSummary.From(results, budgets);
string text = Report.Table(plan, summaries, StartingUnits.Read(resources));
Console.Write(text);
Console.WriteLine(string.Format(inv, "{0} attempts in {1:0} s", results.Count, watch.Elapsed.TotalSeconds));
if (Path.GetDirectoryName(Path.GetFullPath(table)) is { } tableDir) Directory.CreateDirectory(tableDir);
File.WriteAllText(table, "# Difficulty curve\n\nWritten by `bench/Difficulty`; the picture is `difficulty.png`.\n\n" + text);
Plot.Save(plot, plan, summaries);
return 0;

static List<int> Range(string text)
{
    var list = new List<int>();
    foreach (var part in text.Split(','))
    {
        var ends = part.Split('-');
        // A part without a dash has one element, so both ends are the same number: "1-3,7" gives
        // 1, 2, 3, 7. A range that runs backwards adds nothing.
        int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
        for (int s = from; s <= to; s++) list.Add(s);
    }
    return list;
}
