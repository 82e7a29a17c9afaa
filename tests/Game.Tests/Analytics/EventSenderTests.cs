/*
 * Checks how analytics events are passed on or refused depending on whether the back end is ready.
 * The tests read the outcome from the return value and from the headless host's log, where the
 * SDKs write a line for each event. Readiness is static state on ExternalIntegrationManager, so
 * the test for the refused case resets it first.
 */
using Analytics;
using Analytics.Sdk;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.AnalyticsEvents;

public sealed class EventSenderTests
{
    /// <summary>
    /// The two values just outside the range, 0 and 6, and a negative one must all fall back to
    /// Undefined.
    /// </summary>
    [Theory]
    [InlineData(0, AnalyticsSdk.Severity.Undefined)]
    [InlineData(3, AnalyticsSdk.Severity.Warning)]
    [InlineData(5, AnalyticsSdk.Severity.Critical)]
    [InlineData(6, AnalyticsSdk.Severity.Undefined)]
    [InlineData(-1, AnalyticsSdk.Severity.Undefined)]
    public void Severity_passes_one_to_five_through(int value, AnalyticsSdk.Severity expected) =>
        Assert.Equal(expected, ZelvaneEventSender.ConvertErrorSeverity((ErrorSeverity)value));

    [Fact]
    public void Not_ready_refuses_every_event_with_its_message()
    {
        using var host = new HeadlessHost();
        // Clears readiness that an earlier test in the same process may have left behind; without
        // it the events could be accepted.
        ExternalIntegrationManager.ResetStatics();
        var sender = EventSender.Instance;
        Assert.False(sender.SendLevelComplete(7, 0, true));
        Assert.False(sender.SendLevelFail(2));
        Assert.False(sender.SendErrorEvent(ErrorSeverity.Error, "x"));
        // These texts must match the logged messages character for character, spelling included.
        Assert.Contains("Faild to SendLevelComplete(), Not ready to send an event.", host.Log.Messages(LogLevel.Error));
        Assert.Contains("Faild to SendLevelFail(), Not ready to send an event.", host.Log.Messages(LogLevel.Error));
        Assert.Contains("Faild to SendErrorEvent(), Not ready to send an event.", host.Log.Messages(LogLevel.Error));
        // A false result alone would not show that nothing was sent, so the publisher's own log
        // lines are checked too.
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.StartsWith("[Publisher] Level", StringComparison.Ordinal));
    }

    [Fact]
    public void Ready_sends_to_the_publisher_sdk()
    {
        using var host = new HeadlessHost();
        // The delay is set before the component is created, so that the manager is first seen not
        // ready and then ready once seven steps have passed the 0.1 s.
        PublisherSdk.SetReadyDelay(host.Runtime, 0.1f);
        new GameObject("EIM").AddComponent<ExternalIntegrationManager>();
        Assert.False(ExternalIntegrationManager.IsReadyZelvane);
        host.Step(7);
        Assert.True(ExternalIntegrationManager.IsReadyZelvane);
        Assert.True(EventSender.Instance.SendLevelStart(3));
        // Counting exactly one line also catches an event that is sent twice.
        Assert.Equal(1, host.Log.Count(LogLevel.Info, "[Publisher] LevelStarted level=3"));
        Assert.True(EventSender.Instance.SendErrorEvent(ErrorSeverity.Warning, "oops"));
        Assert.Equal(1, host.Log.Count(LogLevel.Info, "[Analytics] NewErrorEvent severity=Warning message=oops"));
    }

    /// <summary>
    /// With an empty list there is nothing to wait for, so sending succeeds, and the empty log
    /// shows that no refusal was reported either.
    /// </summary>
    [Fact]
    public void No_back_end_is_always_ready()
    {
        using var host = new HeadlessHost();
        var sender = new EventSender(Array.Empty<ISendableEvent>());
        Assert.True(sender.IsReady);
        Assert.True(sender.SendLevelStart(1));
        Assert.Empty(host.Log.Entries);
    }
}
