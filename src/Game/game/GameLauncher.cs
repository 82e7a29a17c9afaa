using MergeLanes.Engine;

/// <summary>Boots the game in a runtime: templates and scenes, the load-time step, the first scene.</summary>
public static class GameLauncher
{
    /// <param name="debugMenu">Adds the debug menu to the main scene; a player's launch has none, and so pays nothing for it.</param>
    public static void Boot(EngineRuntime runtime, bool debugMenu = false)
    {
        runtime.MakeCurrent();
        GameStatics.ResetAll();
        Resources.RegisterTemplate(Startup.TEMPLATE_PATH, StartupTemplate.Create());
        SceneManager.Register(GameScenes.BOOT, BootScene.Build);
        SceneManager.Register(GameScenes.MAIN_STAGE, debugMenu ? BuildMainStageWithDebugMenu : MainStageScene.Build);
        Startup.Initialize();
        runtime.LoadSceneNow(GameScenes.BOOT);
    }

    private static void BuildMainStageWithDebugMenu()
    {
        MainStageScene.Build();
        DebugMenuScene.Build();
    }
}
