using System.Collections.Concurrent;
using System.Globalization;
using MergeLanes.Game.Tests.Support;
using Xunit.Abstractions;

namespace MergeLanes.Game.Tests.Balance;

/// <summary>
/// The shipped stages played by the autoplay bot: each must be winnable by merging sensibly and
/// losable without it. The per-stage figures go to the test output.
/// </summary>
public sealed class StageBalanceTests
{
    // Retries a patient player might make before giving up on a stage.
    private const int MAX_ATTEMPTS = 25;
    private const int FRAMES_PER_ATTEMPT = 60 * 90;

    // The shipped stages take about 30 attempts in all; a fault that makes runs hopeless or endless is
    // stopped at this many, so it fails within seconds instead of playing out every stage's retries.
    private const int MAX_TOTAL_ATTEMPTS = 60;

    private readonly ITestOutputHelper _output;

    public StageBalanceTests(ITestOutputHelper output) => _output = output;

    private static GameWorld Launch(int stage)
    {
        var world = new GameWorld(resourceRoot: GameWorld.ShippedResources);
        Assert.True(world.Host.StepUntil(() => GameParam.Instance is not null, 30));
        if (stage != 1) GameParam.Instance!.ForceStage(stage);
        return world;
    }

    [Fact]
    public void The_merging_bot_clears_all_twenty_stages_in_order_from_a_fresh_save()
    {
        using var world = Launch(1);
        var results = new List<AutoPlayer.StageResult>();
        var bot = AutoPlayer.Attach(world.Host.Pointer, actionInterval: 0f);
        bot.m_onResult = results.Add;

        string? stall = PlayUntilTheLastStageIsCleared(world, results);
        _output.WriteLine("stage  attempts  bought(last)  best level  coins");
        for (int stage = 1; stage <= 20; stage++)
        {
            var won = results.FindLast(r => r.Stage == stage && r.Won);
            int attempts = results.Count(r => r.Stage == stage);
            _output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,8}  {2,12}  {3,10}  {4,5}",
                stage, attempts, won.Purchases, won.HighestLevel, won.Coins));
        }
        Assert.True(stall is null, stall);
        for (int stage = 1; stage <= 20; stage++)
        {
            Assert.Contains(results, r => r.Stage == stage && r.Won);
            Assert.True(results.Count(r => r.Stage == stage) <= MAX_ATTEMPTS, $"stage {stage} took more than {MAX_ATTEMPTS} attempts");
        }
        Assert.Empty(world.Errors);

        // After the last stage the bot's next press goes round to the first.
        Assert.True(world.Host.StepUntil(() => GameParam.Instance!.CurrentStage == 1 && world.State == GameMain.GameState.Title, 600));
    }

    // Null once stage 20 is won; otherwise why the proof stopped early.
    private static string? PlayUntilTheLastStageIsCleared(GameWorld world, List<AutoPlayer.StageResult> results)
    {
        int seen = 0, sinceResult = 0;
        while (true)
        {
            world.Host.Step();
            if (results.Count == seen)
            {
                if (++sinceResult > FRAMES_PER_ATTEMPT)
                    return $"an attempt at stage {GameParam.Instance?.CurrentStage} did not end within {FRAMES_PER_ATTEMPT} frames (stuck in {world.State})";
                continue;
            }
            seen = results.Count;
            sinceResult = 0;
            var last = results[^1];
            if (last is { Stage: 20, Won: true }) return null;
            if (last.Attempt > MAX_ATTEMPTS) return $"stage {last.Stage} took more than {MAX_ATTEMPTS} attempts";
            if (seen >= MAX_TOTAL_ATTEMPTS) return $"{seen} attempts in all reached only stage {last.Stage}";
        }
    }

    [Fact]
    public void One_unmerged_recruit_loses_every_stage()
    {
        var results = new ConcurrentDictionary<int, AutoPlayer.StageResult>();
        // Each game world belongs to its thread, so the stages run side by side.
        Parallel.For(1, 21, stage =>
        {
            using var world = Launch(stage);
            var bot = AutoPlayer.Attach(world.Host.Pointer, actionInterval: 0f);
            bot.m_merge = false;
            bot.m_arrange = false;
            bot.m_purchasesPerAttempt = 1;
            bot.m_onResult = r => results.TryAdd(stage, r);
            Assert.True(world.Host.StepUntil(() => results.ContainsKey(stage), FRAMES_PER_ATTEMPT * 2), $"stage {stage} never ended");
        });

        Assert.Equal(20, results.Count);
        var won = results.Values.Where(r => r.Won).Select(r => r.Stage).OrderBy(s => s).ToList();
        _output.WriteLine("won with one unmerged recruit: " + (won.Count == 0 ? "none" : string.Join(", ", won)));
        Assert.Empty(won);
    }
}
