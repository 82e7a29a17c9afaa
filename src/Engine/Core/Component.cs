namespace MergeLanes.Engine;

/// <summary>A part of a <see cref="GameObject"/>. Plain components have no lifecycle; see <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>True once this component or its object has been destroyed (at the end of the frame of the request).</summary>
    public bool IsDestroyed => DestroyedSelf || (_gameObject?.IsDestroyed ?? true);

    internal bool DestroyedSelf { get; set; }
    internal bool DestroyPending { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>The object, or null before the component is attached.</summary>
    internal GameObject? Owner => _gameObject;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => $"{(_gameObject?.Name ?? "?")} ({GetType().Name})";
}
