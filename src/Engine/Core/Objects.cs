namespace MergeLanes.Engine;

/// <summary>Creating, finding and destroying scene objects.</summary>
public static class Objects
{
    /// <summary>Destroys an object and its children at the end of the frame; until then it is still present.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj.IsPresent()) RuntimeOf(obj).RequestDestroy(obj);
    }

    /// <summary>Removes a component at the end of the frame (a transform destroys its object).</summary>
    public static void Destroy(Component? component)
    {
        if (component.IsPresent()) RuntimeOf(component.GameObject).RequestDestroy(component);
    }

    /// <summary>Destroys at once (for editor-like rebuilds outside the frame loop).</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj.IsPresent()) RuntimeOf(obj).DestroyNow(obj);
    }

    // The object's own world ends it, whichever world is current on the thread.
    private static EngineRuntime RuntimeOf(GameObject obj) => obj.Runtime ?? EngineRuntime.RequireCurrent();

    /// <summary>Marks an object's root to survive the loading of another scene.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => EngineRuntime.RequireCurrent().MarkSurvivesSceneLoad(obj);

    public static GameObject Instantiate(ObjectTemplate template, Transform? parent = null) => template.Instantiate(parent);

    public static T Instantiate<T>(ObjectTemplate<T> template, Transform? parent = null) where T : Component => template.Instantiate(parent);

    /// <summary>The first active component of a type in the loaded scenes, or null.</summary>
    public static T? FindFirstObjectOfType<T>() where T : class => EngineRuntime.RequireCurrent().FindFirstObjectOfType<T>();
}
