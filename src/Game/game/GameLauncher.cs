using MergeLanes.Engine;

/// <summary>Boots the game in a runtime: templates and scenes, the load-time step, the first scene.</summary>
public static class GameLauncher
{
    public static void Boot(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        GameStatics.ResetAll();
        Resources.RegisterTemplate(Startup.TEMPLATE_PATH, StartupTemplate.Create());
        SceneManager.Register(GameScenes.BOOT, BootScene.Build);
        SceneManager.Register(GameScenes.MAIN_STAGE, MainStageScene.Build);
        Startup.Initialize();
        runtime.LoadSceneNow(GameScenes.BOOT);
    }
}
