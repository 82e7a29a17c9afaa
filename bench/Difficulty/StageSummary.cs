namespace MergeLanes.Difficulty;

/// <summary>One budget's attempts at one stage.</summary>
public sealed record BudgetFigures(int Purchases, int Attempts, double WinRate, double? MedianRunFrames, double? MedianHighestLevel, int Unended);

/// <summary>
/// A stage's figures: the win rate at every budget, and at the smallest budget that wins at least half the
/// time, the median frames of its won runs and the median level of the strongest unit on those boards.
/// </summary>
public sealed record StageSummary(int Stage, IReadOnlyList<BudgetFigures> Budgets, BudgetFigures? Needed)
{
    public const double WINNING = 0.5;

    public static List<StageSummary> From(IEnumerable<TrialResult> results, IReadOnlyList<int> budgets)
    {
        var summaries = new List<StageSummary>();
        foreach (var stage in results.GroupBy(r => r.Stage).OrderBy(g => g.Key))
        {
            var figures = new List<BudgetFigures>();
            foreach (int budget in budgets)
            {
                var runs = stage.Where(r => r.Purchases == budget).ToList();
                if (runs.Count == 0) continue;
                var wins = runs.Where(r => r.Won).ToList();
                figures.Add(new BudgetFigures(budget, runs.Count, wins.Count / (double)runs.Count,
                    Median(wins.Select(r => (double)r.RunFrames)), Median(wins.Select(r => (double)r.HighestLevel)), runs.Count(r => !r.Ended)));
            }
            summaries.Add(new StageSummary(stage.Key, figures, figures.FirstOrDefault(f => f.WinRate >= WINNING)));
        }
        return summaries;
    }

    public static double? Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return null;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }
}
