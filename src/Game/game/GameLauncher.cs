using MergeLanes.Engine;

/// <summary>Boots the game in a runtime: templates and scenes, the load-time step, the first scene.</summary>
public static class GameLauncher
{
    /// <summary>
    /// Starts the first scene's work that needs no window and no world (synthesising the sounds, finding the
    /// installed fonts, drawing the digit sprites, readying the tables' reader) on worker threads, so that it
    /// runs while the window opens; the scene then takes the results, waiting only for what is not done yet. Call as early as possible;
    /// calling it again does nothing more.
    /// </summary>
    public static void PrepareInBackground()
    {
        ThreadPool.UnsafeQueueUserWorkItem(static _ => AudioClips.Prepare(), null);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => MergeLanes.Engine.UI.UiTypeface.Prepare(), null);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => DigitSprites.Prepare(), null);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => TableJson.Prepare(), null);
    }

    /// <summary>The colour that covers the screen when the game starts, before its first scene fades in.</summary>
    public static Color LaunchCover => ScreenFadeBuilder.CoverColor;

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
