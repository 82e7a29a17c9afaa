namespace MergeLanes.Engine;

/// <summary>
/// The same frame loop as the window with nothing drawn: a manual clock with a fixed step,
/// scripted pointer, keyboard and gamepad input and window focus, a fixed screen, seeded randomness and a captured log.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Clock = new ManualClock(options.FrameStep);
        Pointer = new ScriptedPointer();
        Keyboard = new ScriptedKeyboard();
        Gamepad = new ScriptedGamepad();
        Focus = new ScriptedFocus();
        Window = new ScriptedWindow();
        Screen = new FixedScreen(options.ScreenWidth, options.ScreenHeight, options.Dpi);
        Log = new CaptureLogSink();
        _ownsDataDirectory = options.DataDirectory is null;
        DataDirectory = options.DataDirectory ?? CreateTempDirectory();
        var sinks = new List<ILogSink> { Log };
        if (options.EchoLog) sinks.Add(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        sinks.AddRange(options.ExtraLogSinks);
        Runtime = new EngineRuntime(new EngineServices
        {
            Clock = Clock,
            Pointer = Pointer,
            Keyboard = Keyboard,
            Gamepad = Gamepad,
            Focus = Focus,
            Screen = Screen,
            DataDirectory = DataDirectory,
            ResourceRoot = options.ResourceRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
            Seed = options.Seed,
            LogSinks = sinks,
            Renderer = options.Renderer,
            Extras = WithWindow(UI.TextServices.Create(), Window),
            WriteFilesInBackground = options.WriteFilesInBackground,
        });
    }

    private readonly bool _ownsDataDirectory;

    public EngineRuntime Runtime { get; }
    public ManualClock Clock { get; }
    public ScriptedPointer Pointer { get; }
    public ScriptedKeyboard Keyboard { get; }

    /// <summary>The gamepad; unplugged until the test connects it.</summary>
    public ScriptedGamepad Gamepad { get; }

    /// <summary>The window focus; set <see cref="ScriptedFocus.IsFocused"/> to false to play the window losing it.</summary>
    public ScriptedFocus Focus { get; }

    /// <summary>The window the game sees (full screen, placement), offered as <see cref="IWindowControl"/>.</summary>
    public ScriptedWindow Window { get; }
    public FixedScreen Screen { get; }
    public CaptureLogSink Log { get; }
    public string DataDirectory { get; }
    public int FrameCount => Runtime.FrameCount;

    /// <summary>Runs <paramref name="frames"/> whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Clock.Step - 1e-4f);
        Step(Math.Max(frames, 1));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Step();
        }
        return condition();
    }

    /// <summary>Ends the world; a data directory the host made itself is removed with it.</summary>
    public void Dispose()
    {
        Runtime.Dispose();
        if (!_ownsDataDirectory) return;
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary directory is harmless.
        }
    }

    private static Dictionary<Type, object> WithWindow(IReadOnlyDictionary<Type, object> extras, ScriptedWindow window) =>
        new(extras) { [typeof(IWindowControl)] = window };

    private static string CreateTempDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mergelanes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

public sealed class HeadlessOptions
{
    public float FrameStep { get; init; } = 1f / 60f;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public float Dpi { get; init; } = 96f;
    public int Seed { get; init; } = 12345;

    /// <summary>Where the save and log go; a fresh temporary directory when null.</summary>
    public string? DataDirectory { get; init; }

    public string? ResourceRoot { get; init; }

    /// <summary>Also print warnings and errors to the console (useful while debugging a test).</summary>
    public bool EchoLog { get; init; }

    public IReadOnlyList<ILogSink> ExtraLogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <inheritdoc cref="EngineServices.WriteFilesInBackground"/>
    public bool WriteFilesInBackground { get; init; }

    /// <summary>A renderer for hosts that draw off screen; none by default.</summary>
    public IRenderer? Renderer { get; init; }
}
