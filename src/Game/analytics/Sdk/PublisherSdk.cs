using MergeLanes.Engine;

namespace Analytics.Sdk
{
    /// <summary>
    /// Stand-in for the publisher SDK: after initialising it reports ready a configurable real time
    /// later, from the frame loop (so on the main thread), and writes each level event to the log.
    /// </summary>
    public static class PublisherSdk
    {
        /// <summary>
        /// How long after initialising the SDK reports ready; 0 = during the call, infinity = never. A stand-in
        /// costs the start no time: by default it is ready at once, and the game still waits for its callback.
        /// </summary>
        public const float DefaultReadyDelaySeconds = 0f;

        private static PublisherSdkService Service => EngineRuntime.RequireCurrent().GetSystem<PublisherSdkService>();

        /// <summary>Sets the ready delay of a world's SDK; call before the game starts it.</summary>
        public static void SetReadyDelay(EngineRuntime runtime, float seconds) =>
            runtime.GetSystem<PublisherSdkService>().ReadyDelaySeconds = seconds;

        public static bool IsInitialized => Service.IsInitialized;

        public static void AddReadyListener(Action onReady) => Service.AddReadyListener(onReady);

        public static void Initialize() => Service.Initialize();

        public static void LevelStarted(long level) => Log.Info("[Publisher] LevelStarted level=" + level);

        public static void LevelFailed(long level) => Log.Info("[Publisher] LevelFailed level=" + level);

        public static void LevelCompleted(long level) => Log.Info("[Publisher] LevelCompleted level=" + level);
    }

    /// <summary>The per-world state of the publisher SDK stand-in.</summary>
    public sealed class PublisherSdkService : IRuntimeSystem, IFrameStep
    {
        private readonly List<Action> _listeners = new();
        private EngineRuntime? _runtime;
        private double _initializedAt;
        private bool _waiting;

        public float ReadyDelaySeconds { get; set; } = PublisherSdk.DefaultReadyDelaySeconds;
        public bool IsInitialized { get; private set; }
        public bool IsReady { get; private set; }

        void IRuntimeSystem.Attach(EngineRuntime runtime) => _runtime = runtime;

        public void AddReadyListener(Action onReady)
        {
            if (IsReady)
            {
                onReady();
                return;
            }
            _listeners.Add(onReady);
        }

        public void Initialize()
        {
            if (IsInitialized) return;
            IsInitialized = true;
            Log.Info("[Publisher] Initialize");
            if (ReadyDelaySeconds <= 0f)
            {
                BecomeReady();
                return;
            }
            if (float.IsPositiveInfinity(ReadyDelaySeconds)) return;
            var runtime = _runtime ?? EngineRuntime.RequireCurrent();
            _initializedAt = runtime.RealtimeSinceStartup;
            _waiting = true;
            runtime.AddFrameStep(FramePhase.EarlyUpdate, this);
        }

        void IFrameStep.FrameStep(EngineRuntime runtime)
        {
            if (!_waiting || runtime.RealtimeSinceStartup - _initializedAt < ReadyDelaySeconds) return;
            _waiting = false;
            runtime.RemoveFrameStep(FramePhase.EarlyUpdate, this);
            BecomeReady();
        }

        private void BecomeReady()
        {
            IsReady = true;
            Log.Info("[Publisher] Ready");
            var listeners = _listeners.ToArray();
            _listeners.Clear();
            foreach (var listener in listeners) listener();
        }
    }
}
