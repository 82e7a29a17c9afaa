namespace MergeLanes.Difficulty;

/// <summary>What to play: which stages, which budgets of purchases, how many attempts each, from which seed.</summary>
public sealed record SweepPlan(IReadOnlyList<int> Stages, IReadOnlyList<int> Budgets, int Trials, int Seed, string ResourceRoot)
{
    /// <summary>Each attempt's seed follows from the plan's alone, so a rerun plays every attempt the same way.</summary>
    public int SeedOf(int stage, int purchases, int trial) => unchecked(Seed * 1_000_003 + stage * 10_007 + purchases * 101 + trial);
}

/// <summary>Plays every attempt of a plan side by side; the results come back in plan order whatever the thread timing.</summary>
public static class Sweep
{
    public static List<TrialResult> Run(SweepPlan plan, Action<int, int>? progress = null)
    {
        var jobs = new List<(int Stage, int Purchases, int Trial)>();
        foreach (int stage in plan.Stages)
            foreach (int budget in plan.Budgets)
                for (int t = 0; t < plan.Trials; t++) jobs.Add((stage, budget, t));
        var results = new TrialResult[jobs.Count];
        int done = 0;
        // Each game world belongs to the thread that made it.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var (stage, purchases, trial) = jobs[i];
            results[i] = Trial.Play(plan.ResourceRoot, stage, purchases, trial, plan.SeedOf(stage, purchases, trial));
            progress?.Invoke(Interlocked.Increment(ref done), jobs.Count);
        });
        return results.ToList();
    }
}
