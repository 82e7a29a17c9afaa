using MergeLanes.Engine;
using static MergeLanes.Engine.ToneSynth;

/// <summary>
/// The game's sound effects, synthesised in code. Each clip is a pure function of this code,
/// so it is made once per process and shared by every world.
/// </summary>
internal static class AudioClips
{
    private static readonly Lazy<AudioClips.Set> s_set = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    internal static Set All => s_set.Value;

    /// <summary>Makes the clips now (on any thread); a later <see cref="All"/> takes them or waits for this.</summary>
    internal static void Prepare() => _ = s_set.Value;

    internal sealed record Set(
        AudioClip AttackTo_1_2, AudioClip AttackTo_3_4, AudioClip Death, AudioClip GetItem,
        AudioClip LevelUp_Lv2, AudioClip LevelUp_Lv3, AudioClip LevelUp_Lv4, AudioClip ShortRangeHit,
        AudioClip Gun_Shot, AudioClip Gun_Hit, AudioClip Cannon_Shot, AudioClip Cannon_Hit,
        AudioClip Button_Push, AudioClip StageClear, AudioClip GameOver, AudioClip FireBomb_Shot, AudioClip FireBomb_Hit)
    {
        /// <summary>The thirteen interface sounds in the order of their bits.</summary>
        internal AudioClip[] BySoundBit => new[]
        {
            LevelUp_Lv2, LevelUp_Lv3, LevelUp_Lv4, ShortRangeHit, Gun_Shot, Gun_Hit, Cannon_Shot,
            Cannon_Hit, Button_Push, StageClear, GameOver, FireBomb_Shot, FireBomb_Hit,
        };

        internal AudioClip[] Every => new[] { AttackTo_1_2, AttackTo_3_4, Death, GetItem }.Concat(BySoundBit).ToArray();
    }

    // The clips are independent pure functions: making them side by side keeps start-up short. They are made
    // while the window opens, and two at a time are done before the first scene needs them; more threads only
    // take the processor from the window's opening (bench/README.md, start-up).
    private static readonly ParallelOptions Sides = new() { MaxDegreeOfParallelism = 2 };

    private static Set Make()
    {
        var makers = new Func<AudioClip>[]
        {
            LightHit, HeavyHit, DeathFall, Pickup,
            () => LevelUp("LevelUp_Lv2", 3, 7, 10, 15),       // C5 E5 G5 C6
            () => LevelUp("LevelUp_Lv3", 7, 11, 14, 19),      // E5 G#5 B5 E6
            () => LevelUp("LevelUp_Lv4", 10, 14, 17, 22, 26), // G5 B5 D6 G6 B6
            Thwack, GunShot, GunHit, CannonShot, CannonHit, ButtonPush, Fanfare, FallingPhrase, Whoosh, FireBurst,
        };
        var c = new AudioClip[makers.Length];
        Parallel.For(0, makers.Length, Sides, i => c[i] = makers[i]());
        return new Set(
            AttackTo_1_2: c[0], AttackTo_3_4: c[1], Death: c[2], GetItem: c[3],
            LevelUp_Lv2: c[4], LevelUp_Lv3: c[5], LevelUp_Lv4: c[6], ShortRangeHit: c[7],
            Gun_Shot: c[8], Gun_Hit: c[9], Cannon_Shot: c[10], Cannon_Hit: c[11],
            Button_Push: c[12], StageClear: c[13], GameOver: c[14], FireBomb_Shot: c[15], FireBomb_Hit: c[16]);
    }

    // Loudness of each clip (RMS over the clip, dBFS) before the players' volumes: the rewards stand
    // out, the frequent blows sit well under them, so a busy battle never drowns a level-up.
    private const float REWARD = -10.5f, PRIZE = -12.5f, CUE = -14f, IMPACT = -15f, BLOW = -16f;

    private static readonly Envelope Hit = new(0.002f, 0.09f, 0f, 0.02f);
    private static readonly Envelope Bell = new(0.003f, 0.25f, 0.15f, 0.2f);

    // A quick punch: a falling thump under a bright crack.
    private static AudioClip LightHit() => new ToneSynth(seed: 11)
        .Sweep(Waveform.Sine, 0f, 0.1f, 220f, 70f, 0.8f, Hit)
        .Noise(0f, 0.06f, 0.45f, Hit, 4000f, 600f)
        .Build("AttackTo_1_2", BLOW);

