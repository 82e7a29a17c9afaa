/*
 * Drives a headless game world frame by frame and checks how the main state machine moves through
 * launch, title, retry, reset, goal and failure. A test builds its own GameWorld, steps it to a
 * known state with StepUntilState, StepToTitle or a tap, and then either forces a state with
 * ChangeState or lets frames run. It reads the outcome back from the state, the log, the save
 * record and the managers' static Instance properties, so the world has to be stepped far enough
 * before those are read. The second class removes managers from a running world and checks that
 * the machine logs the gap and carries on.
 */
using Common.FadeManagment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Flow;

public sealed class MainStateMachineTests
{
    [Fact]
    public void First_launch_walks_from_init_to_the_start_overlay_with_one_level_start()
    {
        using var world = new GameWorld();
        var seen = new List<GameMain.GameState>();
        world.Host.StepUntil(() =>
        {
            // The stop condition doubles as the recorder. A state is added when it differs from
            // the last one stored, so one held for many frames appears once, and nothing is
            // recorded until GameMain exists.
            if (GameMain.Instance is not null && (seen.Count == 0 || seen[^1] != world.State)) seen.Add(world.State);
            return world.State == GameStart;
        }, 600);

        // The whole list is compared, so a skipped, extra or reordered state fails. It also covers
        // the 600-frame limit: if the world never got to GameStart, the last entry would be
        // missing.
        Assert.Equal(new[] { Init, LoadWait, SaveDataLoad, FadeIn, FadeInWait, GameStart }, seen);
        Assert.Equal(0f, FadeManager.Instance!.Progress);
        Assert.True(world.Main.GetGameInput().IsActive);
        Assert.Equal(1, world.Log.Count(LogLevel.Info, "[Publisher] LevelStarted level=1"));
        Assert.Equal(100, GameParam.Instance!.HavingCoin); // the first-launch coins
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Stage_build_makes_the_cells_the_layout_box_and_places_the_goal()
    {
        using var world = new GameWorld();
        // By FadeIn the stage has already been built, while the screen is still covered, so this
        // is the earliest state here in which the cells can be counted.
        world.StepUntilState(FadeIn);
        var stage = world.Main.Stage!;
        // The enemy side has columns 0 to 4 in two rows, 5 × 2 = 10, which is why its last cell is
        // (4, 1). The player side has one row more, 5 × 3 = 15.
        Assert.Equal(15, stage.GetPlayerCells().Count);
        Assert.Equal(10, stage.GetEnemyCells().Count);
        var lane3 = CharacterGenerator.Instance!.LaneDatas[3].PresentBoxList;
        var box = Assert.Single(lane3);
        Assert.Equal(3, box.ParentCell!.Cell_X);
        Assert.Equal(0, box.ParentCell.Cell_Y);
        // Last enemy cell is (4, 1) at z = 1 + 1.5 × 2; the goal sits 4 behind it on the road's axis.
        var goal = world.Main.m_RungameManager!.GoalTrans!.Position;
        // The last enemy row lies at z = 4, and 4 more gives 8. The x stays 0 because the goal
        // follows the road's axis and not the column of that last cell.
        Assert.Equal(new System.Numerics.Vector3(0f, 0.01f, 8f), goal);
    }

    [Theory]
    [InlineData(0f)]   // ready during initialisation, before the tables
    [InlineData(0.5f)] // the default: after the tables
    [InlineData(2f)]
    public void Load_wait_leaves_on_the_first_frame_both_tables_and_sdk_are_ready(float readyDelay)
    {
        using var world = new GameWorld(readyDelay);
        world.StepUntilState(LoadWait);
        int waited = 0;
        // Readiness is read before the step, so it describes what the machine could see during
        // that step. If both parts were ready and the state is still LoadWait afterwards, the
        // break ends the loop and the state check below fails. A machine that lingers one frame
        // too long is therefore caught.
        while (world.State == LoadWait && waited < 600)
        {
            bool readyBefore = ExternalIntegrationManager.IsReadyZelvane && StageDataTable.Instance!.IsLoadComplate;
            world.Host.Step();
            waited++;
            if (readyBefore) break;
        }
        Assert.Equal(SaveDataLoad, world.State);
        Assert.True(ExternalIntegrationManager.IsReadyZelvane);
        // With a delay of 0 the tables decide when the wait ends, so there is no lower bound on
        // the time to check. With 0.5 or 2 the clock must have reached the delay.
        if (readyDelay >= 0.5f) Assert.True(world.Host.Runtime.RealtimeSinceStartup >= readyDelay);
    }

    [Fact]
    public void Sdk_that_never_reports_ready_keeps_the_game_loading_and_refuses_events()
    {
        // An infinite delay never runs out, so the tables may load but the second condition of the
        // wait stays false for the whole 300 frames.
        using var world = new GameWorld(float.PositiveInfinity);
        world.Host.Step(300);
        Assert.Equal(LoadWait, world.State);
        Assert.False(Analytics.EventSender.Instance.SendLevelStart(1));
        // The log entry is compared as a whole, so this text and the sender's must agree letter
        // for letter.
        Assert.Contains("Faild to SendLevelStart(), Not ready to send an event.", world.Errors);
    }

    [Fact]
    public void Tap_on_the_start_overlay_leads_into_the_title_phase()
    {
        using var world = new GameWorld();
        world.StepUntilState(GameStart);
        // Ten frames without a touch show that GameStart holds until the tap and does not run on
        // by itself.
        world.Host.Step(10);
        Assert.Equal(GameStart, world.State);
        world.TapStartOverlay();
        world.StepUntilState(Title, 200);
        Assert.True(world.Main.TitleUi!.EndedFadeIn());
        Assert.False(world.Main.TitleButton!.GameObject.ActiveSelf); // nothing bought yet
        Assert.True(CharacterGenerator.Instance!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Reset_covers_the_screen_then_rebuilds_without_a_second_level_start()
    {
        using var world = new GameWorld();
        world.StepUntilState(GameStart);
        world.TapStartOverlay();
        world.StepUntilState(Title, 200);

        // ChangeState alone is not enough to see the fade: one frame has to run before IsFading is
        // true.
        world.Main.ChangeState(Reset);
        world.Host.Step();
        var fade = FadeManager.Instance!;
        Assert.True(fade.IsFading);
        world.StepUntilState(Init, 60);
        // Progress 1 is the full cover and 0 a clear view. Reading 1 on arrival in Init proves
        // that the board is taken down behind the cover.
        Assert.Equal(1f, fade.Progress);
        Assert.False(world.Main.GetGameInput().IsActive);
        Assert.False(CharacterGenerator.Instance!.ExistPresentBox());
        // The first stage put one box into lane 3, so an empty list here shows that the reset
        // removed it before the next build.
        Assert.Empty(CharacterGenerator.Instance.LaneDatas[3].PresentBoxList);

        // Next stage road: fade to clear, then the start overlay stays gone so GameStart passes at once.
        world.StepUntilState(FadeInWait);
        world.StepUntilState(Title, 120);
        // The log covers the whole life of the world, so a count of 1 means the second pass added
        // nothing. The next check rules out a start event for any other level.
        Assert.Equal(1, world.Log.Count(LogLevel.Info, "[Publisher] LevelStarted level=1"));
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.StartsWith("[Publisher] LevelStarted", StringComparison.Ordinal) && e.Message != "[Publisher] LevelStarted level=1");
    }

    [Fact]
    public void A_stage_built_under_the_full_cover_asks_for_a_collection_and_one_built_in_view_does_not()
    {
        // The request counter is cumulative: 1 after the launch build, still 1 after the retry, 2
        // after the covered reset. The order of the three parts matters to these numbers.
        using var world = new GameWorld();
        var runtime = world.Host.Runtime;
        world.StepUntilState(FadeIn);
        Assert.Equal(1, runtime.GarbageCollectionsRequested); // the first stage, under the launch cover
        world.StepToTitle();

        world.Main.ChangeState(CameraReset);
        world.StepUntilState(Title, 60);
        Assert.Equal(1, runtime.GarbageCollectionsRequested); // a retry rebuilds in view: no pause may show

        world.Main.ChangeState(Reset);
        world.StepUntilState(FadeIn, 120);
        // The cover must still be complete once the stage is built, otherwise the pause of a
        // collection could be seen.
        Assert.Equal(1f, FadeManager.Instance!.Progress);
        Assert.Equal(2, runtime.GarbageCollectionsRequested);
    }

    [Fact]
    public void Camera_reset_goes_back_to_title_without_any_fade()
    {
        using var world = new GameWorld();
        world.StepToTitle();

        world.Main.ChangeState(CameraReset);
        var fade = FadeManager.Instance!;
        var seen = new List<GameMain.GameState>();
        world.Host.StepUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != world.State) seen.Add(world.State);
            // Checked at each poll and not just at the end, so even a single frame of fade during
            // the retry fails the test.
            Assert.Equal(0f, fade.Progress);
            return world.State == Title;
        }, 60);
        // Compared with the launch, FadeIn goes straight to Title here, without FadeInWait or
        // GameStart, because there is no cover to lift.
        Assert.Equal(new[] { CameraReset, Init, LoadWait, SaveDataLoad, FadeIn, Title }, seen);
        // The zero-length fade-in shows the overlay whole on the next frame and it takes touches on the one after.
        var title = world.Main.TitleUi!;
        world.Host.Step();
        Assert.True(title.EndedFadeIn());
        Assert.Equal(1f, title.Alpha);
        world.Host.Step();
        Assert.False(title.IsFade);
        Assert.True(title.m_fadeImage!.BlocksRaycasts);
        Assert.Equal(0f, fade.Progress);
    }

    [Fact]
    public void After_a_retry_the_run_button_shows_disabled_until_the_overlay_takes_its_press()
    {
        // The saved unit is what makes the run button appear. With nothing bought the button stays
        // inactive, and the test would have nothing to press.
        var save = new SaveData { isFirstMoneyGetted = true, havingCoin = 50, generate_count = 1 };
        save.generate_data = new List<SaveData.GenerateData> { new() { CharacterType = CharacterType.Player_1, Cell_X = 2, Cell_Y = 0 } };
        using var world = new GameWorld(dataDirectory: GameWorld.DataDirectoryWith(save));
        world.StepToTitle();
        world.Host.Step(2);

        world.Main.ChangeState(CameraReset);
        var title = world.Main.TitleUi!;
        var button = world.Main.TitleButton!;
        int shownDisabled = 0;
        Assert.True(world.Host.StepUntil(() =>
        {
            // The overlay accepts a press when its group blocks raycasts and its fade flag is
            // down; during a fade one of the two is not met.
            bool takesTouches = title.m_fadeImage!.BlocksRaycasts && !title.IsFade;
            if (button.GameObject.ActiveInHierarchy && !takesTouches)
            {
                Assert.False(button.IsInteractable());
                shownDisabled++;
            }
            return world.State == Title && takesTouches;
        }, 60));
        // Without this count the check inside the loop could pass without having run, for instance
        // if the button had stayed hidden until the overlay was ready.
        Assert.True(shownDisabled > 0);
        Assert.True(button.IsInteractable());

        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(button));
        world.StepUntilState(GameMain.GameState.Game, 120);
    }

    [Fact]
    public void Goal_goes_to_success_which_records_the_clear_and_waits_in_bonus()
    {
        using var world = new GameWorld();
        world.StepUntilState(GameStart);
        world.Main.ChangeState(Goal);
        // The tight limits of two frames make sure that Goal and Success are passed at once and
        // that the machine does not wait for the result animation.
        world.StepUntilState(Success, 2);
        world.StepUntilState(Bonus, 2);
        var save = SaveDataManager.Instance!.SaveData!;
        Assert.Equal(1, save.GetClearCount(1));
        Assert.Equal(1, save.stage_id);
        var path = Path.Combine(world.Host.DataDirectory, "savedata.json");
        // The record is read back from disk as well as from memory, so a clear that was counted
        // but not written fails here. The parser's own message is shown if the file cannot be
        // read.
        Assert.True(SaveDataJson.TryParse(File.ReadAllText(path), out var written, out var problem), problem);
        Assert.Equal((1, 1, 1), (written!.stage_id, written.stage_clear_count, written.GetClearCount(1)));
        // Stage 1 is not the last stage, so clearing it must not send a completion event.
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.StartsWith("[Publisher] LevelCompleted", StringComparison.Ordinal));

        // The clear sequence, not the failure one, plays out and offers the next stage only.
        var result = world.Main.m_result!;
        // This range and the comparison with Failed_Init below rely on the order of the enum: the
        // clear steps lie together and the failure steps come after them. Reordering ActState
        // would change what is tested.
        Assert.InRange(result.CurrentActState, ResultUi.ActState.Clear_Init, ResultUi.ActState.Clear_FInish);
        var seen = new HashSet<ResultUi.ActState>();
        Assert.True(world.Host.StepUntil(() =>
        {
            seen.Add(result.CurrentActState);
            return result.m_nextButton!.ActiveSelf;
        }, 600));
        Assert.Contains(ResultUi.ActState.Clear_Interval, seen);
        Assert.DoesNotContain(seen, a => a >= ResultUi.ActState.Failed_Init);
        Assert.False(result.m_retryButton!.ActiveSelf);
        // Nothing is pressed for 300 more frames, which shows that Bonus waits for the player and
        // has no time limit.
        world.Host.Step(300);
        Assert.Equal(Bonus, world.State);
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(19, false)]
    public void Level_complete_goes_out_once_on_the_first_clear_of_the_last_stage(int stage, bool sent)
    {
        using var world = new GameWorld();
        world.StepUntilState(GameStart);
        GameParam.Instance!.ForceStage(stage);
        // The second pass clears the same stage again. For stage 20 the count must stay at 1, with
        // the saved flag set; for stage 19 both passes must leave the count at 0 and the flag
        // unset.
        for (int i = 0; i < 2; i++)
        {
            world.Main.ChangeState(Success);
            world.StepUntilState(Bonus, 3);
        }
        Assert.Equal(sent ? 1 : 0, world.Log.Count(LogLevel.Info, $"[Publisher] LevelCompleted level={stage}"));
        Assert.Equal(sent, SaveDataManager.Instance!.SaveData!.once);
    }

    [Fact]
    public void Game_with_no_player_unit_fails_and_shows_the_failure_sequence()
    {
        using var world = new GameWorld();
        world.StepUntilState(GameStart);
        // The title is skipped on a fresh save, so the run begins with an empty board and the
        // machine itself has to move on to Failed.
        world.Main.ChangeState(GameMain.GameState.Game);
        world.StepUntilState(Failed, 2);
        world.StepUntilState(Bonus, 2);
        Assert.Equal(0, SaveDataManager.Instance!.SaveData!.GetClearCount(1));
    }

    [Fact]
    public void Runs_hundreds_of_frames_with_no_error()
    {
        // No tap is given, so after 400 frames the game must still be waiting in GameStart, with
        // neither an error nor a warning in the log.
        using var world = new GameWorld(readyDelay: 0.5f);
        world.Host.Step(400);
        Assert.Equal(GameStart, world.State);
        Assert.Empty(world.Errors);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}

