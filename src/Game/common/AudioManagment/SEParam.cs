/*
 * Holds the clip, volume and play limit of each effect in an array indexed by the enum's value.
 * AudioManager reads an entry through GetData before each play.
 */
using MergeLanes.Engine;

namespace Common.AudioManagment
{
    /// <summary>The combat and pickup sound effects, one entry per <see cref="SEType"/> in value order.</summary>
    public sealed class SEParam
    {
        /// <summary>
        /// The values are array positions, so a new effect needs its entry at the same index; None
        /// occupies entry 0.
        /// </summary>
        public enum SEType
        {
            None = 0,
            AttackTo_1_2 = 1,
            AttackTo_3_4 = 2,
            Death = 3,
            GetItem = 4,
        }

        public sealed class SEData
        {
            internal AudioClip? m_Clip;
            internal float m_Volume = 1f;
            /// <summary>
            /// PlaySE refuses a play once this many are sounding, so 0 mutes the effect.
            /// </summary>
            internal int m_MaxPlayingCount = 1;

            public SEData() { }

            public SEData(AudioClip? clip, float volume = 1f, int maxPlayingCount = 1)
            {
                m_Clip = clip;
                m_Volume = volume;
                m_MaxPlayingCount = maxPlayingCount;
            }

            public AudioClip? Clip => m_Clip;
            public float Volume => m_Volume;
            public int MaxPlayingCount => m_MaxPlayingCount;
        }

        internal SEData?[] m_SoundEffects;

        public SEParam(params SEData?[] soundEffects) { m_SoundEffects = soundEffects; }

        public SEData?[] SoundEffects => m_SoundEffects;

        /// <summary>
        /// GetItem is 4 and needs at least five entries. An empty slot returns null without a log;
        /// only an index out of range is reported.
        /// </summary>
        public SEData? GetData(SEType seType)
        {
            int index = (int)seType;
            if (index >= 0 && index < m_SoundEffects.Length) return m_SoundEffects[index];
            Log.Error(string.Format("無効な番号です。SEType[{0}]", seType));
            return null;
        }
    }
}
