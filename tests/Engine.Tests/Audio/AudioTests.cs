/*
 * Checks clip lengths, sound synthesis, volume mixing and the choice of output device. Playback
 * goes to a device that records what it is given, so a source's result is read from its list and
 * count, while synthesis is judged on the samples and levels themselves.
 */
using System.Numerics;
using MergeLanes.Engine.Tests.Core;

namespace MergeLanes.Engine.Tests.Audio;

public class AudioTests
{
    private static AudioClip Blip(float seconds = 0.5f) => new("blip", new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The cast relies on the world being built without a host device, in which case the audio
    /// system uses the recorder.
    /// </summary>
    private static NullAudioDevice Device(TestWorld world) => (NullAudioDevice)world.Runtime.GetSystem<AudioSystem>().Device;

    [Theory]
    [InlineData(22050, 11025, 0.5f)]
    [InlineData(44100, 44100, 1f)]
    [InlineData(8000, 0, 0f)]
    public void A_clip_lasts_its_samples_over_its_rate(int rate, int samples, float seconds)
    {
        Assert.Equal(seconds, new AudioClip("c", new float[samples], rate).Length, 5);
    }

    /// <summary>
    /// A part ends at start plus gate plus release: the square tone at 0 + 0.2 + 0.1 = 0.3, the
    /// sweep latest of all. Parts with a level of 1.5 overlap, so staying in range depends on
    /// limiting, and equal samples from a second build mean that the noise repeats too.
    /// </summary>
    [Fact]
    public void Synthesised_clips_last_to_the_end_of_the_last_release_stay_in_range_and_repeat_exactly()
    {
        static AudioClip Make() => new ToneSynth(8000)
            .Tone(Waveform.Square, 0f, 0.2f, 440f, 1.5f, new Envelope(0.01f, 0.05f, 0.8f, 0.1f))
            .Sweep(Waveform.Saw, 0.1f, 0.3f, 200f, 800f, 1.5f, Envelope.Pad)
            .Chord(Waveform.Sine, 0.2f, 0.1f, new[] { 523f, 659f, 784f }, 1f, Envelope.Pluck)
            .Noise(0f, 0.15f, 1f, Envelope.Pluck, 2000f, 300f)
            .Build("mix");

        var a = Make();
        Assert.Equal(0.52f, a.Length, 3); // the sweep: 0.1 start + 0.3 gate + 0.12 release
        Assert.All(a.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(a.Samples.Max(MathF.Abs) > 0.5f, "a loud mix must not be squashed to silence");
        Assert.Equal(a.Samples, Make().Samples);
    }

    /// <summary>
    /// The envelope has attack 0.01, decay 0.05, sustain 0.5 and release 0.1. At 0.25 it is 0.05
    /// past the gate, half the release, so 0.5 has fallen to 0.25; at 0.3 the release is over.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0.5f)]   // half way up the attack
    [InlineData(0.01f, 1f)]      // peak
    [InlineData(0.06f, 0.5f)]    // end of decay: sustain
    [InlineData(0.15f, 0.5f)]    // held
    [InlineData(0.25f, 0.25f)]   // half way through the release after a 0.2 s gate
    [InlineData(0.3f, 0f)]
    [InlineData(-0.1f, 0f)]
    public void The_envelope_rises_decays_holds_and_releases(float t, float level)
    {
        var env = new Envelope(0.01f, 0.05f, 0.5f, 0.1f);
        Assert.Equal(level, env.LevelAt(t, 0.2f), 3);
    }

    [Fact]
    public void Soft_limiting_leaves_quiet_samples_alone_and_bends_loud_ones_below_one()
    {
        Assert.Equal(0.3f, ToneSynth.SoftLimit(0.3f));
        Assert.Equal(-0.6f, ToneSynth.SoftLimit(-0.6f));
        float loud = ToneSynth.SoftLimit(3f);
        Assert.InRange(loud, 0.9f, 1f);
        Assert.Equal(-loud, ToneSynth.SoftLimit(-3f));
        // Bent but still rising: 0.8 comes out lower than it went in, yet above the result for
        // 0.7.
        Assert.True(ToneSynth.SoftLimit(0.8f) < 0.8f && ToneSynth.SoftLimit(0.8f) > ToneSynth.SoftLimit(0.7f));
    }

    [Fact]
    public void A_source_plays_at_its_volume_times_the_mixer_groups_and_not_when_muted_or_inactive()
    {
        using var world = new TestWorld();
        var mixer = new AudioMixer("Main");
        var se = mixer.AddGroup("SE", "SEVolume");
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        source.OutputAudioMixerGroup = se;
        var clip = Blip();

        // -6.0206 dB is a factor of 0.5. The group and the master halve the sound once each,
        // giving 0.25, so the recorded volume is 0.8 * 0.5 * 0.25 = 0.1.
        Assert.True(mixer.SetFloat("SEVolume", -6.0206f));
        Assert.True(mixer.SetFloat("MasterVolume", -6.0206f));
        source.PlayOneShot(clip, 0.8f);
        Assert.Equal(0.8f * 0.5f * 0.25f, Device(world).Played.Single().Volume, 3);

        // From here each call is blocked by one cause, which is lifted before the next is set, so
        // none can hide another. The count stays at the one play above.
        mixer.SetFloat("SEVolume", AudioMixer.SilenceDb);
        source.PlayOneShot(clip);
        mixer.SetFloat("SEVolume", 0f);
        source.Mute = true;
        source.PlayOneShot(clip);
        source.Mute = false;
        source.Enabled = false;
        source.PlayOneShot(clip);
        source.Enabled = true;
        source.GameObject.SetActive(false);
        source.PlayOneShot(clip);
        Assert.Equal(1, Device(world).PlayCount);

        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));
        Assert.True(mixer.GetFloat("MasterVolume", out var db));
        Assert.Equal(-6.0206f, db);
    }

