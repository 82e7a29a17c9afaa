/*
 * Pairs a clip with its volume; SoundPlayer picks the entry by the sound's bit number and passes
 * both to PlayOneShot.
 */
using MergeLanes.Engine;

namespace Common.AudioManagment
{
    /// <summary>One sound of <see cref="SoundPlayer"/>'s table.</summary>
    public sealed class SoundData
    {
        internal AudioClip? m_audioClip;
        internal float m_volume = 1f;

        public SoundData() { }

        public SoundData(AudioClip? clip, float volume = 1f)
        {
            m_audioClip = clip;
            m_volume = volume;
        }

        public AudioClip? Clip => m_audioClip;
        public float Volume => m_volume;
    }
}
