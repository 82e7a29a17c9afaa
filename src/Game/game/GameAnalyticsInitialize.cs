using Common.Singleton;
using MergeLanes.Engine;

/// <summary>Set-up of the analytics service; it needs nothing from the game beyond its presence.</summary>
public class GameAnalyticsInitialize : SingletonComponent<Behaviour>
{
    public void _Start() { }

    public void GameAnalyticsATTListenerNotDetermined() { }

    public void GameAnalyticsATTListenerRestricted() { }

    public void GameAnalyticsATTListenerDenied() { }

    public void GameAnalyticsATTListenerAuthorized() { }
}
