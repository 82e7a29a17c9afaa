using System.Numerics;
using MergeLanes.Engine;

namespace Common.EffectManagment
{
    /// <summary>
    /// Sits on every pooled effect object and hands the object back to its pool (by deactivating it)
    /// when its emitter reports the stop or its lifetime has run out.
    /// </summary>
    public sealed class Effect : Behaviour
    {
        private EffectParam.EffectType m_EffectType;
        private EffectManager? m_EffectManager;
        private ParticleEmitter? m_ParticleSystem;
        private float m_ElapsedTime;
        private float m_LifeTime;
        private readonly Action<ParticleEmitter> m_onStopped;

        // Made with the object, so that its first play (a prepared effect's first blow) hooks the stop without allocating.
        public Effect() => m_onStopped = OnParticleSystemStopped;

        public EffectParam.EffectType EffectType => m_EffectType;

        public void Init(EffectParam.EffectType effectType, EffectManager effectManager, Vector3 position, float lifeTime)
        {
            m_EffectType = effectType;
            m_EffectManager = effectManager;
            Transform.Position = position;
            GameObject.SetActive(true);
            m_LifeTime = lifeTime;
            m_ElapsedTime = 0f;
        }

        public void Stop(bool isClear)
        {
            var emitter = m_ParticleSystem.IsPresent() ? m_ParticleSystem : GetComponent<ParticleEmitter>();
            if (emitter.IsPresent()) emitter.Stop(true, isClear);
        }

        protected override void Start()
        {
            m_ParticleSystem = GetComponent<ParticleEmitter>();
            if (!m_ParticleSystem.IsPresent()) return;
            m_ParticleSystem.StopAction = ParticleStopAction.Callback;
            m_ParticleSystem.OnStopped += m_onStopped;
        }

        protected override void Update()
        {
            if (m_LifeTime <= 0f) return;
            m_ElapsedTime += Time.DeltaTime;
            if (m_ElapsedTime >= m_LifeTime) Dead();
        }

        protected override void OnDestroy()
        {
            if (m_ParticleSystem.IsPresent()) m_ParticleSystem.OnStopped -= m_onStopped;
            if (m_EffectManager.IsPresent()) m_EffectManager.RemoveEffectFromPool(m_EffectType, this);
        }

        private void OnParticleSystemStopped(ParticleEmitter emitter) => Dead();

        private void Dead() => GameObject.SetActive(false);
    }
}
