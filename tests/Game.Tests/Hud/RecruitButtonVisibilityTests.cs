/*
 * Boots the whole game headlessly from a prepared save file, then checks that the recruit button
 * is active in the title state and inactive once a run has begun. The save must be written before
 * the world is created, because the world is handed that directory. From there the states are
 * walked in order: start overlay, title, run.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Support;

namespace MergeLanes.Game.Tests.Hud;

public sealed class RecruitButtonVisibilityTests
{
    [Fact]
    public void The_recruit_button_shows_in_the_merge_phase_and_hides_once_the_run_starts()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mergelanes-hud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var save = new SaveData { isFirstMoneyGetted = true, havingCoin = 500, generate_count = 1 };
        File.WriteAllText(Path.Combine(dir, SaveDataManager.SAVE_FILE_NAME), SaveDataJson.ToJson(save));
        using var world = new GameWorld(dataDirectory: dir, resourceRoot: GameWorld.ShippedResources);
        world.StepUntilState(GameMain.GameState.GameStart);
        world.TapStartOverlay();
        world.StepUntilState(GameMain.GameState.Title, 200);
        world.Host.Step(2);
        var recruit = world.Main.m_GameUI!.m_Button!;
        Assert.True(recruit.GameObject.ActiveInHierarchy);

        var run = world.Main.TitleButton!;
        Assert.True(run.GameObject.ActiveInHierarchy); // a purchase was made before
        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(run));
        world.StepUntilState(GameMain.GameState.Game, 200);
        // The wait ends on the state change, so one further frame passes before the button is
        // read.
        world.Host.Step();
        Assert.False(recruit.GameObject.ActiveInHierarchy);
    }
}
