/*
 * Turns the stage summaries into Markdown: a table of what each stage needs, a grid of win rates
 * by budget, and a list of breaks in the curve. Table writes all three in that order and calls
 * Flaws for the last. Both methods add a stage's starting units from the same dictionary, where a
 * stage without an entry counts as 0. Numbers are formatted with the invariant culture, so the
 * text is the same on machines with other regional settings.
 */
using System.Globalization;
using System.Text;

namespace MergeLanes.Difficulty;

/// <summary>The figures as a Markdown table, and what breaks a steady rise from one stage to the next.</summary>
public static class Report
{
    public static string Table(SweepPlan plan, IReadOnlyList<StageSummary> stages, IReadOnlyDictionary<int, int> startingUnits)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(inv, $"Seed {plan.Seed}, {plan.Trials} attempts per stage and budget. A budget is the number of level-1 recruits the bot may buy (and merge) on an empty board before it starts the run; stage 1 also has its two starting units.");
        sb.AppendLine();
        sb.AppendLine("| stage | starting units | purchases needed | win rate there | win rate with one budget less | strongest unit needed | median frames of the run |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var s in stages)
        {
            int start = startingUnits.GetValueOrDefault(s.Stage);
            if (s.Needed is not { } n)
            {
                sb.AppendLine(inv, $"| {s.Stage} | {start} | none | — | — | — | — |");
                continue;
            }
            // Needed is one of the entries in Budgets, so its position leads to the next smaller
            // budget played. At position 0 there is none, and the cell gets a dash.
            int at = s.Budgets.ToList().IndexOf(n);
            string below = at > 0 ? string.Format(inv, "{0:0}% with {1}", s.Budgets[at - 1].WinRate * 100, s.Budgets[at - 1].Purchases) : "—";
            sb.AppendLine(inv, $"| {s.Stage} | {start} | {n.Purchases} | {n.WinRate * 100:0}% | {below} | level {n.MedianHighestLevel:0.#} | {n.MedianRunFrames:0} |");
        }
        sb.AppendLine();
        sb.AppendLine("Win rate (%) by budget:");
        sb.AppendLine();
        sb.Append("| stage |");
        foreach (int b in plan.Budgets) sb.Append(inv, $" {b} |");
        sb.AppendLine();
        sb.Append("|---:|");
        // Header, separator and rows all loop over the plan's budgets; a change to one loop must
        // be made in the others or the columns no longer line up.
        foreach (var _ in plan.Budgets) sb.Append("---:|");
        sb.AppendLine();
        foreach (var s in stages)
        {
            sb.Append(inv, $"| {s.Stage} |");
            foreach (int b in plan.Budgets)
            {
                var f = s.Budgets.FirstOrDefault(x => x.Purchases == b);
                // A budget with no attempts at this stage leaves its cell blank, which keeps it
                // apart from a played budget that won 0%.
                sb.Append(f is null ? " |" : string.Format(inv, " {0:0} |", f.WinRate * 100));
            }
            sb.AppendLine();
        }
        var flaws = Flaws(stages, startingUnits);
        sb.AppendLine();
        sb.AppendLine(flaws.Count == 0 ? "The curve rises steadily: no dip and no wall." : "Breaks in the curve:");
        foreach (var f in flaws) sb.AppendLine("- " + f);
        return sb.ToString();
    }

    /// <summary>
    /// A dip: a stage that needs a weaker board than the one before. A wall: one that needs more than twice the
    /// board of the one before, or that no budget wins. A board is its purchases plus the stage's own starting units.
    /// </summary>
    public static List<string> Flaws(IReadOnlyList<StageSummary> stages, IReadOnlyDictionary<int, int> startingUnits)
    {
        // Call this just for a stage whose Needed is set; the loop below checks both stages first.
        int Board(StageSummary s) => s.Needed!.Purchases + startingUnits.GetValueOrDefault(s.Stage);
        var flaws = new List<string>();
        for (int i = 0; i < stages.Count; i++)
        {
            var s = stages[i];
            if (s.Needed is null)
            {
                flaws.Add($"wall at stage {s.Stage}: no budget wins half its attempts");
                continue;
            }
            // The first stage has nothing to be compared with, and neither has one that follows an
            // unwon stage. Neighbours are taken by list position, so a sweep of stages 1 and 5
            // compares 5 with 1.
            if (i == 0 || stages[i - 1].Needed is null) continue;
            int now = Board(s), then = Board(stages[i - 1]);
            // Equal boards are no break, and exactly double is still allowed: after a board of 8,
            // 7 is a dip, 16 passes and 17 is a wall.
            if (now < then)
                flaws.Add($"dip at stage {s.Stage}: a board of {now} recruits, after {then} for stage {stages[i - 1].Stage}");
            else if (now > then * 2)
                flaws.Add($"wall at stage {s.Stage}: a board of {now} recruits, after {then} for stage {stages[i - 1].Stage}");
        }
        return flaws;
    }
}
