/*
 * Checks the game's sound clips and the tables that assign them to sound kinds, working on the
 * samples themselves. Length, peak and equality are read directly, while pitch is estimated by
 * counting how often the signal changes sign. That is enough to compare sounds with each other,
 * though it does not give an exact note.
 */
using Common.AudioManagment;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Audio;

public sealed class ClipTests
{
    [Fact]
    public void Every_clip_is_short_audible_in_range_and_different_from_the_others()
    {
        var clips = AudioClips.All.Every;
        Assert.Equal(17, clips.Length);
        foreach (var clip in clips)
        {
            // The two sounds that close a run may last longer than the rest.
            float limit = clip.Name is "StageClear" or "GameOver" ? 2.0f : 1.5f;
            Assert.InRange(clip.Length, 0.1f, limit);
            Assert.Equal(clip.SampleCount / (float)clip.SampleRate, clip.Length);
            float peak = clip.Samples.Max(MathF.Abs);
            // The lower bound rejects a clip too quiet to hear, and the upper one a clip that
            // exceeds full scale by itself.
            Assert.InRange(peak, 0.2f, 1f);
        }
        // Starting j at i + 1 compares each pair once and no clip with itself.
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
                Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i].Name} sounds like {clips[j].Name}");
    }

    [Fact]
    public void The_tables_hold_one_entry_per_kind_in_value_order()
    {
        using var host = new HeadlessHost();
        var param = AudioSetup.CreateSEParam();
        Assert.Equal(5, param.SoundEffects.Length);
        // None keeps an entry, so that indexes match the enum's values, but it has no clip to
        // play.
        Assert.Null(param.GetData(SEParam.SEType.None)!.Clip);
        Assert.Equal("Death", param.GetData(SEParam.SEType.Death)!.Clip!.Name);

        var table = AudioSetup.CreateSoundTable();
        Assert.Equal(13, table.Length);
        // The sound types are single bits, so the base-2 logarithm gives the table index: a value
        // of 8 maps to entry 3.
        foreach (var type in Enum.GetValues<SoundPlayer.SoundType>())
            Assert.Equal(type.ToString(), table[System.Numerics.BitOperations.Log2((uint)type)].Clip!.Name);
    }

    /// <summary>
    /// Rates per second are compared, not raw counts, because a longer clip would otherwise seem
    /// higher.
    /// </summary>
    [Fact]
    public void Level_up_sounds_rise_in_pitch_with_the_level()
    {
        var c = AudioClips.All;
        float lv2 = CrossingsPerSecond(c.LevelUp_Lv2), lv3 = CrossingsPerSecond(c.LevelUp_Lv3), lv4 = CrossingsPerSecond(c.LevelUp_Lv4);
        Assert.True(lv2 < lv3 && lv3 < lv4, $"{lv2} {lv3} {lv4}");
    }

    [Fact]
    public void The_game_over_phrase_falls()
    {
        var clip = AudioClips.All.GameOver;
        // The halves are equally long to within one sample, so their raw counts can be compared
        // directly.
        int half = clip.SampleCount / 2;
        Assert.True(Crossings(clip.Samples.AsSpan(0, half)) > Crossings(clip.Samples.AsSpan(half)));
    }

    private static float CrossingsPerSecond(AudioClip clip) => Crossings(clip.Samples) / clip.Length;

    /// <summary>
    /// A tone crosses zero twice per cycle, so more crossings mean a higher pitch. Zero counts as
    /// positive, so silence adds none; fewer than two samples give 0.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n;
    }
}