/// <summary>
/// Takes a manager out of a running world and checks two things: a log line names what is missing,
/// and no logged error mentions an exception.
/// </summary>
public sealed class MissingManagerTests
{
    private static void Destroy<T>() where T : Component
    {
        // The object must be found first, otherwise a test could pass with the manager still in
        // place. Callers step one frame after the destruction before they change the state.
        var found = Objects.FindFirstObjectOfType<T>();
        Assert.NotNull(found);
        Objects.Destroy(found);
    }

    [Fact]
    public void A_reset_without_the_fade_manager_logs_and_rebuilds_the_board_uncovered()
    {
        using var world = new GameWorld();
        world.StepToTitle();
        Destroy<FadeManager>();
        world.Host.Step();

        world.Main.ChangeState(GameMain.GameState.Reset);
        // With no fade to wait for, the reset has to reach LoadWait within ten frames and must not
        // hang on a cover that never comes.
        world.StepUntilState(LoadWait, 10);

        Assert.Contains("GameMain Reset: FadeManager is missing", world.Errors);
        Assert.DoesNotContain(world.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
        // The stage is rebuilt; then the fade-in has no manager to ask and the controller waits there, saying why.
        world.StepUntilState(FadeIn, 10);
        world.Host.Step(3);
        Assert.Equal(FadeIn, world.State);
        Assert.Contains("GameMain FadeIn: FadeManager is missing", world.Errors);
        // The board is complete even though the machine is held in FadeIn, so the missing manager
        // blocks the way on but not the rebuild.
        Assert.Equal(15, world.Main.Stage!.GetPlayerCells().Count);
    }

    [Fact]
    public void A_run_without_the_generator_or_the_save_logs_and_still_ends_in_bonus()
    {
        using var world = new GameWorld();
        world.StepUntilState(GameStart);
        Objects.Destroy(CharacterGenerator.Instance);
        world.Host.Step();
        world.Main.ChangeState(GameMain.GameState.Game);
        // Without the generator the run can be neither won nor lost, so the machine stays in Game.
        // An empty board with the generator present goes to Failed instead.
        world.Host.Step(3);
        Assert.Equal(GameMain.GameState.Game, world.State);
        Assert.Contains("GameMain Game: CharacterGenerator is missing", world.Errors);

        Objects.Destroy(SaveDataManager.Instance);
        world.Host.Step();
        // Success is forced because the run cannot get there by itself. The clear cannot be
        // recorded without the save manager, yet Bonus must still follow within three frames.
        world.Main.ChangeState(Success);
        world.StepUntilState(Bonus, 3);
        Assert.Contains("GameMain Success: the save record is missing", world.Errors);
        Assert.DoesNotContain(world.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }
}
