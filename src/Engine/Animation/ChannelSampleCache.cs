using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>
/// A world's last sample of each clip channel, shared by its animators: units that play the same clip in step
/// (enemies idling since the stage was built, a lane's units running since the run began) sample each
/// channel once a frame instead of once each. A channel's value at a time, and its rotation, depend on
/// nothing else, so a kept sample is exactly what sampling again would give. One world runs on one thread.
/// </summary>
internal sealed class ChannelSampleCache
{
    internal struct Entry
    {
        /// <summary>The channel's version + 1 when the entry was made; 0 for an empty entry.</summary>
        public int Stamp;
        public float Time;
        public Vector3 Value;
        public bool HasRotation;
        public Quaternion Rotation;
    }

    // Room for every channel made so far (the clips are made once per process), so that sampling does not grow it.
    private Entry[] _entries = new Entry[Math.Max(256, Vector3Channel.Count + 64)];

    /// <summary>
    /// Makes room up to a channel id, when an animator takes a controller: channel ids count every channel of the
    /// process, so clips made after this world began (another world's, or a kind first built later) can lie past it.
    /// </summary>
    public void Reserve(int maxId)
    {
        if (maxId >= _entries.Length) Array.Resize(ref _entries, Math.Max(maxId + 1, _entries.Length * 2));
    }

    /// <summary>The entry of a channel at a time: <paramref name="hit"/> when it holds that sample, else emptied for it.</summary>
    public ref Entry Get(Vector3Channel channel, float time, out bool hit)
    {
        int id = channel.Id;
        if (id >= _entries.Length) Array.Resize(ref _entries, Math.Max(id + 1, _entries.Length * 2));
        ref var e = ref _entries[id];
        int stamp = channel.Version + 1;
        hit = e.Stamp == stamp && e.Time == time;
        if (!hit)
        {
            e.Stamp = stamp;
            e.Time = time;
            e.HasRotation = false;
        }
        return ref e;
    }
}
