using System.Collections;

namespace MergeLanes.Engine;

/// <summary>
/// A component with a lifecycle. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object first becomes active in a loaded scene (after a template or scene builder has wired its fields);</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled;</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/> (for objects made during a frame: on the next frame);</item>
/// <item><see cref="Update"/> every frame, then routines, animation, <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when deactivated, disabled or destroyed; <see cref="OnDestroy"/> when destroyed at the end of the frame.</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }

    /// <summary>Enabled once and switched off since, still alive: the frame's lists keep its room (see the runtime's Disable).</summary>
    internal bool Dormant { get; set; }
    internal int UpdateSlot { get; set; } = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // The object's own world, which need not be the thread's current one.
            (Owner?.Runtime ?? EngineRuntime.Current)?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy && Awoken;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a resumable routine owned by this behaviour; it runs to its first yield at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) World.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    // Routines belong to the object's own world, which need not be the thread's current one.
    private EngineRuntime World => Owner?.Runtime ?? EngineRuntime.RequireCurrent();
}
