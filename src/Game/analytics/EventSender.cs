/*
 * Passes each game event to a list of back-ends set at construction, behind one shared readiness
 * check. A send method reads IsReady first; if that is false it logs an error and returns false,
 * and the event is dropped because nothing is queued. Otherwise it calls the matching method on
 * the back-ends in array order and returns true.
 */
using Common.Singleton;
using MergeLanes.Engine;

namespace Analytics
{
    /// <summary>Fans level and error events out to every back-end, only when all of them are ready.</summary>
    public class EventSender : Singleton<EventSender>
    {
        private readonly ISendableEvent[] m_EventSenders;

        public EventSender() : this(new ISendableEvent[] { new ZelvaneEventSender() }) { }

        /// <summary>
        /// Keeps the given array itself, not a copy.
        /// </summary>
        internal EventSender(ISendableEvent[] eventSenders)
        {
            m_EventSenders = eventSenders;
        }

        /// <summary>
        /// Asked afresh on each read, stopping at the first back-end that is not ready; an empty
        /// array counts as ready.
        /// </summary>
        public bool IsReady
        {
            get
            {
                foreach (var sender in m_EventSenders)
                    if (!sender.IsReady) return false;
                return true;
            }
        }

        /// <summary>
        /// True means the event was handed over, not delivered, since the back-end methods return
        /// nothing.
        /// </summary>
        public bool SendLevelStart(int level)
        {
            if (!IsReady)
            {
                Log.Error("Faild to SendLevelStart(), Not ready to send an event.");
                return false;
            }
            foreach (var sender in m_EventSenders) sender.SendLevelStart(level);
            return true;
        }

        public bool SendLevelFail(int level)
        {
            if (!IsReady)
            {
                Log.Error("Faild to SendLevelFail(), Not ready to send an event.");
                return false;
            }
            foreach (var sender in m_EventSenders) sender.SendLevelFail(level);
            return true;
        }

        public bool SendLevelComplete(int level, int score, bool isFirstClearAllStage)
        {
            if (!IsReady)
            {
                Log.Error("Faild to SendLevelComplete(), Not ready to send an event.");
                return false;
            }
            foreach (var sender in m_EventSenders) sender.SendLevelComplete(level, score, isFirstClearAllStage);
            return true;
        }

        /// <summary>
        /// Errors pass the same check, so one raised before the back-ends are ready is not sent.
        /// </summary>
        public bool SendErrorEvent(ErrorSeverity errorSeverity, string message)
        {
            if (!IsReady)
            {
                Log.Error("Faild to SendErrorEvent(), Not ready to send an event.");
                return false;
            }
            foreach (var sender in m_EventSenders) sender.SendErrorEvent(errorSeverity, message);
            return true;
        }
    }
}
