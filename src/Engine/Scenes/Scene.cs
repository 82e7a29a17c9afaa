/*
 * Holds a scene's root transforms in the order they were added, pairing list membership with each
 * transform's RootScene back-reference.
 */
namespace MergeLanes.Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<Transform> _roots = new();

    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<Transform> Roots => _roots;

    internal void AddRoot(Transform t)
    {
        t.RootScene = this;
        _roots.Add(t);
    }

    internal void RemoveRoot(Transform t)
    {
        _roots.Remove(t);
        // A root already added to another scene points there, so only a reference to this scene is
        // cleared.
        if (ReferenceEquals(t.RootScene, this)) t.RootScene = null;
    }

    public override string ToString() => Name;
}
