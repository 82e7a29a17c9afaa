using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Data;

/// <summary>A headless world whose resource folder holds the table files a test writes.</summary>
internal sealed class TableHost : IDisposable
{
    private readonly string _root;

    public TableHost(params (string Name, string Json)[] tables)
    {
        _root = Path.Combine(Path.GetTempPath(), "mergelanes-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "DataTable"));
        foreach (var (name, json) in tables) File.WriteAllText(Path.Combine(_root, "DataTable", name + ".json"), json);
        Host = new HeadlessHost(new HeadlessOptions { ResourceRoot = _root });
        GameStatics.ResetAll(); // as a boot does: no table text left from an earlier world on this thread
    }

    public HeadlessHost Host { get; }

    public string TablePath(string name) => Path.Combine(_root, "DataTable", name + ".json");

    public T Add<T>() where T : Behaviour, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>Steps until every given loaded flag is set (or a few frames have passed).</summary>
    public void StepUntilLoaded(Func<bool> loaded) => Host.StepUntil(loaded, maxFrames: 10);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
