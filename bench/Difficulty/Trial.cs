using Analytics.Sdk;
using MergeLanes.Engine;

namespace MergeLanes.Difficulty;

/// <summary>One attempt at one stage: a board built by the bot from a budget of purchases, then the run.</summary>
public readonly record struct TrialResult(int Stage, int Purchases, int Trial, bool Won, bool Ended, int RunFrames, int HighestLevel);

/// <summary>
/// Plays one attempt in a fresh headless game on the given tables: a save with coins to spare and no units,
/// the stage forced, the bot allowed a fixed number of purchases, which it merges as it can before it starts the run.
/// </summary>
public static class Trial
{
    // A run the bot never ends (a stuck lane) counts as a loss after this long.
    private const int MAX_FRAMES = 60 * 60 * 4;
    private const int COINS = 1_000_000_000;

    public static TrialResult Play(string resourceRoot, int stage, int purchases, int trial, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "mergelanes-difficulty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var save = new SaveData { isFirstMoneyGetted = true, havingCoin = COINS };
            File.WriteAllText(Path.Combine(dir, SaveDataManager.SAVE_FILE_NAME), SaveDataJson.ToJson(save));
            using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = dir, Seed = seed, ResourceRoot = resourceRoot });
            PublisherSdk.SetReadyDelay(host.Runtime, 0f);
            GameLauncher.Boot(host.Runtime);
            if (!host.StepUntil(() => GameParam.Instance is not null, 60)) throw new InvalidOperationException("the game did not start");
            if (stage != 1) GameParam.Instance!.ForceStage(stage);

            AutoPlayer.StageResult? result = null;
            var bot = AutoPlayer.Attach(host.Pointer, actionInterval: 0f);
            bot.m_purchasesPerAttempt = purchases;
            bot.m_onResult = r => result ??= r;
            int runStart = -1;
            for (int f = 0; f < MAX_FRAMES && result is null; f++)
            {
                host.Step();
                if (runStart < 0 && GameMain.Instance?.CurrentState == GameMain.GameState.Game) runStart = host.FrameCount;
            }
            if (result is not { } r) return new TrialResult(stage, purchases, trial, false, false, MAX_FRAMES, 0);
            return new TrialResult(stage, purchases, trial, r.Won, true, runStart < 0 ? 0 : host.FrameCount - runStart, r.HighestLevel);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
