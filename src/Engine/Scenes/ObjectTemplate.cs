namespace MergeLanes.Engine;

/// <summary>
/// A recipe for an object tree: the builder makes a fresh tree and wires its fields.
/// <see cref="Instantiate"/> builds it detached, places it under a parent keeping the
/// template's local placement, and only then brings it alive (Awake, OnEnable).
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameObject> _build;

    public ObjectTemplate(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        var runtime = EngineRuntime.RequireCurrent();
        var root = runtime.BuildDetached(_build);
        runtime.Attach(root, parent);
        return root;
    }

    /// <summary>Builds the tree without bringing it alive (for inspection in tests or as a sub-tree of another builder).</summary>
    public GameObject BuildDetached() => EngineRuntime.RequireCurrent().BuildDetached(_build);

    public override string ToString() => Name;
}

/// <summary>A template whose root carries a component of type <typeparamref name="T"/>.</summary>
public sealed class ObjectTemplate<T> where T : Component
{
    public ObjectTemplate(string name, Func<T> build)
    {
        Untyped = new ObjectTemplate(name, () => build().GameObject);
    }

    public ObjectTemplate Untyped { get; }
    public string Name => Untyped.Name;

    public T Instantiate(Transform? parent = null) =>
        Untyped.Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name} on its root.");
}
