namespace MergeLanes.Engine;

/// <summary>Scenes are builder functions registered by name; loading one replaces the current scene.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => EngineRuntime.RequireCurrent().ActiveScene;

    /// <summary>Registers the builder of a scene. The builder creates the scene's objects and wires their fields.</summary>
    public static void Register(string name, Action builder) => EngineRuntime.RequireCurrent().SceneBuilders[name] = builder;

    /// <summary>Loads a scene by name at the end of the current frame, replacing the current scene.</summary>
    public static void LoadScene(string name) => EngineRuntime.RequireCurrent().RequestSceneLoad(name);
}
