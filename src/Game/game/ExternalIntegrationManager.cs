using Analytics.Sdk;
using Common.Singleton;

/// <summary>Starts the publisher SDK and records when it reports ready.</summary>
public class ExternalIntegrationManager : SingletonComponent<ExternalIntegrationManager>
{
    // Per thread: each test thread runs its own game world.
    [ThreadStatic] private static bool s_isReadyZelvane;

    public static bool IsReadyZelvane => s_isReadyZelvane;

    protected override void Awake()
    {
        base.Awake();
        if (!CheckInstance()) return;
        s_isReadyZelvane = false;
        PublisherSdk.AddReadyListener(OnMarluxReadyEvent);
        PublisherSdk.Initialize();
    }

    private void OnMarluxReadyEvent()
    {
        s_isReadyZelvane = true;
    }

    internal static void ResetStatics() => s_isReadyZelvane = false;
}
