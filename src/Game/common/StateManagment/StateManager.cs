/*
 * Runs one function per key. Update calls the function cached for the current key and assigns the
 * key it returns to CurrState, whose setter caches the next function. A key with no registered
 * function leaves the machine idle until CurrState is set from outside.
 */
using MergeLanes.Engine;

namespace Common.StateManagment
{
    /// <summary>
    /// Keyed state machine: each frame the current state's function runs and returns the next key.
    /// A change takes effect on the next <see cref="Update"/> unless immediate execution is on.
    /// </summary>
    public class StateManager<TKey> where TKey : IEquatable<TKey>
    {
        /// <summary>
        /// With int keys the machine starts at 0 with no function cached, and setting 0 again
        /// returns early, so a function registered for 0 first runs on coming back from another
        /// key.
        /// </summary>
        protected TKey m_CurrState = default!;
        protected TKey m_PrevState = default!;
        protected Func<TKey>? m_StateFunc;
        protected Dictionary<TKey, Func<TKey>> m_StateFuncs;
        protected bool m_IsImmediateExecution;

        public StateManager() : this(new Dictionary<TKey, Func<TKey>>()) { }

        /// <summary>Uses the caller's dictionary itself, so later registrations through it are seen here.</summary>
        public StateManager(Dictionary<TKey, Func<TKey>> stateFuncs)
        {
            m_StateFuncs = stateFuncs;
        }

        public TKey CurrState
        {
            get => m_CurrState;
            set
            {
                // Recorded even when the key stays the same, so a state that returns its own key
                // makes IsChangedState false.
                m_PrevState = m_CurrState;
                if (EqualityComparer<TKey>.Default.Equals(value, m_CurrState)) return;
                m_CurrState = value;
                // Looked up only on a change: adding or removing the current key's function has no
                // effect until the key is entered again.
                m_StateFunc = m_StateFuncs.TryGetValue(value, out var func) ? func : null;
            }
        }

        public TKey PrevState => m_PrevState;

        public virtual bool IsChangedState => !EqualityComparer<TKey>.Default.Equals(m_CurrState, m_PrevState);

        public void Update()
        {
            do
            {
                var func = m_StateFunc;
                if (func is null) return;
                // The returned key wins over one the function set through CurrState while it ran.
                CurrState = func();
            }
            while (IsExecutionNextState());
        }

        public void AddState(TKey key, Func<TKey> stateFunc)
        {
            if (m_StateFuncs.ContainsKey(key))
            {
                Log.Error(string.Format("既に状態が登録されています. State[{0}]", key));
                return;
            }
            m_StateFuncs.Add(key, stateFunc);
        }

        public void RemoveState(TKey key) => m_StateFuncs.Remove(key);

        public bool ExistState(TKey key) => m_StateFuncs.ContainsKey(key);

        public void ClearStates() => m_StateFuncs.Clear();

        public void SetImmediateExecution(bool isImmediateExecution) => m_IsImmediateExecution = isImmediateExecution;

        /// <summary>
        /// In immediate mode the states run on within one Update until one returns its own key or
        /// the next has no function, so two states that keep returning each other would never let
        /// Update finish.
        /// </summary>
        private bool IsExecutionNextState() => m_IsImmediateExecution && IsChangedState;
    }
}
