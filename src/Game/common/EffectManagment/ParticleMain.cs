/*
 * Plays particle effects from one list of emitters per kind. StartParticle asks CreateParticle for
 * an emitter, which wakes the first inactive one in the kind's list or has Particle instantiate
 * another from the kind's template. An emitter becomes free again when its object goes inactive,
 * which nothing in this class brings about. Awake must have run before any effect can play.
 */
using System.Numerics;
using Common.Singleton;
using MergeLanes.Engine;

namespace Common.EffectManagment
{
    /// <summary>An older pool of particle emitters by kind of its own; reuses an emitter once its object is inactive.</summary>
    public sealed class ParticleMain : SingletonComponent<ParticleMain>
    {
        /// <summary>
        /// The values index the array of lists, so kinds run from 0 without gaps and Max stays one
        /// past the last. A new kind also needs a template field and a case in Particle.
        /// </summary>
        public enum ParticleType
        {
            Ship_Explosion = 0,
            Ship_Lv_2 = 1,
            Ship_Lv_3 = 2,
            Ship_Lv_4 = 3,
            BodyBlow_Hit = 4,
            Gun_Shot = 5,
            Gun_Hit = 6,
            Cannon_Shot = 7,
            Cannon_Hit = 8,
            Max = 9,
        }

        /// <summary>
        /// A starting capacity and not a limit: a list grows past 100 when that many emitters are
        /// in use at once.
        /// </summary>
        private const int POOL_CAPACITY = 100;

        /// <summary>
        /// Empty until Init runs, so before Awake IsKind refuses every kind, PoolCount gives 0 and
        /// StartParticle does nothing.
        /// </summary>
        private List<ParticleEmitter>[] m_particleSystems = Array.Empty<List<ParticleEmitter>>();
        internal ObjectTemplate<ParticleEmitter>? m_Ship_Explosion;
        internal ObjectTemplate<ParticleEmitter>? m_Ship_Lv_2;
        internal ObjectTemplate<ParticleEmitter>? m_Ship_Lv_3;
        internal ObjectTemplate<ParticleEmitter>? m_Ship_Lv_4;
        internal ObjectTemplate<ParticleEmitter>? m_BodyBlow_Hit;
        internal ObjectTemplate<ParticleEmitter>? m_Gun_Shot;
        internal ObjectTemplate<ParticleEmitter>? m_Gun_Hit;
        internal ObjectTemplate<ParticleEmitter>? m_Cannon_Shot;
        internal ObjectTemplate<ParticleEmitter>? m_Cannon_Hit;
        internal Transform? m_parentTransform;

        /// <summary>How many emitters of a kind have been made.</summary>
        public int PoolCount(ParticleType type) => IsKind(type) ? m_particleSystems[(int)type].Count : 0;

        protected override void Awake()
        {
            base.Awake();
            Init();
        }

        public void StartParticle(ParticleType type, Vector3 position)
        {
            var emitter = CreateParticle(type);
            if (!emitter.IsPresent()) return;
            // The emitter is moved before it plays, because a reused one still stands where its
            // last effect was.
            emitter.Transform.Position = position;
            emitter.Play();
        }

        public void DestroyParticle()
        {
            foreach (var list in m_particleSystems)
                foreach (var emitter in list)
                    if (emitter.IsPresent()) Objects.Destroy(emitter.GameObject);
            // Fresh lists drop the references to the destroyed emitters, and the pool can be used
            // again at once.
            Init();
        }

        private void Init()
        {
            m_particleSystems = new List<ParticleEmitter>[(int)ParticleType.Max];
            for (int i = 0; i < m_particleSystems.Length; i++) m_particleSystems[i] = new List<ParticleEmitter>(POOL_CAPACITY);
        }

        private ParticleEmitter? CreateParticle(ParticleType type)
        {
            // A kind outside the table has neither a list nor a template.
            if (!IsKind(type)) return null;
            var list = m_particleSystems[(int)type];
            foreach (var emitter in list)
            {
                // An emitter destroyed elsewhere stays in the list and is passed over.
                if (emitter.IsPresent() && !emitter.GameObject.ActiveSelf)
                {
                    // Activating it here marks it as taken: a second request in the same frame
                    // sees it active and moves on to another.
                    emitter.GameObject.SetActive(true);
                    return emitter;
                }
            }
            var made = Particle(type);
            // A kind whose template is not set yields null, which stays out of the list;
            // StartParticle then returns quietly.
            if (made.IsPresent()) list.Add(made);
            return made;
        }

        private ParticleEmitter? Particle(ParticleType type)
        {
            var template = type switch
            {
                ParticleType.Ship_Explosion => m_Ship_Explosion,
                ParticleType.Ship_Lv_2 => m_Ship_Lv_2,
                ParticleType.Ship_Lv_3 => m_Ship_Lv_3,
                ParticleType.Ship_Lv_4 => m_Ship_Lv_4,
                ParticleType.BodyBlow_Hit => m_BodyBlow_Hit,
                ParticleType.Gun_Shot => m_Gun_Shot,
                ParticleType.Gun_Hit => m_Gun_Hit,
                ParticleType.Cannon_Shot => m_Cannon_Shot,
                ParticleType.Cannon_Hit => m_Cannon_Hit,
                _ => null,
            };
            return template?.Instantiate(m_parentTransform.OrNull());
        }

        /// <summary>
        /// The length is 9 after Init, so Cannon_Hit (8) passes while Max (9) and negative values
        /// fail.
        /// </summary>
        private bool IsKind(ParticleType type) => type >= 0 && (int)type < m_particleSystems.Length;
    }
}