    [Fact]
    public void A_clip_played_at_a_point_uses_a_temporary_source_that_goes_when_the_clip_ends_in_real_time()
    {
        using var world = new TestWorld();
        var clip = Blip(0.5f);
        AudioSource.PlayClipAtPoint(clip, new Vector3(1, 2, 3), 0.7f);

        var temp = world.Runtime.ActiveScene.Roots.Single(r => r.GameObject.Name == "One shot audio");
        Assert.Equal(new Vector3(1, 2, 3), temp.Position);
        Assert.Equal(0.7f, Device(world).Played.Single().Volume, 4);
        Assert.True(temp.GameObject.GetComponent<AudioSource>()!.IsPlaying);

        world.Runtime.TimeScale = 0f; // real time still runs
        // At time scale 0 a scaled timer would stand still. The source is present after 20 steps
        // and gone after 35, so its end follows real time.
        world.Step(20);
        Assert.True(temp.GameObject.IsPresent());
        world.Step(15);
        Assert.False(temp.GameObject.IsPresent());
    }

    [Fact]
    public void The_host_device_is_used_when_given_and_a_silent_recorder_otherwise()
    {
        using var world = new TestWorld();
        Assert.IsType<NullAudioDevice>(world.Runtime.GetSystem<AudioSystem>().Device);

        var device = new NullAudioDevice();
        using var runtime = new EngineRuntime(new EngineServices
        {
            Clock = new ManualClock(),
            Pointer = new ScriptedPointer(),
            Screen = new FixedScreen(100, 100, 96),
            DataDirectory = Path.GetTempPath(),
            Extras = new Dictionary<Type, object> { [typeof(IAudioDevice)] = device },
        });
        Assert.Same(device, runtime.GetSystem<AudioSystem>().Device);
        // Makes the world's runtime current again after the second one was created. The second is
        // disposed first, since using declarations end in reverse order.
        world.Runtime.MakeCurrent();
    }
}
