/*
 * Drives complete games by pointer input and compares the board, the save file and the result
 * screen at each stage of the flow. Launch prepares a data directory and steps to the title, Run
 * presses the run button and plays to the Bonus state, and the tests then press next or retry and
 * follow the way back to the title. The game advances only when the host is stepped, so waits are
 * step loops with a frame limit and a stuck state fails the test.
 */
using System.Numerics;
using Common.FadeManagment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Flow;

/// <summary>Whole games on the shipped tables, played through the pointer from a fresh data directory.</summary>
public sealed class EndToEndTests
{
    /// <summary>
    /// One minute of game time at 60 frames a second, 3,600 frames, before a run counts as stuck.
    /// </summary>
    private const int RUN_FRAMES = 60 * 60;

    /// <summary>
    /// Starts a game in a directory of its own, named by a GUID so that runs never share a save. A
    /// given save is written before the world is created, so that it is there when the game loads;
    /// without one the game starts as new.
    /// </summary>
    private static GameWorld Launch(SaveData? save = null, int stage = 1)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mergelanes-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (save is not null) File.WriteAllText(Path.Combine(dir, SaveDataManager.SAVE_FILE_NAME), SaveDataJson.ToJson(save));
        var world = new GameWorld(dataDirectory: dir, resourceRoot: GameWorld.ShippedResources);
        // The stage is chosen before it is built, as the debug menu does.
        Assert.True(world.Host.StepUntil(() => GameParam.Instance is not null, 30));
        if (stage != 1) GameParam.Instance!.ForceStage(stage);
        world.StepToTitle();
        world.Host.Step(2);
        return world;
    }

    /// <summary>
    /// Builds a save holding the given units in the given order, with the coins and the number of
    /// purchases already made.
    /// </summary>
    private static SaveData Save(int coins, int purchases, params (CharacterType Type, int X, int Y)[] units) => new()
    {
        isFirstMoneyGetted = true,
        havingCoin = coins,
        generate_count = purchases,
        generate_data = units.Select(u => new SaveData.GenerateData { CharacterType = u.Type, Cell_X = u.X, Cell_Y = u.Y }).ToList(),
    };

    /// <summary>
    /// Projects a player cell through the main camera to the screen point the pointer needs,
    /// dropping the depth. The cell must exist, and the point holds only while camera and screen
    /// size stay unchanged.
    /// </summary>
    private static Vector2 CellPoint(GameWorld world, int x, int y)
    {
        var s = world.Main.MainCamera!.WorldToScreenPoint(world.Main.Stage!.GetPlayerCell(x, y)!.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Taps the centre of a control and steps two frames for the press to take effect. A tap is
    /// only a screen position, so the control is first checked to be shown; otherwise the tap could
    /// land on something else or on nothing.
    /// </summary>
    private static void Tap(GameWorld world, Component control)
    {
        Assert.True(control.GameObject.ActiveInHierarchy, $"{control.GameObject.Name} is not shown");
        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(control));
        world.Host.Step(2);
    }

    /// <summary>Presses the run button and plays the run out; the state it ended in (Success or Failed).</summary>
    private static GameMain.GameState Run(GameWorld world)
    {
        Tap(world, world.Main.TitleButton!);
        world.StepUntilState(GameMain.GameState.Game, 120);
        var end = none;
        Assert.True(world.Host.StepUntil(() =>
        {
            // Success and Failed are passed through on the way to Bonus, so the outcome is noted
            // while stepping. If neither is seen, none is returned and the caller's comparison
            // fails.
            if (world.State is Success or Failed) end = world.State;
            return world.State == Bonus;
        }, RUN_FRAMES), $"the run did not end; stuck in {world.State}");
        return end;
    }

    [Fact]
    public void A_first_game_buys_merges_runs_and_clears_stage_one_then_next_brings_the_board_to_stage_two()
    {
        using var world = Launch();
        var main = world.Main;
        var title = main.TitleUi!;
        // Stage 1's first overlay teaches the merge: the finger runs between the two layout units.
        var finger = title.m_fingerCursor!;
        Assert.True(finger.GameObject.ActiveSelf && finger.IsShow);
        Assert.True(title.m_buyHint!.ActiveSelf);
        Assert.False(main.TitleButton!.GameObject.ActiveSelf);
        Assert.Equal(new[] { (CharacterType.Player_1, 0, 2), (CharacterType.Player_1, 3, 2) }, world.Board());

        // The new game holds exactly the price of one unit: the purchase count goes to 1 and the
        // coins to 0.
        Tap(world, main.m_GameUI!.m_Button!);
        Assert.Equal(1, GameParam.Instance!.GenerateCount);
        Assert.Equal(0, GameParam.Instance.HavingCoin);
        // The title swaps the buy hint for the run button on a later frame, not within the
        // purchase itself.
        world.Host.Step();
        Assert.True(main.TitleButton.GameObject.ActiveSelf);
        Assert.False(title.m_buyHint.ActiveSelf);

        world.Host.Pointer.Drag(CellPoint(world, 0, 2), CellPoint(world, 3, 2), 7);
        world.Host.Step(12);
        Assert.Contains((CharacterType.Player_2, 3, 2), world.Board());
        Assert.False(finger.GameObject.ActiveSelf); // the first merge ends the hint
        var placement = world.Board();
        // Two units at the start, plus one bought, less one used up by the merge, leaves 2. This
        // placement is what the save and the next stage must reproduce.
        Assert.Equal(2, placement.Count);

        Assert.Equal(Success, Run(world));
        var save = world.ReadSave();
        Assert.Equal(1, save.GetClearCount(1));
        // The clear is recorded at once, but the saved stage stays 1 because next has not been
        // pressed yet.
        Assert.Equal(1, save.stage_id);
        Assert.Equal(placement, save.generate_data!.Select(d => (d.CharacterType, d.Cell_X, d.Cell_Y)).ToList());
        Assert.True(world.Host.StepUntil(() => main.m_result!.m_nextButton!.ActiveSelf, 200));
        Assert.True(main.m_result!.m_clearImage!.Color.A > 0.9f);
        Assert.Equal("STAGE 1", main.m_result.m_clearStageText!.Value);
        Assert.False(main.m_result.m_retryButton!.ActiveSelf);
        var stageNo = Objects.FindFirstObjectOfType<StageNumberUi>()!.m_No!;
        Assert.Equal("1", stageNo._text);
        Tap(world, main.m_result.m_nextButton!.Transform);
        Assert.Equal(2, GameParam.Instance.CurrentStage);
        Assert.Equal("1", stageNo._text); // the HUD agrees with the banner while it fades out
        world.StepUntilState(Title, 200);
        Assert.Equal("2", stageNo._text);
        Assert.Equal(placement, world.Board());
        Assert.False(finger.GameObject.ActiveSelf); // the hint came with the first overlay only
        Assert.True(main.TitleButton.GameObject.ActiveSelf);
        Assert.Equal(0f, FadeManager.Instance!.Progress);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_placement_that_loses_shows_the_failure_and_retry_restores_it_without_a_fade()
    {
        // Three recruits on stage 8 stand no chance.
        using var world = Launch(Save(0, 1, (CharacterType.Player_1, 0, 0), (CharacterType.Player_1, 2, 1), (CharacterType.Player_2, 4, 0)), stage: 8);
        var main = world.Main;
        var placement = world.Board();
        Assert.Equal(3, placement.Count);

        Assert.Equal(Failed, Run(world));
        var result = main.m_result!;
        Assert.True(world.Host.StepUntil(() => result.m_retryButton!.ActiveSelf, 300));
        Assert.False(result.m_nextButton!.ActiveSelf);
        Assert.True(result.m_loseGroup!.Alpha > 0.99f); // the player is told the stage was lost
        Assert.True(result.m_back!.Color.A > 0.4f);
        Assert.Equal("STAGE 8", result.m_loseStageText!.Value);
        var save = world.ReadSave();
        Assert.Equal(0, save.GetClearCount(8));
        // The save keeps the placement from before the run, whatever became of the units in
        // battle; retry rebuilds the board from it.
        Assert.Equal(placement, save.generate_data!.Select(d => (d.CharacterType, d.Cell_X, d.Cell_Y)).ToList());

        // Tapped directly and not through Tap, whose two extra steps could pass states that the
        // list below has to record.
        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(result.m_retryButton!.Transform));
        // Holds each state once per visit: a state is added only when it differs from the last
        // one, so several frames in LoadWait give a single entry.
        var seen = new List<GameMain.GameState>();
        Assert.True(world.Host.StepUntil(() =>
        {
            // The press may switch to CameraReset and run it within one frame, so it is not always seen.
            if (world.State is not (Bonus or CameraReset) && (seen.Count == 0 || seen[^1] != world.State)) seen.Add(world.State);
            // Checked on every frame of the way back, so even a brief cover would fail, although
            // the FadeIn state is still passed through.
            Assert.Equal(0f, FadeManager.Instance!.Progress);
            return world.State == Title;
        }, 120));
        Assert.Equal(new[] { Init, LoadWait, SaveDataLoad, FadeIn, Title }, seen);
        Assert.Equal(8, GameParam.Instance!.CurrentStage);
        Assert.Equal(placement, world.Board());
        Assert.False(result.m_retryButton.ActiveSelf);
        Assert.Equal(0f, result.m_loseGroup.Alpha);
        Assert.True(main.TitleButton!.GameObject.ActiveSelf);
        // Coins earned in the run (blows and boxes, saved as their pop-ups land) are kept; the loss records nothing.
        var after = world.ReadSave();
        // Launch gave 0 coins, so a positive amount can only have been earned in the run.
        Assert.True(after.havingCoin > 0, "the run's coins were lost");
        Assert.Equal(after.havingCoin, GameParam.Instance.HavingCoin);
        Assert.Equal(0, after.GetClearCount(8));
    }

    [Fact]
    public void The_first_clear_of_the_last_stage_sends_one_level_complete_and_next_wraps_to_stage_one()
    {
        // Fills three rows of CELL_X cells with the same strong unit, 15 in all, so that stage 20
        // is won.
        var army = new List<(CharacterType, int, int)>();
        for (int x = 0; x < GameMain.CELL_X; x++)
            for (int y = 0; y < 3; y++) army.Add((CharacterType.Player_7, x, y));
        using var world = Launch(Save(0, 200, army.ToArray()), stage: 20);

        Assert.Equal(Success, Run(world));
        Assert.Equal(1, world.Log.Count(LogLevel.Info, "[Publisher] LevelCompleted level=20"));
        var save = world.ReadSave();
        // This flag is saved together with the clear.
        Assert.True(save.once);
        Assert.Equal(1, save.GetClearCount(20));

        var next = world.Main.m_result!.m_nextButton!;
        Assert.True(world.Host.StepUntil(() => next.ActiveSelf, 200));
        Tap(world, next.Transform);
        // Stage 20 is the last, so next leads to 1 and not 21.
        Assert.Equal(1, GameParam.Instance!.CurrentStage);
        world.StepUntilState(Title, 200);
        // The whole army is back after the wrap, since the board carries over between stages.
        Assert.Equal(15, world.Board().Count);

        // Winning stage 20 again later sends nothing more.
        GameParam.Instance.ForceStage(20);
        // Enters Success directly to repeat the win without another battle; the state moves on to
        // Bonus within 3 frames, and the count below still includes the first win's entry.
        world.Main.ChangeState(Success);
        world.StepUntilState(Bonus, 3);
        Assert.Equal(1, world.Log.Count(LogLevel.Info, "[Publisher] LevelCompleted level=20"));
    }
}
