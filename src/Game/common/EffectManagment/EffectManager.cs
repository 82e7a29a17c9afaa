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
        /// Makes free effects of a kind until its pool holds <paramref name="count"/>, so that the blows that follow
        /// find them ready instead of building objects mid-battle. All are made before any is put away, so the
        /// engine's lists also reach the size that many playing at once need.
        /// </summary>
        public void Prepare(EffectParam.EffectType type, int count)
        {
            var pool = SafeGetPool(type);
            int first = pool.Count;
            if (first >= count) return;
            var template = SearchEffect(type);
            if (template is null) return; // the request that needs it logs the missing kind
            while (pool.Count < count) pool.Add(template.Instantiate(null).AddComponent<Effect>());
            for (int i = first; i < pool.Count; i++) pool[i].GameObject.SetActive(false);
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
