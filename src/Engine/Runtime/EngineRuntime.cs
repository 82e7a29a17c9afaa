namespace MergeLanes.Engine;

/// <summary>
/// One running game world: its objects, scenes, time, input and systems, stepped one frame at a time.
/// Frame order: sample input → Start of new behaviours → Update → routines → animation → LateUpdate
/// → physics bodies → pending destroys → scene load → draw.
/// The runtime is ambient per thread (<see cref="Current"/>), so tests can run worlds side by side.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    [ThreadStatic] private static EngineRuntime? s_current;

    private readonly OrderedSet<Behaviour> _updates = new();
    private readonly OrderedSet<Behaviour> _lateUpdates = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly Dictionary<FramePhase, OrderedSet<IFrameStep>> _phases = new();
    private readonly Dictionary<Type, object> _systems = new();
    private readonly List<OtherPointerSample> _otherPointers = new();
    private readonly KeySample[] _keys = new KeySample[Enum.GetValues<KeyCode>().Length];
    private string? _pendingScene;
    private bool _collectGarbage;

    public EngineRuntime(EngineServices services)
    {
        Services = services;
        Random = new Random(services.Seed);
        Coroutines = new CoroutineScheduler(this);
        ResourceStore = new ResourceStore(services.ResourceRoot);
        foreach (var sink in services.LogSinks) Logger.AddSink(sink);
        PersistentScene = new Scene("DontDestroyOnLoad");
        ActiveScene = new Scene("Untitled");
        foreach (FramePhase p in Enum.GetValues<FramePhase>()) _phases[p] = new OrderedSet<IFrameStep>();
        MakeCurrent();
    }

    public static EngineRuntime? Current => s_current;

    public static EngineRuntime RequireCurrent() =>
        s_current ?? throw new InvalidOperationException("No engine runtime is running on this thread.");

    /// <summary>Makes this runtime the ambient one of the calling thread.</summary>
    public void MakeCurrent() => s_current = this;

    public EngineServices Services { get; }
    public Logger Logger { get; } = new();
    public Random Random { get; }
    public CoroutineScheduler Coroutines { get; }
    public ResourceStore ResourceStore { get; }
    public PhysicsWorld Physics { get; } = new();
    public RenderWorld Rendering { get; } = new();

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    internal Dictionary<string, Action> SceneBuilders { get; } = new(StringComparer.Ordinal);

    public int FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double RealtimeSinceStartup => Services.Clock.RealtimeSeconds;
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; } = 1;
    public bool MultiTouchEnabled { get; set; } = true;
    public bool QuitRequested { get; set; }
    public PointerSample Pointer { get; private set; }

    /// <summary>Whether the window had the focus when this frame began.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>This frame's state of the gamepad; not <see cref="GamepadSample.Connected"/> when there is none.</summary>
    public GamepadSample Gamepad { get; private set; }

    /// <summary>This frame's state of a key.</summary>
    public KeySample Key(KeyCode key) => (uint)key < (uint)_keys.Length ? _keys[(int)key] : default;

    /// <summary>This frame's fingers beyond the first; always empty while multi-touch is off.</summary>
    public IReadOnlyList<OtherPointerSample> OtherPointers => _otherPointers;

    /// <summary>Runs one whole frame and draws it.</summary>
    public void Step()
    {
        MakeCurrent();
        float dt = Services.Clock.NextFrameDelta();
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        GameTime += DeltaTime;

        Pointer = Services.Pointer.Sample();
        SampleOtherPointers();
        Array.Clear(_keys);
        Services.Keyboard.Sample(_keys);
        Gamepad = Services.Gamepad.Sample();
        IsFocused = Services.Focus?.IsFocused ?? true;
        ResourceStore.CompletePending();
        RunPhase(FramePhase.EarlyUpdate);
        RunStarts();
        RunUpdates(_updates, late: false);
        Coroutines.Step();
        RunPhase(FramePhase.Animation);
        RunUpdates(_lateUpdates, late: true);
        RunPhase(FramePhase.Physics);
        Physics.StepBodies(DeltaTime);
        RunPhase(FramePhase.PostLateUpdate);
        ProcessDestroys();
        if (_pendingScene is not null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            LoadSceneNow(name);
        }
        CompactLists();
        Services.Renderer?.Render(this);
        if (_collectGarbage) CollectGarbage();
    }

    /// <summary>
    /// Asks for the garbage heap to be collected once this frame is drawn, where the host allows it
    /// (<see cref="EngineServices.CollectGarbageWhenAsked"/>). Call it when a pause of a few milliseconds cannot
    /// show: a screen fully covered just after a world was rebuilt.
    /// </summary>
    public void RequestGarbageCollection()
    {
        GarbageCollectionsRequested++;
        _collectGarbage = true;
    }

    /// <summary>How many times the game has asked for a collection, whether or not the host makes them.</summary>
    public int GarbageCollectionsRequested { get; private set; }

    private void CollectGarbage()
    {
        _collectGarbage = false;
        if (Services.CollectGarbageWhenAsked) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void SampleOtherPointers()
    {
        _otherPointers.Clear();
        if (Services.Pointer is not IMultiPointerDevice multi) return;
        // Sampled even while multi-touch is off, so a device's fingers stay in step with its first pointer.
        multi.SampleOthers(_otherPointers);
        if (!MultiTouchEnabled) _otherPointers.Clear();
    }

    /// <summary>The runtime's single instance of an engine system (UI events, animation, audio...), made on first use.</summary>
    public T GetSystem<T>() where T : class, new()
    {
        if (!_systems.TryGetValue(typeof(T), out var system))
        {
            system = new T();
            _systems[typeof(T)] = system;
            if (system is IRuntimeSystem rs) rs.Attach(this);
        }
        return (T)system;
    }

    /// <summary>Registers an engine system callback for a phase of the frame (animation, physics...).</summary>
    public void AddFrameStep(FramePhase phase, IFrameStep step) => _phases[phase].Add(step);
    public void RemoveFrameStep(FramePhase phase, IFrameStep step) => _phases[phase].Remove(step);

    private void RunPhase(FramePhase phase)
    {
        var set = _phases[phase];
        int end = set.Count;
        for (int i = 0; i < end; i++)
        {
            var step = set[i];
            if (step is null) continue;
            try
            {
                step.FrameStep(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{phase} step of {step} failed");
            }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _startBatch)
        {
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Invoke(b, static x => x.Start(), "Start");
        }
        _startBatch.Clear();
    }

    private void RunUpdates(OrderedSet<Behaviour> set, bool late)
    {
        int end = set.Count;
        for (int i = 0; i < end; i++)
        {
            var b = set[i];
            if (b is null || !b.Started || !b.EnabledCalled || b.DestroyPending) continue;
            try
            {
                if (late) b.LateUpdate(); else b.Update();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{(late ? "LateUpdate" : "Update")} of {b} failed");
            }
        }
    }

    private void CompactLists()
    {
        _updates.Compact();
        _lateUpdates.Compact();
        foreach (var set in _phases.Values) set.Compact();
        Rendering.Compact();
        Physics.Compact();
    }

    internal static void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{what} of {b} failed");
        }
    }

    public void Dispose()
    {
        MakeCurrent();
        foreach (var root in ActiveScene.Roots.ToArray()) DestroyNow(root.GameObject);
        foreach (var root in PersistentScene.Roots.ToArray()) DestroyNow(root.GameObject);
        // Systems that hold something for the disk (settings) write it while the log is still open.
        foreach (var system in _systems.Values)
        {
            if (system is not IDisposable disposable) continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Shutting down {system.GetType().Name} failed");
            }
        }
        foreach (var sink in Services.LogSinks)
            if (sink is IDisposable d) d.Dispose();
        if (ReferenceEquals(s_current, this)) s_current = null;
    }
}

/// <summary>Parts of the frame that engine systems hook into.</summary>
public enum FramePhase
{
    /// <summary>After input and resource completion, before any Update.</summary>
    EarlyUpdate,

    /// <summary>After routines, before LateUpdate: animators advance and fire clip events.</summary>
    Animation,

    /// <summary>After LateUpdate: rigid bodies move.</summary>
    Physics,

    /// <summary>Last step before destroys: camera rigs, particles, UI layout.</summary>
    PostLateUpdate,
}

/// <summary>A per-runtime engine system told which runtime it serves when first made.</summary>
public interface IRuntimeSystem
{
    void Attach(EngineRuntime runtime);
}

/// <summary>An engine system called once per frame in its phase.</summary>
public interface IFrameStep
{
    void FrameStep(EngineRuntime runtime);
}
