namespace MergeLanes.Engine;

/// <summary>A packaged text resource.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }
    public string Text { get; }
}

/// <summary>An asynchronous load; <see cref="IsDone"/> turns true on a later frame.</summary>
public sealed class ResourceRequest
{
    internal ResourceRequest(string path) { Path = path; }

    public string Path { get; }
    public bool IsDone { get; internal set; }

    /// <summary>The loaded asset; null when the resource does not exist.</summary>
    public TextAsset? Asset { get; internal set; }
}

/// <summary>
/// Packaged resources: text files under the resource root ("DataTable/StageDataTable" is
/// Resources/DataTable/StageDataTable.json), and object templates registered by name.
/// </summary>
public static class Resources
{
    public static ResourceRequest LoadAsync(string path) => EngineRuntime.RequireCurrent().ResourceStore.LoadAsync(path);

    public static TextAsset? Load(string path) => EngineRuntime.RequireCurrent().ResourceStore.LoadNow(path);

    public static ObjectTemplate? LoadTemplate(string path) => EngineRuntime.RequireCurrent().ResourceStore.Template(path);

    public static void RegisterTemplate(string path, ObjectTemplate template) =>
        EngineRuntime.RequireCurrent().ResourceStore.RegisterTemplate(path, template);
}

/// <summary>The runtime's resource root and pending loads.</summary>
public sealed class ResourceStore
{
    private static readonly string[] Extensions = { ".json", ".txt", "" };

    /// <summary>Far beyond any table of ours; a larger file is not read into memory.</summary>
    public const long MaxTextBytes = 16 * 1024 * 1024;

    private readonly List<ResourceRequest> _pending = new();
    private readonly List<ResourceRequest> _ready = new();
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);

    public ResourceStore(string root) { Root = root; }

    public string Root { get; }

    internal ResourceRequest LoadAsync(string path)
    {
        var request = new ResourceRequest(path);
        _pending.Add(request);
        return request;
    }

    /// <summary>
    /// Requests made in one frame are read at the start of the next, so a load always
    /// completes on a later frame, the same way in the window and in tests.
    /// </summary>
    internal void CompletePending()
    {
        if (_pending.Count == 0) return;
        _ready.AddRange(_pending);
        _pending.Clear();
        foreach (var request in _ready)
        {
            request.Asset = LoadNow(request.Path);
            request.IsDone = true;
        }
        _ready.Clear();
    }

    internal TextAsset? LoadNow(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        foreach (var ext in Extensions)
        {
            var file = Path.Combine(Root, path + ext);
            // A FIFO would block the frame for good, a device such as /dev/zero never end.
            var kind = FileKind.Of(file, out var what);
            if (kind is FileKindValue.Missing or FileKindValue.Directory) continue;
            if (kind != FileKindValue.Regular)
            {
                Log.Error($"Cannot read resource {file}: it is {what}, not a file");
                return null;
            }
            if (new FileInfo(file).Length > MaxTextBytes)
            {
                Log.Error($"Cannot read resource {file}: it is larger than {MaxTextBytes} bytes");
                return null;
            }
            try
            {
                return new TextAsset(Path.GetFileNameWithoutExtension(path), File.ReadAllText(file));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot read resource {file}: {ex.Message}");
                return null;
            }
        }
        return null;
    }

    internal void RegisterTemplate(string path, ObjectTemplate template) => _templates[path] = template;

    internal ObjectTemplate? Template(string path) => _templates.GetValueOrDefault(path);
}
