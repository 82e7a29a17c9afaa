/*
 * Translates the common event calls into calls on two static SDK classes, keeping no state of its
 * own. The send methods do not check IsReady, so the caller must.
 */
using Analytics.Sdk;

namespace Analytics
{
    /// <summary>Level events to the publisher SDK, error events to the analytics service SDK.</summary>
    public class ZelvaneEventSender : ISendableEvent
    {
        public bool IsReady => ExternalIntegrationManager.IsReadyZelvane;

        public void SendLevelStart(int level) => PublisherSdk.LevelStarted(level);

        public void SendLevelFail(int level) => PublisherSdk.LevelFailed(level);

        /// <summary>
        /// Only the level is passed on; the score and the first-clear flag go unused.
        /// </summary>
        public void SendLevelComplete(int level, int score, bool isFirstClearAllStage) => PublisherSdk.LevelCompleted(level);

        public void SendErrorEvent(ErrorSeverity errorSeverity, string message) =>
            AnalyticsSdk.NewErrorEvent(ConvertErrorSeverity(errorSeverity), message);

        /// <summary>
        /// Matches by name, so the two enums need not share numbers; an unlisted value becomes
        /// Undefined instead of throwing.
        /// </summary>
        public static AnalyticsSdk.Severity ConvertErrorSeverity(ErrorSeverity errorSeverity) => errorSeverity switch
        {
            ErrorSeverity.Debug => AnalyticsSdk.Severity.Debug,
            ErrorSeverity.Info => AnalyticsSdk.Severity.Info,
            ErrorSeverity.Warning => AnalyticsSdk.Severity.Warning,
            ErrorSeverity.Error => AnalyticsSdk.Severity.Error,
            ErrorSeverity.Critical => AnalyticsSdk.Severity.Critical,
            _ => AnalyticsSdk.Severity.Undefined,
        };
    }
}
