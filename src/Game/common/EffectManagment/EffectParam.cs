/*
 * Pairs each effect kind with the template it is made from, kept as a list in the order the caller
 * gave. Repeated kinds, absent kinds and null templates are all accepted, so code that searches
 * the list has to allow for them.
 */
using MergeLanes.Engine;

namespace Common.EffectManagment
{
    /// <summary>Which template each kind of pooled effect is made from.</summary>
    public sealed class EffectParam
    {
        public enum EffectType
        {
            None = 0,
            Result = 1,
            Generate = 2,
            Slash = 3,
            ShotGun = 4,
            FireBomb = 5,
            Cannon = 6,
            Crow = 7,
            Merge = 8,
            AttackTo_1_2 = 9,
            AttackTo_3_4 = 10,
            GetPresent = 11,
            Clear = 12,
            Death = 13,
        }

        public sealed class EffectData
        {
            internal EffectType m_EffectType;
            internal ObjectTemplate? m_EffectObject;

            public EffectData(EffectType effectType, ObjectTemplate? effectObject)
            {
                m_EffectType = effectType;
                m_EffectObject = effectObject;
            }

            public EffectType EffectType => m_EffectType;
            public ObjectTemplate? EffectObject => m_EffectObject;
        }

        internal EffectData[] m_Effects;

        /// <summary>
        /// Keeps the array it is handed, so a caller that passes its own array and later changes an
        /// element changes this list too.
        /// </summary>
        public EffectParam(params EffectData[] effects) { m_Effects = effects; }

        public EffectData[] Effects => m_Effects;
    }
}
