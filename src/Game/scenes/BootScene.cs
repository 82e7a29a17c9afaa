using Common.FadeManagment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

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

        BuildCovers();
    }

    // The boot scene has covers of its own, like the main scene: its fade manager's cover, which FadeOpen
    // clears, and the self-timed cover, which lives on across scene loads with nothing left to cover once
    // the boot canvas has gone.
    private static void BuildCovers()
    {
        new GameObject("FadeManager").AddComponent<FadeManager>();
        ScreenFadeBuilder.Build();
        new GameObject("FadeOpen").AddComponent<FadeOpen>();

        var canvas = UiFactory.CreateCanvas("BootCanvas", sortingOrder: ScreenFadeBuilder.SORTING_ORDER + 1);
        var group = UiFactory.CreateGroup(canvas.Transform, "BootCover");
        var cover = UiFactory.CreateImage(group.Transform, "Cover", new System.Numerics.Vector2(1080f, 1920f), ScreenFadeBuilder.CoverColor);
        ((RectTransform)cover.Transform).StretchToParent();
        var fadeMain = new GameObject("FadeMain").AddComponent<FadeMain>();
        fadeMain.m_fadeImage = cover;
        fadeMain.m_group = group;
    }
}
