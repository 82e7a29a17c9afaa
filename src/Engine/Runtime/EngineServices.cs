namespace MergeLanes.Engine;

/// <summary>What a host gives the runtime: time, input, screen, drawing, sound, and where files live.</summary>
public sealed class EngineServices
{
    public required IClock Clock { get; init; }
    public required IPointerDevice Pointer { get; init; }
    public required IScreen Screen { get; init; }

    /// <summary>The keyboard; none by default.</summary>
    public IKeyboardDevice Keyboard { get; init; } = NoKeyboard.Instance;

    /// <summary>The gamepads; none by default.</summary>
    public IGamepadDevice Gamepad { get; init; } = NoGamepad.Instance;

    /// <summary>Whether the window has the focus; null for hosts that are always focused.</summary>
    public IWindowFocus? Focus { get; init; }

    /// <summary>Draws the frame; null draws nothing (headless).</summary>
    public IRenderer? Renderer { get; init; }

    /// <summary>Where the save file and the log go.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Root of packaged text resources; by default the Resources folder next to the program.</summary>
    public string ResourceRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Seed of the runtime's random numbers.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>
    /// Whether files written during play (the save) may reach the disk on a worker thread after the frame
    /// that wrote them, so that no frame waits for the disk; tests keep the default and read files as the frame left them.
    /// </summary>
    public bool WriteFilesInBackground { get; init; }

    /// <summary>
    /// Whether the runtime collects the garbage heap, compacting it and handing free memory back, at the end of a
    /// frame in which the game asked for it (<see cref="EngineRuntime.RequestGarbageCollection"/>): a world rebuilt
    /// under a covered screen leaves the old one's garbage, which a game that allocates little in play would
    /// otherwise carry for the rest of the session. Tests keep the default and never pause for it.
    /// </summary>
    public bool CollectGarbageWhenAsked { get; init; }

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <summary>Further platform services keyed by type (text measurement, an audio device...).</summary>
    public IReadOnlyDictionary<Type, object> Extras { get; init; } = new Dictionary<Type, object>();

    /// <summary>The platform service of a type, or null when the host gives none.</summary>
    public T? Get<T>() where T : class => Extras.TryGetValue(typeof(T), out var service) ? (T)service : null;
}
