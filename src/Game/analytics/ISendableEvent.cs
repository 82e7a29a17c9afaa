/*
 * Lets EventSender treat back-ends alike; it checks IsReady before sending, and the sends report
 * no result.
 */
namespace Analytics
{
    /// <summary>One analytics back-end.</summary>
    public interface ISendableEvent
    {
        bool IsReady { get; }
        void SendLevelStart(int level);
        void SendLevelFail(int level);
        void SendLevelComplete(int level, int score, bool isFirstClearAllStage);
        void SendErrorEvent(ErrorSeverity errorSeverity, string message);
    }
}
