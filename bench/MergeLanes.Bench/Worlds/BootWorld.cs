using MergeLanes.Engine;

namespace MergeLanes.Bench.Worlds;

/// <summary>
/// A first launch of the game on the shipped tables with an empty data directory, driven as fast as frames run.
/// With the real clock the publisher SDK's ready delay and the screen fade take their real time, as in the window;
/// with a manual clock they pass in frames, which leaves only the work the frames do.
/// </summary>
public sealed class BootWorld : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private readonly string _dataDirectory;

    public BootWorld(bool realClock = false)
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "mergelanes-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDirectory);
        Runtime = new EngineRuntime(new EngineServices
        {
            Clock = realClock ? new RealClock() : new ManualClock(1f / 60f),
            Pointer = new ScriptedPointer(),
            Screen = new FixedScreen(540, 960),
            DataDirectory = _dataDirectory,
            Seed = 12345,
            WriteFilesInBackground = true,
        });
        GameLauncher.Boot(Runtime);
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Steps until the start overlay waits for its tap; returns the frames it took.</summary>
    public int StepToGameStart()
    {
        int frames = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (GameMain.Instance?.CurrentState != GameMain.GameState.GameStart)
        {
            frames++;
            if (watch.Elapsed > Limit) throw new InvalidOperationException("Boot never reached GameStart.");
            Runtime.Step();
        }
        return frames;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