    // A heavier, metallic clang with a low body.
    private static AudioClip HeavyHit() => new ToneSynth(seed: 12)
        .Sweep(Waveform.Square, 0f, 0.12f, 160f, 60f, 0.35f, Hit)
        .Sweep(Waveform.Sine, 0f, 0.15f, 140f, 45f, 0.7f, new Envelope(0.002f, 0.14f, 0f, 0.03f))
        .Tone(Waveform.Triangle, 0f, 0.05f, 1320f, 0.22f, new Envelope(0.001f, 0.15f, 0f, 0.08f))
        .Noise(0f, 0.08f, 0.4f, Hit, 3000f, 300f)
        .Build("AttackTo_3_4", BLOW);

    // A sad downward "bwoop" ending in a soft puff.
    private static AudioClip DeathFall() => new ToneSynth(seed: 13)
        .Sweep(Waveform.Triangle, 0f, 0.4f, 620f, 110f, 0.6f, new Envelope(0.005f, 0.1f, 0.7f, 0.08f))
        .Noise(0.3f, 0.12f, 0.25f, new Envelope(0.01f, 0.1f, 0f, 0.06f), 1200f, 200f)
        .Build("Death", CUE);

    // Two quick coin pings, the second higher.
    private static AudioClip Pickup() => new ToneSynth(seed: 14)
        .Tone(Waveform.Sine, 0f, 0.06f, Note(19), 0.5f, Bell)     // E6
        .Tone(Waveform.Triangle, 0f, 0.06f, Note(31), 0.12f, Bell)
        .Tone(Waveform.Sine, 0.08f, 0.1f, Note(26), 0.55f, Bell)  // B6
        .Tone(Waveform.Triangle, 0.08f, 0.1f, Note(38), 0.12f, Bell)
        .Build("GetItem", PRIZE);

    // A rising arpeggio that ends on a held chord of its notes; higher levels start higher.
    private static AudioClip LevelUp(string name, params int[] notes)
    {
        var s = new ToneSynth(seed: 20);
        const float step = 0.07f;
        for (int i = 0; i < notes.Length; i++)
        {
            s.Tone(Waveform.Triangle, i * step, 0.06f, Note(notes[i]), 0.45f, new Envelope(0.004f, 0.05f, 0.6f, 0.06f));
            s.Tone(Waveform.Square, i * step, 0.04f, Note(notes[i] + 12), 0.06f, Hit);
        }
        float end = notes.Length * step;
        var chord = new float[notes.Length];
        for (int i = 0; i < notes.Length; i++) chord[i] = Note(notes[i]);
        s.Chord(Waveform.Sine, end, 0.12f, chord, 0.5f, new Envelope(0.01f, 0.1f, 0.6f, 0.22f));
        return s.Build(name, REWARD);
    }

    private static AudioClip Thwack() => new ToneSynth(seed: 15)
        .Noise(0f, 0.05f, 0.6f, Hit, 2500f, 400f)
        .Sweep(Waveform.Sine, 0f, 0.08f, 300f, 90f, 0.5f, Hit)
        .Build("ShortRangeHit", BLOW);

    // A sharp crack with a short tail.
    private static AudioClip GunShot() => new ToneSynth(seed: 16)
        .Noise(0f, 0.02f, 0.8f, new Envelope(0.001f, 0.02f, 0.3f, 0.1f), 9000f, 1500f)
        .Sweep(Waveform.Square, 0f, 0.04f, 900f, 200f, 0.2f, Hit)
        .Build("Gun_Shot", CUE);

    // A small metallic tick.
    private static AudioClip GunHit() => new ToneSynth(seed: 17)
        .Tone(Waveform.Triangle, 0f, 0.06f, 1800f, 0.3f, new Envelope(0.001f, 0.08f, 0f, 0.06f))
        .Noise(0f, 0.03f, 0.35f, Hit, 6000f, 1500f)
        .Build("Gun_Hit", CUE);

    // A deep boom.
    private static AudioClip CannonShot() => new ToneSynth(seed: 18)
        .Sweep(Waveform.Sine, 0f, 0.35f, 130f, 38f, 0.9f, new Envelope(0.003f, 0.3f, 0f, 0.1f))
        .Noise(0f, 0.3f, 0.5f, new Envelope(0.002f, 0.25f, 0f, 0.1f), 1500f, 120f)
        .Build("Cannon_Shot", IMPACT);

    // A rumbling explosion.
    private static AudioClip CannonHit() => new ToneSynth(seed: 19)
        .Noise(0f, 0.55f, 0.75f, new Envelope(0.002f, 0.5f, 0f, 0.1f), 2500f, 90f)
        .Sweep(Waveform.Sine, 0f, 0.4f, 100f, 35f, 0.8f, new Envelope(0.002f, 0.38f, 0f, 0.1f))
        .Build("Cannon_Hit", IMPACT);

