using MergeLanes.Engine;

namespace Analytics.Sdk
{
    /// <summary>Stand-in for the analytics service SDK: each error event becomes a log line.</summary>
    public static class AnalyticsSdk
    {
        public enum Severity
        {
            Undefined = 0,
            Debug = 1,
            Info = 2,
            Warning = 3,
            Error = 4,
            Critical = 5,
        }

        public static void NewErrorEvent(Severity severity, string message) =>
            Log.Info("[Analytics] NewErrorEvent severity=" + severity + " message=" + message);
    }
}
