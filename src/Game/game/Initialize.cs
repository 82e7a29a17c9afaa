using MergeLanes.Engine;

/// <summary>The first scene's only job: hand over to the main scene.</summary>
public class Initialize : Behaviour
{
    internal GameAnalyticsInitialize? m_gameAnalyticsInitialize;
    internal FacebookSdkInitialize? m_facebookSdkInitialize;
    internal GameObject? m_attributionSdkObject;

    protected override void Start()
    {
        SceneManager.LoadScene(GameScenes.MAIN_STAGE);
    }
}