    // A soft, friendly pop.
    private static AudioClip ButtonPush() => new ToneSynth(seed: 21)
        .Sweep(Waveform.Sine, 0f, 0.05f, 620f, 980f, 0.55f, new Envelope(0.002f, 0.06f, 0f, 0.03f))
        .Tone(Waveform.Triangle, 0.03f, 0.06f, 1480f, 0.15f, new Envelope(0.002f, 0.06f, 0f, 0.04f))
        .Build("Button_Push", CUE);

    // A bright fanfare: three quick notes up, then a held major chord with a sparkle.
    private static AudioClip Fanfare()
    {
        var lead = new Envelope(0.005f, 0.05f, 0.75f, 0.05f);
        var s = new ToneSynth(seed: 22)
            .Tone(Waveform.Square, 0.00f, 0.10f, Note(3), 0.2f, lead)   // C5
            .Tone(Waveform.Triangle, 0.00f, 0.10f, Note(3), 0.3f, lead)
            .Tone(Waveform.Square, 0.13f, 0.10f, Note(7), 0.2f, lead)   // E5
            .Tone(Waveform.Triangle, 0.13f, 0.10f, Note(7), 0.3f, lead)
            .Tone(Waveform.Square, 0.26f, 0.10f, Note(10), 0.2f, lead)  // G5
            .Tone(Waveform.Triangle, 0.26f, 0.10f, Note(10), 0.3f, lead)
            .Tone(Waveform.Square, 0.42f, 0.30f, Note(15), 0.22f, lead) // C6
            .Tone(Waveform.Triangle, 0.42f, 0.30f, Note(15), 0.3f, lead);
        s.Chord(Waveform.Triangle, 0.78f, 0.6f, new[] { Note(3), Note(7), Note(10), Note(15) }, 0.55f, new Envelope(0.01f, 0.2f, 0.7f, 0.45f));
        s.Chord(Waveform.Square, 0.78f, 0.6f, new[] { Note(-9), Note(-2) }, 0.12f, new Envelope(0.01f, 0.2f, 0.6f, 0.45f));
        for (int i = 0; i < 5; i++)
            s.Tone(Waveform.Sine, 0.8f + i * 0.09f, 0.04f, Note(27 + (i % 2) * 4), 0.12f, Bell);
        return s.Build("StageClear", REWARD);
    }

    // A falling phrase that settles on a low, dim note.
    private static AudioClip FallingPhrase()
    {
        var note = new Envelope(0.01f, 0.08f, 0.65f, 0.08f);
        var s = new ToneSynth(seed: 23);
        int[] notes = { 10, 6, 3, -1 }; // G5 D#5 C5 G#4
        for (int i = 0; i < notes.Length; i++)
        {
            s.Tone(Waveform.Triangle, i * 0.22f, 0.18f, Note(notes[i]), 0.45f, note);
            s.Tone(Waveform.Square, i * 0.22f, 0.18f, Note(notes[i] - 12), 0.08f, note);
        }
        s.Sweep(Waveform.Triangle, 0.9f, 0.55f, Note(-2), Note(-4), 0.5f, new Envelope(0.01f, 0.2f, 0.6f, 0.4f));
        s.Sweep(Waveform.Sine, 0.9f, 0.55f, Note(-14), Note(-16), 0.35f, new Envelope(0.01f, 0.2f, 0.6f, 0.4f));
        return s.Build("GameOver", PRIZE);
    }

    // Air rushing upward.
    private static AudioClip Whoosh() => new ToneSynth(seed: 24)
        .Noise(0f, 0.25f, 0.6f, new Envelope(0.08f, 0.1f, 0.6f, 0.08f), 400f, 3500f)
        .Build("FireBomb_Shot", CUE);

    // A crackling burst of flame.
    private static AudioClip FireBurst()
    {
        var s = new ToneSynth(seed: 25)
            .Noise(0f, 0.45f, 0.6f, new Envelope(0.003f, 0.4f, 0f, 0.1f), 3500f, 250f)
            .Sweep(Waveform.Sine, 0f, 0.25f, 180f, 60f, 0.55f, new Envelope(0.002f, 0.22f, 0f, 0.05f));
        for (int i = 0; i < 6; i++)
            s.Noise(0.05f + i * 0.06f, 0.01f, 0.35f, Hit, 7000f);
        return s.Build("FireBomb_Hit", IMPACT);
    }
}
