/*
 * Judges the loudness of the game's sounds, both mixed together and one by one. PlayBusyBattle
 * runs the real game without a display and takes the list of played clips, volumes and times from
 * the NullAudioDevice. The first test renders that list with and without the PeakLimiter and
 * compares the peaks. The second needs no game run: it weighs each clip's level by the volume set
 * for it in the audio tables.
 */
using Common.AudioManagment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Audio;

/// <summary>What a busy battle sounds like, rendered from the sounds the real game played.</summary>
public sealed class BattleMixTests
{
    private static readonly string[] Rewards = { "LevelUp_Lv2", "LevelUp_Lv3", "LevelUp_Lv4", "StageClear" };
    private static readonly string[] Hits = { "AttackTo_1_2", "AttackTo_3_4", "ShortRangeHit", "Gun_Hit", "Cannon_Hit", "FireBomb_Hit" };

    /// <summary>A full board of equal units on a crowded stage, run to its end; the sounds it played, from the run's start.</summary>
    private static List<MixedPlay> PlayBusyBattle()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mergelanes-mix-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The save is written before the world starts, because the game reads it from this
        // directory as it loads. Units fill three rows across all columns, so many attacks fall at
        // the same moment.
        var save = new SaveData { isFirstMoneyGetted = true, havingCoin = 0, generate_count = 15, generate_data = new List<SaveData.GenerateData>() };
        for (int x = 0; x < GameMain.CELL_X; x++)
            for (int y = 0; y < 3; y++)
                save.generate_data.Add(new SaveData.GenerateData { CharacterType = CharacterType.Player_4, Cell_X = x, Cell_Y = y });
        File.WriteAllText(Path.Combine(dir, SaveDataManager.SAVE_FILE_NAME), SaveDataJson.ToJson(save));

        using var world = new GameWorld(dataDirectory: dir, resourceRoot: GameWorld.ShippedResources);
        Assert.True(world.Host.StepUntil(() => GameParam.Instance is not null, 30));
        GameParam.Instance!.ForceStage(6);
        world.StepUntilState(GameStart);
        world.TapStartOverlay();
        world.StepUntilState(Title, 200);
        world.Host.Step(2);
        var device = (NullAudioDevice)world.Host.Runtime.GetSystem<AudioSystem>().Device;
        // Sounds from loading and the title screen are dropped here, so the recording holds only
        // the run.
        device.Clear();
        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(world.Main.TitleButton!));
        world.StepUntilState(GameMain.GameState.Game, 120);
        // Reaching Bonus counts as the end of the run. The limit of 3600 steps turns a stuck
        // battle into a failure that names the state it hung in.
        Assert.True(world.Host.StepUntil(() => world.State == Bonus, 60 * 60), $"the run did not end; stuck in {world.State}");
        // Two more seconds let the sounds that follow the end get into the recording.
        world.Host.StepSeconds(2f);

        // A count at the limit could mean that the recording is incomplete, and the mix would then
        // be quieter than the real battle.
        Assert.True(device.PlayCount < NullAudioDevice.MaxRecords);
        double start = device.Played[0].Realtime;
        // Times are shifted so that the first sound starts at 0. ToList copies the plays out
        // before the world is disposed on return.
        return device.Played.Select(p => new MixedPlay(p.Clip, p.Volume, p.Realtime - start)).ToList();
    }

    [Fact]
    public void A_busy_battle_mixed_through_the_output_limiter_never_clips()
    {
        var plays = PlayBusyBattle();
        int rate = ToneSynth.DefaultSampleRate;
        // The unlimited mix is the control: it has to exceed full scale, or the limited one would
        // pass without the limiter doing anything.
        var raw = AudioMixdown.Render(plays, rate);
        var limiter = new PeakLimiter(rate);
        var limited = AudioMixdown.Render(plays, rate, limiter);

        var path = Path.Combine(Path.GetTempPath(), "mergelanes-battle-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            // The mix is checked after a trip through a WAV file, so the rounding to file samples
            // is included. That is why the ceiling is allowed one 16-bit step, 1/32768, of excess.
            WavFile.Write(path, limited, rate);
            var heard = WavFile.Read(path, out _);
            // Blows of five lanes land together: summed as they are they would pass full scale.
            Assert.Contains(plays, p => p.Clip.Name == "AttackTo_1_2" || p.Clip.Name == "AttackTo_3_4");
            Assert.True(AudioLevels.Peak(raw) > 1f, $"the battle peaks at {AudioLevels.ToDb(AudioLevels.Peak(raw)):F1} dBFS: not busy enough to need the limiter");
            Assert.True(AudioLevels.Peak(heard) <= limiter.Ceiling + 1f / 32768f, $"the mix peaks at {AudioLevels.ToDb(AudioLevels.Peak(heard)):F2} dBFS");
            // A limiter that muted everything would satisfy the peak check, so a minimum average
            // level is required as well.
            Assert.True(AudioLevels.Rms(heard) > AudioLevels.FromDb(-40f), "the mix is close to silent");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Reward_sounds_are_louder_than_the_frequent_hits_at_the_game_s_volumes()
    {
        // Levels are keyed by clip name; a clip found in both tables keeps the volume of the
        // second. Entries without a clip are skipped.
        var heard = new Dictionary<string, float>();
        foreach (var entry in AudioSetup.CreateSEParam().SoundEffects)
            if (entry?.Clip is { } clip) heard[clip.Name] = AudioLevels.ToDb(AudioLevels.Rms(clip.Samples) * entry.Volume);
        foreach (var entry in AudioSetup.CreateSoundTable())
            if (entry.Clip is { } clip) heard[clip.Name] = AudioLevels.ToDb(AudioLevels.Rms(clip.Samples) * entry.Volume);

        // The worst pair is compared: the quietest reward must beat the loudest hit by 3 dB, about
        // 1.4 times the amplitude. A listed name missing from the tables throws here.
        float quietestReward = Rewards.Min(n => heard[n]), loudestHit = Hits.Max(n => heard[n]);
        Assert.True(quietestReward > loudestHit + 3f, $"rewards from {quietestReward:F1} dBFS, hits up to {loudestHit:F1} dBFS");
        // And no clip stands apart from the rest by more than 10 dB.
        Assert.True(heard.Values.Max() - heard.Values.Min() < 10f, string.Join(", ", heard.Select(h => $"{h.Key} {h.Value:F1}")));
    }
}
