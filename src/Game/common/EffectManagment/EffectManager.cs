using System.Numerics;
using Common.Singleton;
using MergeLanes.Engine;

namespace Common.EffectManagment
{
    /// <summary>Plays pooled particle effects by kind; a finished effect object is reused by the next request of its kind.</summary>
    public sealed class EffectManager : SingletonComponent<EffectManager>
    {
        internal EffectParam? m_EffectParam;
        private readonly Dictionary<EffectParam.EffectType, List<Effect>> m_PoolEffect = new();

        /// <summary>Plays an effect at a world point; none when the kind has no template.</summary>
        public Effect? PlayEffect(EffectParam.EffectType type, Vector3 pos, Transform? parent = null, float lifeTime = 0f)
        {
            var pool = SafeGetPool(type);
            var effect = SearchUnusedEffect(pool);
            if (effect.IsPresent())
            {
                effect.Transform.SetParent(parent, true);
            }
            else
            {
                var template = SearchEffect(type);
                if (template is null)
                {
                    Log.Error(string.Format("エフェクト[{0}]が登録されていません。", type));
                    return null;
                }
                var copy = template.Instantiate(parent);
                effect = copy.AddComponent<Effect>();
                pool.Add(effect);
            }
            effect.Init(type, this, pos, lifeTime);
            return effect;
        }

        public void RemoveEffectFromPool(EffectParam.EffectType type, Effect effect)
        {
            if (m_PoolEffect.TryGetValue(type, out var pool)) pool.Remove(effect);
        }

        public void Clear()
        {
            foreach (var pool in m_PoolEffect.Values)
            {
                foreach (var effect in pool)
                    if (effect.IsPresent()) Objects.Destroy(effect.GameObject);
                pool.Clear();
            }
            m_PoolEffect.Clear();
        }

        /// <summary>
        /// Makes free effects until each kind's pool holds its count, so that the blows that follow find them ready
        /// instead of building objects mid-battle. Every kind's are made before any is put away, so the engine's lists
        /// of active objects also reach the size that all of them playing at once need.
        /// </summary>
        public void Prepare(ReadOnlySpan<(EffectParam.EffectType Type, int Count)> kinds)
        {
            var made = new List<Effect>();
            foreach (var (type, count) in kinds)
            {
                var pool = SafeGetPool(type);
                if (pool.Count >= count) continue;
                var template = SearchEffect(type);
                if (template is null) continue; // the request that needs it logs the missing kind
                while (pool.Count < count)
                {
                    var effect = template.Instantiate(null).AddComponent<Effect>();
                    pool.Add(effect);
                    made.Add(effect);
                }
            }
            foreach (var effect in made) effect.GameObject.SetActive(false);
        }

        /// <summary>How many objects the kind's pool holds (in use or free).</summary>
        public int PoolCount(EffectParam.EffectType type) => m_PoolEffect.TryGetValue(type, out var pool) ? pool.Count : 0;

        private List<Effect> SafeGetPool(EffectParam.EffectType type)
        {
            if (!m_PoolEffect.TryGetValue(type, out var pool))
            {
                pool = new List<Effect>();
                m_PoolEffect.Add(type, pool);
            }
            return pool;
        }

        private static Effect? SearchUnusedEffect(List<Effect> pool)
        {
            foreach (var effect in pool)
                if (effect.IsPresent() && !effect.GameObject.ActiveSelf) return effect;
            return null;
        }

        private ObjectTemplate? SearchEffect(EffectParam.EffectType type)
        {
            if (m_EffectParam is null) return null;
            foreach (var data in m_EffectParam.Effects)
                if (data.EffectType == type) return data.EffectObject;
            return null;
        }
    }
}
