using MergeLanes.Engine;

namespace Common.Singleton
{
    /// <summary>
    /// A scene component of which at most one instance per type is live, reached through <see cref="Instance"/>.
    /// Lookup is lazy, so a caller may find the manager before its own <see cref="Awake"/> has run.
    /// </summary>
    public abstract class SingletonComponent<T> : Behaviour where T : Component
    {
        // Per thread: each test thread runs its own game world.
        [ThreadStatic] private static T? instance;
        [ThreadStatic] private static bool s_resetHooked;

        /// <summary>Survive the loading of another scene; set in the scene or template builder.</summary>
        protected internal bool m_IsDontDestory;

        public static T? Instance
        {
            get
            {
                if (instance.IsPresent()) return instance;
                Register(Objects.FindFirstObjectOfType<T>());
                if (!instance.IsPresent())
                {
                    Log.Warning("Instance Access Failed");
                    return null;
                }
                return instance;
            }
        }

        protected override void Awake()
        {
            CheckInstance();
            DontDestroyCheck();
        }

        protected bool CheckInstance()
        {
            if (!instance.IsPresent())
            {
                Register(this as T);
                return true;
            }
            if (ReferenceEquals(Instance, this)) return true;
            Log.Info("dest " + GameObject.Name);
            Objects.Destroy(GameObject);
            return false;
        }

        private void DontDestroyCheck()
        {
            if (m_IsDontDestory) Objects.DontDestroyOnLoad(GameObject);
        }

        private static void Register(T? found)
        {
            instance = found;
            if (s_resetHooked) return;
            s_resetHooked = true;
            GameStatics.OnReset(static () => { instance = null; s_resetHooked = false; });
        }
    }
}
