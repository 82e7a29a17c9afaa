/*
 * Sets an audio source's volume through a method, passing the value unchanged.
 */
using MergeLanes.Engine;

namespace Common.AudioManagment
{
    public static class AudioSourceExtensions
    {
        public static void SetVolume(this AudioSource source, float volume) => source.Volume = volume;
    }
}
