using System.Numerics;
using Common.Singleton;
using MergeLanes.Engine;

namespace Common.AudioManagment
{
    /// <summary>Plays the interface, merge and result sounds, each at most once per frame.</summary>
    public sealed class SoundPlayer : SingletonComponent<SoundPlayer>
    {
        /// <summary>One bit per sound; the bit's number is the sound's index in the table.</summary>
        [Flags]
        public enum SoundType
        {
            LevelUp_Lv2 = 1 << 0,
            LevelUp_Lv3 = 1 << 1,
            LevelUp_Lv4 = 1 << 2,
            ShortRangeHit = 1 << 3,
            Gun_Shot = 1 << 4,
            Gun_Hit = 1 << 5,
            Cannon_Shot = 1 << 6,
            Cannon_Hit = 1 << 7,
            Button_Push = 1 << 8,
            StageClear = 1 << 9,
            GameOver = 1 << 10,
            FireBomb_Shot = 1 << 11,
            FireBomb_Hit = 1 << 12,
        }

        internal SoundData?[] m_soundData = Array.Empty<SoundData?>();
        internal AudioSource? m_audioSource;
        private SoundType m_seigen;

        public void Play(SoundType type)
        {
            if (type <= 0)
            {
                Log.Error($"SoundPlayer: invalid sound {(int)type}.");
                return;
            }
            int index = BitOperations.Log2((uint)type);
            if (index >= m_soundData.Length)
            {
                Log.Error($"SoundPlayer: no sound for {type}.");
                return;
            }
            var entry = m_soundData[index];
            if ((m_seigen & type) == type) return;
            m_seigen |= type;
            if (entry is not null && m_audioSource.IsPresent()) m_audioSource.PlayOneShot(entry.Clip, entry.Volume);
        }

        // Cleared after the frame's updates, routines and clip events, so a sound plays once per frame
        // whichever order the callers run in.
        protected override void LateUpdate() => m_seigen = 0;
    }
}
