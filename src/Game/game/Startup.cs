using Common.Singleton;
using MergeLanes.Engine;

/// <summary>The start-up object made at load time, before the first scene.</summary>
public class Startup : SingletonComponent<Startup>
{
    public static readonly int FPS = 60;

    /// <summary>The template path of the start-up object.</summary>
    internal const string TEMPLATE_PATH = "Startup";

    /// <summary>The load-time step, run by the host once before the first scene loads.</summary>
    public static void Initialize()
    {
        Application.VSyncCount = 0;
        Application.TargetFrameRate = FPS;
        var template = Resources.LoadTemplate(TEMPLATE_PATH);
        if (template is null)
        {
            Log.Error("Startup template is not registered.");
            return;
        }
        Objects.Instantiate(template);
    }
}
