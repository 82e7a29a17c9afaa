using MergeLanes.Engine;

/// <summary>The first scene: the outside services' set-up and the hand-over to the main scene.</summary>
internal static class BootScene
{
    internal static void Build()
    {
        var analytics = new GameObject("GameAnalytics").AddComponent<GameAnalyticsInitialize>();
        var facebook = new GameObject("FacebookSdk").AddComponent<FacebookSdkInitialize>();
        var attribution = new GameObject("AttributionSdk");

        var init = new GameObject("Initialize").AddComponent<Initialize>();
        init.m_gameAnalyticsInitialize = analytics;
        init.m_facebookSdkInitialize = facebook;
        init.m_attributionSdkObject = attribution;
    }
}
