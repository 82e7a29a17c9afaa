using System.Numerics;
using Common.Singleton;
using MergeLanes.Engine;

namespace Common.AudioManagment
{
    /// <summary>
    /// Plays the combat and pickup effects with a per-effect limit on how many may sound at once.
    /// Each play is remembered until its clip has finished in real time, so the limit holds under any time scale.
    /// </summary>
    public sealed class AudioManager : SingletonComponent<AudioManager>
    {
        public sealed class PlayData
        {
            public bool IsPlaying;
            public SEParam.SEType SEType;
            public float EndTime;
        }

        internal SEParam? m_SEParam;
        internal AudioSource? m_AudioSource;
        private readonly List<PlayData> m_PlayDataList = new();
        private readonly Stack<PlayData> m_spareRecords = new();

        /// <summary>Every record made so far; finished ones are reused, so this is the peak of simultaneous plays.</summary>
        public IReadOnlyList<PlayData> PlayDataList => m_PlayDataList;

        public void PlaySE(SEParam.SEType seType, Vector3? position = null)
        {
            var data = m_SEParam?.GetData(seType);
            if (data?.Clip is null) return;
            if (GetPlayingCount(seType) >= data.MaxPlayingCount) return;

            // A sound placed in the world has a source of its own, outside the mixer: it takes the group's level here.
            if (position is { } at) AudioSource.PlayClipAtPoint(data.Clip, at, data.Volume * GroupVolume());
            else if (m_AudioSource.IsPresent()) m_AudioSource.PlayOneShot(data.Clip, data.Volume);

            var record = SearchEmptyData();
            if (record is null)
            {
                record = m_spareRecords.Count > 0 ? m_spareRecords.Pop() : new PlayData();
                m_PlayDataList.Add(record);
            }
            record.IsPlaying = true;
            record.SEType = seType;
            record.EndTime = Time.RealtimeSinceStartup + data.Clip.Length;
        }

        /// <summary>
        /// Makes ahead the records of as many plays as the table's limits let sound at once, so that a battle's sounds
        /// build none; they join <see cref="PlayDataList"/> only when a play first needs them.
        /// </summary>
        public void PrepareRecords()
        {
            if (m_SEParam is null) return;
            int most = 0;
            foreach (var data in m_SEParam.SoundEffects)
                if (data?.Clip is not null) most += Math.Max(data.MaxPlayingCount, 0);
            if (m_PlayDataList.Capacity < most) m_PlayDataList.Capacity = most;
            while (m_PlayDataList.Count + m_spareRecords.Count < most) m_spareRecords.Push(new PlayData());
        }

        private float GroupVolume() => m_AudioSource.IsPresent() ? m_AudioSource.OutputAudioMixerGroup?.EffectiveVolume ?? 1f : 1f;

        protected override void Update()
        {
            float now = Time.RealtimeSinceStartup;
            for (int i = m_PlayDataList.Count - 1; i >= 0; i--)
            {
                var record = m_PlayDataList[i];
                if (record.IsPlaying && record.EndTime <= now) record.IsPlaying = false;
            }
        }

        private int GetPlayingCount(SEParam.SEType seType)
        {
            int count = 0;
            foreach (var record in m_PlayDataList)
                if (record.IsPlaying && record.SEType == seType) count++;
            return count;
        }

        private PlayData? SearchEmptyData()
        {
            foreach (var record in m_PlayDataList)
                if (!record.IsPlaying) return record;
            return null;
        }
    }
}
