using MergeLanes.Engine;
using MergeLanes.Game.Tests.Board;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Controls;

/// <summary>A lost stage is retried with the keyboard's or the gamepad's main button, once the retry button shows.</summary>
public sealed class RetryControlsTests
{
    [Theory]
    [InlineData(KeyCode.Space, GamepadButtons.None)]
    [InlineData(KeyCode.Return, GamepadButtons.None)]
    [InlineData(KeyCode.None, GamepadButtons.A)]
    public void A_lost_stage_is_retried_with_the_main_button_once_retry_shows(KeyCode key, GamepadButtons button)
    {
        using var world = LoseStageEight(key, button);

        Press(world, key, button);

        world.StepUntilState(Title, 120);
        Assert.Equal(8, GameParam.Instance!.CurrentStage);
        Assert.Equal(CharacterType.Player_2, world.TypeAt(4, 0));
    }

    [Fact]
    public void The_results_stage_number_follows_a_language_chosen_in_the_pause_menu_while_it_is_up()
    {
        using var world = LoseStageEight(KeyCode.Space, GamepadButtons.None);
        var label = world.Main.m_result!.m_loseStageText!;
        Assert.Equal("STAGE 8", label.Value);

        world.Play.Key(KeyCode.Escape);
        SettingsStore.Current.SetLanguage(Language.Japanese);
        world.Host.Step();

        Assert.Equal("ステージ 8", label.Value);
    }

    // Three recruits on stage 8 stand no chance; played with the keys or the pad alone up to the retry button.
    private static ControlsWorld LoseStageEight(KeyCode key, GamepadButtons button)
    {
        var world = new ControlsWorld(BoardWorld.Save(0, 1, (CharacterType.Player_1, 0, 0), (CharacterType.Player_1, 2, 1), (CharacterType.Player_2, 4, 0)));
        if (button != GamepadButtons.None) world.Host.Gamepad.Connect();
        Assert.True(world.Host.StepUntil(() => GameParam.Instance is not null, 30));
        GameParam.Instance!.ForceStage(8);
        world.StepUntilState(GameStart);
        Press(world, key, button);
        world.StepUntilState(Title);
        world.Host.Step(2);
        if (button == GamepadButtons.None) world.Play.Key(KeyCode.Space);
        else
        {
            // The first press shows the cursor on the back row; one more below it frames the run button.
            world.Play.Pad(GamepadButtons.DpadDown, 2);
            Assert.True(world.Cursor.IsOnRunButton);
            world.Play.Pad(button);
        }
        world.StepUntilState(GameMain.GameState.Game, 120);
        Assert.Equal(Failed, world.PlayRunOut());
        var retry = world.Main.m_result!.m_retryButton!;
        Assert.True(world.Host.StepUntil(() => retry.ActiveSelf, 300));
        return world;
    }

    private static void Press(ControlsWorld world, KeyCode key, GamepadButtons button)
    {
        if (button != GamepadButtons.None) world.Play.Pad(button);
        else world.Play.Key(key);
    }
}
