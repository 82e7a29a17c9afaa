using MergeLanes.Engine;

namespace Common.AudioManagment
{
    public static class AudioMixerExtension
    {
        /// <summary>The level a silent volume gets, where the decibel value would be minus infinity.</summary>
        private const float MIN_DB = -96f;

        public static void SetLinearVolumeToMixerGroup(this AudioMixer mixer, string mixerGroupName, float linearVolume)
        {
            float db = 20f * MathF.Log10(linearVolume);
            // A negative volume has no decibel value; it is silence just like 0.
            if (float.IsNegativeInfinity(db) || float.IsNaN(db)) db = MIN_DB;
            mixer.SetFloat(mixerGroupName, db);
        }

        public static float GetLinearVolumeFromMixerGroup(this AudioMixer mixer, string mixerGroupName)
        {
            mixer.GetFloat(mixerGroupName, out float db);
            return MathF.Pow(10f, db / 20f);
        }
    }
}
