/*
 * Checks the two sound paths against a headless audio device that records what was played.
 * AudioManager.PlaySE limits how many copies of an effect sound at once, using end times in real
 * time kept in PlayDataList, while SoundPlayer.Play lets a sound through once per frame. Tests
 * that play sounds create a HeadlessHost first, build the manager or player with AudioSetup,
 * request sounds and compare the device's counts and volumes. The remaining tests cover the
 * SEParam lookup and the conversion between linear volume and mixer decibels.
 */
using Common.AudioManagment;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Audio;

public sealed class SoundTests
{
    private static NullAudioDevice Device(HeadlessHost host) => (NullAudioDevice)host.Runtime.GetSystem<AudioSystem>().Device;

    /// <summary>
    /// A rate of 1000 samples a second makes the length easy to check: 0.1 s gives 100 samples. The
    /// cast drops any fraction of a sample.
    /// </summary>
    private static AudioClip Silence(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>A manager whose <paramref name="seType"/> entry has a 1 s clip and the given limit.</summary>
    private static (AudioManager Manager, AudioClip Clip) Manager(SEParam.SEType seType, int maxPlayingCount)
    {
        var manager = AudioSetup.CreateAudioManager();
        var clip = Silence("test", 1f);
        // The array index is the SEType value, so only the tested effect has an entry and the
        // other slots stay null.
        var entries = new SEParam.SEData?[5];
        entries[(int)seType] = new SEParam.SEData(clip, 0.6f, maxPlayingCount);
        manager.m_SEParam = new SEParam(entries);
        return (manager, clip);
    }

    /// <summary>
    /// With a limit of 1, the second request in the same frame is dropped while the first clip
    /// still counts as playing.
    /// </summary>
    [Fact]
    public void Deaths_in_one_frame_sound_once_and_again_only_after_the_clip_has_run_out_in_real_time()
    {
        using var host = new HeadlessHost();
        var (manager, clip) = Manager(SEParam.SEType.Death, 1);
        host.Step();

        manager.PlaySE(SEParam.SEType.Death);
        manager.PlaySE(SEParam.SEType.Death);
        Assert.Equal(1, Device(host).CountOf(clip));
        Assert.Equal(0.6f, Device(host).Played[0].Volume, 4);

        // Game time stands still; the limit follows real time.
        host.Runtime.TimeScale = 0f;
        // These steps must take less than the clip's 1 s, so the next request is still refused.
        // The 0.6 s added below then carries real time past the end.
        host.Step(30);
        manager.PlaySE(SEParam.SEType.Death);
        Assert.Equal(1, Device(host).CountOf(clip));
        host.Clock.AdvanceRealtime(0.6);
        host.Step();
        manager.PlaySE(SEParam.SEType.Death);
        Assert.Equal(2, Device(host).CountOf(clip));
    }

    [Fact]
    public void With_two_at_once_the_third_request_is_dropped_and_a_later_one_reuses_the_first_record()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.05f });
        var (manager, clip) = Manager(SEParam.SEType.AttackTo_1_2, 2);
        host.Step();
        // Taken right before the first request, so the end times below can be written as offsets
        // from it.
        float t0 = Time.RealtimeSinceStartup;

        manager.PlaySE(SEParam.SEType.AttackTo_1_2);        // 0.0 s
        host.Step(2);
        manager.PlaySE(SEParam.SEType.AttackTo_1_2);        // 0.1 s
        host.Step(2);
        manager.PlaySE(SEParam.SEType.AttackTo_1_2);        // 0.2 s: over the limit
        Assert.Equal(2, Device(host).CountOf(clip));

        // 17 steps of 0.05 s add 0.85 s to 0.2 s. The first record ended at 1.0 s, the second runs
        // until 1.1 s, so exactly one place is free.
        host.Step(17);                                      // 1.05 s: the first has ended
        manager.PlaySE(SEParam.SEType.AttackTo_1_2);
        Assert.Equal(3, Device(host).CountOf(clip));
        Assert.Equal(2, manager.PlayDataList.Count);
        // The new play overwrote record 0: started at 1.05 s plus 1 s of clip gives 2.05 s. Record
        // 1 keeps 0.1 + 1 = 1.1 s, and the list has not grown.
        Assert.Equal(t0 + 2.05f, manager.PlayDataList[0].EndTime, 3);
        Assert.Equal(t0 + 1.1f, manager.PlayDataList[1].EndTime, 3);
    }

    /// <summary>
    /// Uses the table AudioSetup supplies rather than a single test entry. Of the four requests for
    /// effects with a clip, one goes over its limit, which leaves three plays and three records.
    /// </summary>
    [Fact]
    public void Limits_count_per_effect_and_an_entry_without_clip_plays_and_records_nothing()
    {
        using var host = new HeadlessHost();
        var manager = AudioSetup.CreateAudioManager();
        host.Step();

        manager.PlaySE(SEParam.SEType.None);
        Assert.Empty(manager.PlayDataList);
        manager.PlaySE(SEParam.SEType.Death);
        manager.PlaySE(SEParam.SEType.GetItem);
        manager.PlaySE(SEParam.SEType.GetItem);
        manager.PlaySE(SEParam.SEType.GetItem);
        Assert.Equal(3, Device(host).PlayCount);
        Assert.Equal(3, manager.PlayDataList.Count);
    }

    [Fact]
    public void A_position_plays_the_effect_from_a_temporary_source_there()
    {
        using var host = new HeadlessHost();
        var (manager, clip) = Manager(SEParam.SEType.GetItem, 1);
        manager.PlaySE(SEParam.SEType.GetItem, new System.Numerics.Vector3(2, 0, 5));

        Assert.Equal(1, Device(host).CountOf(clip));
        // The source is found as a scene root by name and depth. The positioned play also leaves a
        // record, so it counts towards the limit like any other.
        Assert.Contains(host.Runtime.ActiveScene.Roots, r => r.GameObject.Name == "One shot audio" && r.Position.Z == 5f);
        Assert.Single(manager.PlayDataList);
    }

    [Fact]
    public void GetData_outside_the_table_logs_the_error_and_gives_none()
    {
        using var host = new HeadlessHost();
        var param = AudioSetup.CreateSEParam();

        // An undefined enum value prints as its number, which is why the logged text holds 7 and
        // -1, but a defined one prints its name, as with Death below.
        Assert.Null(param.GetData((SEParam.SEType)7));
        Assert.Null(param.GetData((SEParam.SEType)(-1)));
        Assert.Same(param.SoundEffects[3], param.GetData(SEParam.SEType.Death));
        Assert.Equal(1, host.Log.Count(LogLevel.Error, "無効な番号です。SEType[7]"));
        Assert.Equal(1, host.Log.Count(LogLevel.Error, "無効な番号です。SEType[-1]"));

        // Death has index 3, so a two-entry table does not reach it. The range that counts is the
        // table's length, not whether the enum defines the value.
        var shorter = new SEParam(new SEParam.SEData(), new SEParam.SEData());
        Assert.Null(shorter.GetData(SEParam.SEType.Death));
        Assert.Equal(1, host.Log.Count(LogLevel.Error, "無効な番号です。SEType[Death]"));
    }

    [Fact]
    public void The_same_sound_plays_once_per_frame_while_different_sounds_all_play()
    {
        using var host = new HeadlessHost();
        var player = AudioSetup.CreateSoundPlayer();
        // SoundType values are single bits and the table index is the bit's position, so index 1
        // belongs to the value 2 and index 8 to 256.
        var lv3 = player.m_soundData[1]!.Clip!;
        var button = player.m_soundData[8]!.Clip!;
        host.Step();

        player.Play(SoundPlayer.SoundType.LevelUp_Lv3);
        player.Play(SoundPlayer.SoundType.LevelUp_Lv3);
        player.Play(SoundPlayer.SoundType.Button_Push);
        Assert.Equal(1, Device(host).CountOf(lv3));
        Assert.Equal(1, Device(host).CountOf(button));

        // A new frame lifts the block on repeating the sound.
        host.Step();
        player.Play(SoundPlayer.SoundType.LevelUp_Lv3);
        Assert.Equal(2, Device(host).CountOf(lv3));
    }

    /// <summary>
    /// Requests the same sound several times from inside the frame loop. It reads
    /// SoundPlayer.Instance in Update, so a player must exist before the host steps.
    /// </summary>
    private sealed class Caller : Behaviour
    {
        public int PlaysPerFrame = 2;
        protected override void Update()
        {
            for (int i = 0; i < PlaysPerFrame; i++) SoundPlayer.Instance!.Play(SoundPlayer.SoundType.LevelUp_Lv2);
        }
    }

    /// <summary>
    /// One caller is created before the player and one after, so a limit that was reset between
    /// their updates would let a second play through. Two callers with two requests over three
    /// frames make 12 requests, of which 3 may sound.
    /// </summary>
    [Fact]
    public void Callers_in_the_frame_loop_are_limited_whichever_runs_first()
    {
        using var host = new HeadlessHost();
        new GameObject("before").AddComponent<Caller>();
        var player = AudioSetup.CreateSoundPlayer();
        new GameObject("after").AddComponent<Caller>();
        host.Step(3);
        Assert.Equal(3, Device(host).CountOf(player.m_soundData[0]!.Clip!));
    }

    /// <summary>
    /// The cases are no bit set, a negative value with many bits set, and a single bit that has no
    /// sound. Each must log exactly one error.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-8)]
    [InlineData(1 << 13)]
    public void A_value_without_a_sound_is_logged_and_plays_nothing(int value)
    {
        using var host = new HeadlessHost();
        var player = AudioSetup.CreateSoundPlayer();
        player.Play((SoundPlayer.SoundType)value);
        Assert.Equal(0, Device(host).PlayCount);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Decibels are 20 * log10(linear), so 0.5 gives -6.0206. Zero has no logarithm and maps to the
    /// floor of -96, and 2 shows that values above 1 are not clamped.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -96f)]
    [InlineData(2f, 6.0206f)]
    public void A_linear_volume_becomes_decibels_on_the_mixer(float linear, float db)
    {
        var mixer = new AudioMixer("m");
        mixer.AddGroup("SE", "SEVolume");
        mixer.SetLinearVolumeToMixerGroup("SEVolume", linear);
        Assert.True(mixer.GetFloat("SEVolume", out var got));
        Assert.Equal(db, got, 3);
    }

    /// <summary>
    /// The inverse is 10^(dB / 20): -20 dB gives 10^-1 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0.1f)]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    public void Decibels_on_the_mixer_read_back_as_a_linear_volume(float db, float linear)
    {
        var mixer = new AudioMixer("m");
        mixer.SetFloat("MasterVolume", db);
        Assert.Equal(linear, mixer.GetLinearVolumeFromMixerGroup("MasterVolume"), 4);
    }

    [Fact]
    public void SetVolume_changes_what_the_source_plays_at()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.SetVolume(0.25f);
        source.PlayOneShot(Silence("x", 0.1f));
        // PlayOneShot is given no volume of its own, so the recorded volume is the source's.
        // Single also fails if more than one play was recorded.
        Assert.Equal(0.25f, Device(host).Played.Single().Volume, 4);
    }
}
