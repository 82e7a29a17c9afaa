using MergeLanes.Engine;

/// <summary>The start-up object: made once at load time and kept across scene loads.</summary>
internal static class StartupTemplate
{
    internal static ObjectTemplate Create() => new(Startup.TEMPLATE_PATH, static () =>
    {
        var obj = new GameObject("Startup");
        var startup = obj.AddComponent<Startup>();
        startup.m_IsDontDestory = true;
        return obj;
    });
}
