/*
 * Plays whole runs from a prepared save and checks what the camera and the screen show at the end
 * of a win and on the next board. Launch writes the save, starts a world on the shipped resources
 * and brings it to the title; Tap then presses the run button and later the next button. The
 * framing tests share one assertion that projects the surviving units to the screen and compares
 * them with the result screen's elements. The last two tests go on past the next button, to see
 * the controls held back and the enemies restored.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Flow;

/// <summary>The end of a won run as the player sees it, and the way back to the board.</summary>
public sealed class ResultFramingTests
{
    /// <summary>
    /// Writes a save with the given units to a directory of its own and returns a world waiting at
    /// the title. The file must exist before the world is created, because the launch reads it on
    /// the way to GameStart. The GUID in the directory name keeps tests from sharing a save, and
    /// the two frames at the end let the title overlay begin to take touches.
    /// </summary>
    private static GameWorld Launch(params (CharacterType Type, int X, int Y)[] units)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mergelanes-result-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var save = new SaveData
        {
            isFirstMoneyGetted = true,
            havingCoin = 0,
            generate_count = units.Length,
            generate_data = units.Select(u => new SaveData.GenerateData { CharacterType = u.Type, Cell_X = u.X, Cell_Y = u.Y }).ToList(),
        };
        File.WriteAllText(Path.Combine(dir, SaveDataManager.SAVE_FILE_NAME), SaveDataJson.ToJson(save));
        var world = new GameWorld(dataDirectory: dir, resourceRoot: GameWorld.ShippedResources);
        world.StepUntilState(GameStart);
        world.TapStartOverlay();
        world.StepUntilState(Title, 200);
        world.Host.Step(2);
        return world;
    }

    /// <summary>
    /// Presses the middle of the control and steps two frames, so that the press has been handled
    /// when the caller looks at the result. It does not check that the press had an effect, which
    /// one test below uses.
    /// </summary>
    private static void Tap(GameWorld world, Component control)
    {
        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(control));
        world.Host.Step(2);
    }

    [Fact]
    public void A_won_run_frames_every_winner_below_the_banner_and_counts_up_the_coins_it_earned()
    {
        // One Player_7 in the front cell of each column, so that all lanes take part in the win.
        var army = Enumerable.Range(0, GameMain.CELL_X).Select(x => (CharacterType.Player_7, x, 0)).ToArray();
        using var world = Launch(army);
        var main = world.Main;
        Tap(world, main.TitleButton!);
        world.StepUntilState(GameMain.GameState.Game, 120);
        // Read before the run pays anything, so the difference taken later is what this run earned
        // and not the balance.
        int coinsAtStart = GameParam.Instance!.HavingCoin;
        // The limit is 3600 frames, one minute at 60 a second. Arguments are evaluated from left
        // to right, so the message names the state in which the stepping stopped.
        Assert.True(world.Host.StepUntil(() => world.State == Bonus, 60 * 60), $"stuck in {world.State}");

        var result = main.m_result!;
        var earnings = result.GetComponent<RunEarningsUi>()!;
        var counted = new List<int>();
        Assert.True(world.Host.StepUntil(() =>
        {
            // Negative values are skipped, and a number shown for several frames is stored once.
            // The list therefore holds the steps of the count-up, of which more than three are
            // expected.
            if (earnings.Shown >= 0 && (counted.Count == 0 || counted[^1] != earnings.Shown)) counted.Add(earnings.Shown);
            return result.m_nextButton!.ActiveSelf;
        }, 300));
        world.Host.Step(120); // pop-ups land, the camera settles
        int earned = GameParam.Instance.HavingCoin - coinsAtStart;
        Assert.True(earned > 0);
        Assert.Equal("+" + earned, earnings.m_text!.Value);
        Assert.True(earnings.m_panel!.ActiveInHierarchy);
        Assert.True(counted.Count > 3 && counted[0] < counted[^1], $"no count-up: {string.Join(",", counted)}");

        AssertEveryWinnerFramedUnderTheBanner(world, GameMain.CELL_X);
        var camera = main.MainCamera!;
        // The finish arch's banner is out of the picture instead of across it.
        var goal = main.m_RungameManager!.GoalTrans!.Position;
        // Projects a point one banner height below the arch's height. A negative Z lies behind the
        // camera; otherwise the point must be above the top edge, since screen Y grows upwards.
        var arch = camera.WorldToScreenPoint(goal + new Vector3(0f, MainStageGoal.ARCH_HEIGHT - MainStageGoal.BANNER_HEIGHT, 0f));
        Assert.True(arch.Z < 0f || arch.Y > world.Host.Screen.Height, $"the arch's banner is on screen at {arch}");
    }

    [Fact]
    public void A_column_that_won_alone_in_an_outer_lane_is_framed_whole_the_units_behind_its_leader_too()
    {
        // Three units stand one behind the other in column 0, at the edge of the board, so a
        // camera that aimed at the middle or at the leader alone would cut some of them off.
        using var world = Launch((CharacterType.Player_7, 0, 0), (CharacterType.Player_6, 0, 1), (CharacterType.Player_5, 0, 2));
        var main = world.Main;
        Tap(world, main.TitleButton!);
        Assert.True(world.Host.StepUntil(() => main.m_result!.m_nextButton!.ActiveSelf, 60 * 60), $"stuck in {world.State}");
        world.Host.Step(60);
        AssertEveryWinnerFramedUnderTheBanner(world, 3);
    }

    [Fact]
    public void A_full_board_that_won_is_framed_between_the_coins_it_earned_and_the_next_button()
    {
        var army = Enumerable.Range(0, GameMain.CELL_X)
            .SelectMany(x => new[] { (CharacterType.Player_7, x, 0), (CharacterType.Player_6, x, 1), (CharacterType.Player_4, x, 2) }).ToArray();
        using var world = Launch(army);
        var main = world.Main;
        Tap(world, main.TitleButton!);
        Assert.True(world.Host.StepUntil(() => main.m_result!.m_nextButton!.ActiveSelf, 60 * 60), $"stuck in {world.State}");
        world.Host.Step(60);
        // Three rows across the board, so 3 × CELL_X units have to survive and be in view, the
        // widest and deepest group these tests use.
        AssertEveryWinnerFramedUnderTheBanner(world, 3 * GameMain.CELL_X);
    }

    // Each winner's body, a model's half width to either side, is inside the picture; its level badge is
    // below the banner and the coins earned under it, and its feet no lower than the next button's middle.
    private static void AssertEveryWinnerFramedUnderTheBanner(GameWorld world, int expectedWinners)
    {
        const float HALF_BODY = 0.5f;
        var main = world.Main;
        var camera = main.MainCamera!;
        var result = main.m_result!;
        var earnings = result.GetComponent<RunEarningsUi>()!.m_panel!;
        Assert.True(earnings.ActiveInHierarchy);
        // These are screen rectangles with Y growing upwards: Y is the lower edge and YMax the
        // upper one. A badge is below the coins when its YMax does not exceed the panel's Y.
        var above = RectTransformUtility.GetScreenRect((RectTransform)earnings.Transform);
        var below = RectTransformUtility.GetScreenRect((RectTransform)result.m_nextButton!.Transform);
        var banner = RectTransformUtility.GetScreenRect((RectTransform)result.m_clearImage!.Transform);
        Assert.True(above.YMax <= banner.YMax);
        var generator = CharacterGenerator.Instance!;
        // OfType drops empty slots from the lane lists, and the filter leaves the units that are
        // present and alive.
        var winners = generator.LaneDatas.SelectMany(l => l.PlayerCharaList).OfType<Character>().Where(u => u.IsPresent() && !u.IsDead).ToList();
        // Guards the loop below, which would pass without a single check if no unit were left.
        Assert.True(winners.Count >= expectedWinners, $"{winners.Count} winners");
        foreach (var unit in winners)
        {
            var badge = RectTransformUtility.GetScreenRect((RectTransform)unit.LevelUI!.Transform);
            var feet = camera.WorldToScreenPoint(unit.Transform.Position);
            // The body's edges are taken half a unit to either side in world space and then
            // projected, so the tolerance in pixels follows the distance to the camera.
            var left = camera.WorldToScreenPoint(unit.Transform.Position - new Vector3(HALF_BODY, 0f, 0f));
            var right = camera.WorldToScreenPoint(unit.Transform.Position + new Vector3(HALF_BODY, 0f, 0f));
            Assert.True(left.X >= 0f && right.X <= world.Host.Screen.Width, $"{unit.Name}: body from x {left.X} to {right.X}");
            Assert.True(badge.X >= 0f && badge.XMax <= world.Host.Screen.Width, $"{unit.Name}: badge at {badge}");
            Assert.True(badge.YMax <= above.Y, $"{unit.Name}: badge up to {badge.YMax}, the coins earned from {above.Y}");
            // The half pixel allows for rounding in the projection of feet that stand exactly on
            // the line.
            Assert.True(feet.Y >= below.Center.Y - 0.5f, $"{unit.Name}: feet at {feet.Y}, the next button's middle at {below.Center.Y}");
        }
    }

    [Fact]
    public void After_next_the_board_s_controls_wait_for_the_camera_to_settle_before_they_show_or_take_a_touch_and_the_stage_number_stays()
    {
        using var world = Launch((CharacterType.Player_7, 2, 0));
        var main = world.Main;
        Tap(world, main.TitleButton!);
        Assert.True(world.Host.StepUntil(() => main.m_result!.m_nextButton!.ActiveSelf, 60 * 60), $"stuck in {world.State}");
        Tap(world, main.m_result!.m_nextButton!.Transform);
        world.StepUntilState(Title, 200);

        var gate = Objects.FindFirstObjectOfType<CameraSettleGate>()!;
        var group = gate.m_group!;
        // The title is reached while the camera is still on its way back. Without this check the
        // hold tested next might already be over, and the test would prove nothing.
        Assert.True(main.m_gameCamera!.IsCameraBlending());
        Assert.True(gate.IsHolding);
        Assert.Equal(0f, group.Alpha);
        // The stage number is not part of what waits: it stays on screen throughout.
        var badge = main.m_GameUI!.m_stageBadge!;
        Assert.True(badge.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(badge));
        Tap(world, main.TitleButton!);
        Assert.Equal(TitleUi.State.FadeInEnd, main.TitleUi!.m_state); // the press went nowhere

        // The controls begin to fade in once the blend has ended, so the test waits for that
        // first, then for the fade time in frames plus two to spare.
        Assert.True(world.Host.StepUntil(() => !main.m_gameCamera.IsCameraBlending(), 120));
        world.Host.Step((int)(CameraSettleGate.FADE_IN_TIME * 60f) + 2);
        Assert.Equal(1f, group.Alpha);
        Tap(world, main.TitleButton!);
        // The same press on the same button now starts the title's fade-out, so it was the hold
        // that swallowed the first one.
        Assert.Equal(TitleUi.State.FadeOut, main.TitleUi.m_state);
    }

    [Fact]
    public void Enemies_of_lanes_left_untouched_sink_away_near_the_bottom_as_the_camera_passes_and_stand_again_on_the_next_board()
    {
        // The one unit stands in lane 2, so the first enemy of lane 0 is never fought and is
        // simply passed by the camera.
        using var world = Launch((CharacterType.Player_7, 2, 0));
        var main = world.Main;
        var idle = CharacterGenerator.Instance!.LaneDatas[0].EnemyCharaList[0];
        var model = idle.AnimController!.Transform;
        // The full size is kept from before the run, as the measure for the shrinking and for the
        // restored model at the end.
        var rest = model.LocalScale;
        var leftBehind = main.m_RungameManager!.GetComponent<LeftBehindEnemies>()!;
        Tap(world, main.TitleButton!);

        float smallest = rest.X;
        bool badgeOverSunkUnit = false;
        Assert.True(world.Host.StepUntil(() =>
        {
            // The checks run on each polled frame. Z > 0 means that the enemy is in front of the
            // camera; behind it the projected height says nothing about the screen.
            var screen = main.MainCamera!.WorldToScreenPoint(idle.Transform.Position);
            // Above the bottom band it keeps its size.
            if (screen.Z > 0f && screen.Y > LeftBehindEnemies.SHOWN_FROM * world.Host.Screen.Height) Assert.Equal(rest, model.LocalScale);
            if (model.LocalScale.X < smallest) smallest = model.LocalScale.X;
            // Looks for a level badge that is still visible over a model already below half its
            // size, which would leave a number floating over nothing.
            if (model.LocalScale.X < rest.X * 0.5f && idle.LevelUI is { } label && label.GameObject.ActiveInHierarchy
                && label.GetComponent<CanvasGroup>()!.Alpha > 0f) badgeOverSunkUnit = true;
            return main.m_result!.m_nextButton!.ActiveSelf;
        }, 60 * 60), $"stuck in {world.State}");
        Assert.True(smallest < rest.X * 0.1f, $"the idle enemy only shrank to {smallest} of {rest.X}");
        Assert.False(badgeOverSunkUnit);

        Tap(world, main.m_result!.m_nextButton!.Transform);
        world.StepUntilState(Title, 200);
        // This is the same model object as before the run, so its scale must have been set back
        // exactly and not just close to the old value.
        Assert.Equal(rest, model.LocalScale);
        Assert.False(leftBehind.Hides(idle));
    }
}
