/*
 * Draws the sweep's stage summaries into one PNG that carries two vertical scales. Win rates for a
 * few budgets use the left axis in percent, while the purchases and strongest unit each stage
 * needs use the right axis in merge levels. Save does the whole job in one pass and takes the
 * budget curves from ShownBudgets. Both right-axis lines leave out stages that no budget wins, so
 * they can have fewer points than the win-rate lines.
 */
using ScottPlot;

namespace MergeLanes.Difficulty;

/// <summary>The curve as a picture: win rate per stage for a few budgets, and the purchases and unit level each stage needs.</summary>
public static class Plot
{
    public static void Save(string path, SweepPlan plan, IReadOnlyList<StageSummary> stages, int width = 1200, int height = 800)
    {
        var plt = new ScottPlot.Plot();
        plt.Title($"Merge Lanes difficulty: the autoplay bot, {plan.Trials} attempts per stage and budget (seed {plan.Seed})");
        plt.XLabel("stage");
        plt.YLabel("win rate (%)");
        plt.Axes.Right.Label.Text = "level (a level-L unit is 2^(L-1) recruits merged)";

        double[] xs = stages.Select(s => (double)s.Stage).ToArray();
        var palette = new ScottPlot.Palettes.ColorblindFriendly();
        int colour = 0;
        foreach (int budget in ShownBudgets(plan.Budgets))
        {
            // A budget with no attempts at a stage is drawn as 0%, which keeps ys the same length
            // as xs.
            double[] ys = stages.Select(s => (s.Budgets.FirstOrDefault(f => f.Purchases == budget)?.WinRate ?? 0) * 100).ToArray();
            var line = plt.Add.Scatter(xs, ys);
            line.LegendText = budget == 1 ? "win rate with 1 purchase" : $"win rate with {budget} purchases";
            line.Color = palette.GetColor(colour++).WithAlpha(0.75);
            line.LineWidth = 1.5f;
            line.MarkerSize = 5;
        }

        var needed = stages.Where(s => s.Needed is not null).ToList();
        double[] nx = needed.Select(s => (double)s.Stage).ToArray();
        // Log2 plus one turns a count of recruits into the level they would merge to: 8 purchases
        // give 3 + 1 = 4, and a level-4 unit is worth 8.
        var purchases = plt.Add.Scatter(nx, needed.Select(s => Math.Log2(s.Needed!.Purchases) + 1).ToArray());
        purchases.LegendText = "purchases needed to win half the attempts (right axis)";
        purchases.Axes.YAxis = plt.Axes.Right;
        purchases.Color = Colors.Black;
        purchases.LineWidth = 3;
        purchases.MarkerSize = 9;
        purchases.MarkerShape = MarkerShape.FilledSquare;

        var level = plt.Add.Scatter(nx, needed.Select(s => s.Needed!.MedianHighestLevel ?? 0).ToArray());
        level.LegendText = "strongest unit needed (right axis)";
        level.Axes.YAxis = plt.Axes.Right;
        level.Color = Colors.Crimson;
        level.LineWidth = 3;
        level.LinePattern = LinePattern.Dashed;
        level.MarkerSize = 9;
        level.MarkerShape = MarkerShape.FilledDiamond;

        // Max throws on an empty list, so with no stages the axis falls back to a fixed width.
        plt.Axes.SetLimitsX(0.5, stages.Count == 0 ? 20.5 : stages.Max(s => s.Stage) + 0.5);
        plt.Axes.SetLimitsY(-5, 105, plt.Axes.Left);
        plt.Axes.SetLimitsY(0.5, 8.5, plt.Axes.Right);
        double[] levels = Enumerable.Range(1, 8).Select(l => (double)l).ToArray();
        // Levels 1 to 7 show the level and its worth, such as 64 for level 7; the top tick shows
        // only 128 recruits.
        string[] labels = levels.Select(l => l <= 7 ? $"level {l} · {1 << ((int)l - 1)}" : $"{1 << ((int)l - 1)} recruits").ToArray();
        plt.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericManual(levels, labels);
        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plt.ShowLegend(Edge.Bottom);
        plt.SavePng(path, width, height);
    }

    // Every budget would crowd the picture; the smallest, largest and a few between tell the story.
    private static IEnumerable<int> ShownBudgets(IReadOnlyList<int> budgets)
    {
        if (budgets.Count <= 5) return budgets;
        var picks = new SortedSet<int>();
        // Five evenly spaced positions, ends included: 25 budgets give indices 0, 6, 12, 18 and
        // 24. The set drops repeats and sorts the values.
        for (int i = 0; i < 5; i++) picks.Add(budgets[(int)Math.Round(i * (budgets.Count - 1) / 4.0)]);
        return picks;
    }
}
