/*
 * Builds two sound players in the same way: a new object gets an AudioSource routed to its mixer
 * group, then the player component, then its sound table. The clips in that table are handed to
 * the audio device's Prepare before the player is returned. The tables pair clips from
 * AudioClips.All with fixed volumes.
 */
using Common.AudioManagment;
using MergeLanes.Engine;

/// <summary>Builds the main scene's two sound players with their sources and tables.</summary>
public static class AudioSetup
{
    /// <summary>The combat and pickup player, with one entry per <see cref="SEParam.SEType"/>.</summary>
    public static AudioManager CreateAudioManager(Transform? parent = null)
    {
        var go = new GameObject("AudioManager");
        if (parent.IsPresent()) go.Transform.SetParent(parent, false);
        var source = go.AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = SettingsStore.Current.EffectGroup;
        var manager = go.AddComponent<AudioManager>();
        manager.m_AudioSource = source;
        manager.m_SEParam = CreateSEParam();
        // Entries that are null or have no clip are passed over.
        foreach (var data in manager.m_SEParam.SoundEffects)
            if (data?.Clip is { } clip) AudioSystem.Current.Device.Prepare(clip);
        manager.PrepareRecords();
        return manager;
    }

    /// <summary>The interface, merge and result player, with its thirteen sounds by bit.</summary>
    public static SoundPlayer CreateSoundPlayer(Transform? parent = null)
    {
        var go = new GameObject("SoundPlayer");
        if (parent.IsPresent()) go.Transform.SetParent(parent, false);
        var source = go.AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = SettingsStore.Current.InterfaceGroup;
        var player = go.AddComponent<SoundPlayer>();
        player.m_audioSource = source;
        player.m_soundData = CreateSoundTable();
        foreach (var data in player.m_soundData)
            if (data?.Clip is { } clip) AudioSystem.Current.Device.Prepare(clip);
        return player;
    }

    /// <summary>
    /// The entries are told apart by position alone. They share one type, so swapping two still
    /// compiles but ties a sound to the wrong event.
    /// </summary>
    internal static SEParam CreateSEParam()
    {
        var c = AudioClips.All;
        return new SEParam(
            new SEParam.SEData(),                       // None: an exchange with no enemy makes no sound
            new SEParam.SEData(c.AttackTo_1_2, 0.7f, 3),
            new SEParam.SEData(c.AttackTo_3_4, 0.75f, 3),
            new SEParam.SEData(c.Death, 0.8f, 1),
            new SEParam.SEData(c.GetItem, 0.8f, 2));
    }

    /// <summary>
    /// Pairs each clip with the volume at the same index, so the order of BySoundBit and the volume
    /// list must change together. The list has 13 entries: a fourteenth clip would read past its
    /// end and throw.
    /// </summary>
    internal static SoundData[] CreateSoundTable()
    {
        var clips = AudioClips.All.BySoundBit;
        var volumes = new[] { 0.8f, 0.8f, 0.85f, 0.7f, 0.5f, 0.5f, 0.7f, 0.7f, 0.7f, 0.9f, 0.85f, 0.6f, 0.7f };
        var table = new SoundData[clips.Length];
        for (int i = 0; i < clips.Length; i++) table[i] = new SoundData(clips[i], volumes[i]);
        return table;
    }
}
