/*
 * Gives the engine tests their common footing: a disposable world around a HeadlessHost, and a
 * behaviour that writes down its callbacks. A test creates the world first, builds objects, calls
 * Step to run frames, then reads the journal or the log.
 */
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Core;

/// <summary>A headless runtime for one test; disposing it destroys every object.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(HeadlessOptions? options = null)
    {
        Host = new HeadlessHost(options);
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public CaptureLogSink Log => Host.Log;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records its lifecycle calls into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Starts as a private list, so calls made before a test assigns its own journal go there and
    /// not into the shared one.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "r";
    public Action<Recorder>? OnUpdate { get; set; }

    private void Note(string what) => Journal.Add($"{Tag}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        Note("Update");
        // Runs after the entry is written, so a callback that throws still leaves its Update mark.
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
