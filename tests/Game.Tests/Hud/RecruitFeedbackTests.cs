/*
 * Plays the recruit button and the coin counter through a small board world whose starting coins,
 * purchase count and units come from a save built for each test. A test taps or adds money, steps
 * frames so the feedback can animate, then reads the last refusal, the hint text, positions or
 * scale. Durations given in seconds are turned into frames at 60 to the second, with two spare
 * frames.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Board;
using static CharacterType;

namespace MergeLanes.Game.Tests.Hud;

/// <summary>The recruit button says what a tap can do: colour exactly when it can buy, a shake and a reason when it cannot.</summary>
public sealed class RecruitFeedbackTests
{
    private static RecruitFeedback Feedback(BoardWorld world) => world.Hud.m_recruitFeedback!;

    // Prices run 100, 105, ...: after the first purchase the balance must cover 105.
    [Theory]
    [InlineData(204, false)]
    [InlineData(205, true)]
    public void Right_after_a_purchase_the_button_judges_the_next_price(int coins, bool colour)
    {
        // The first purchase costs 100. From 204 coins 104 remain, one short of the next price of
        // 105, so the button turns grey; from 205 exactly 105 remain, which is enough.
        using var world = new BoardWorld(save: BoardWorld.Save(coins));
        Assert.True(world.ButtonIsColour);
        world.TapRecruit();
        Assert.Equal(1, world.Param.GenerateCount);
        Assert.Equal(colour, world.ButtonIsColour);
    }

    [Fact]
    public void A_tap_without_enough_coins_shakes_the_button_and_says_how_many_are_missing_then_the_hint_goes()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(60));
        var button = (RectTransform)world.Hud.m_Button!.Transform;
        // The resting position is taken before the tap, since the shake moves this same transform
        // and must bring it back exactly here.
        var home = button.AnchoredPosition;
        world.TapRecruit();
        world.Host.Step(2);

        Assert.Equal(0, world.Param.GenerateCount);
        Assert.Equal(RecruitFeedback.Refusal.Coins, Feedback(world).LastRefusal);
        Assert.NotEqual(home, button.AnchoredPosition);
        var hint = Feedback(world).m_hint!;
        Assert.True(hint.GameObject.ActiveInHierarchy);
        // The price is 100 and the balance 60, so 40 are missing.
        Assert.Equal("Need 40 more coins", hint.Value);

        world.Host.Step((int)(RecruitFeedback.HINT_TIME * 60f) + 2);
        Assert.Equal(home, button.AnchoredPosition);
        Assert.False(hint.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hint_is_not_hidden_behind_the_run_button_nor_over_the_recruit_button()
    {
        // No coins, so the tap is refused, and one earlier purchase with a unit on the board, so
        // the run button is showing and could cover the hint.
        using var world = new BoardWorld(save: BoardWorld.Save(0, 1, (Player_1, 0, 2)));
        var run = world.Main.TitleButton!;
        Assert.True(run.GameObject.ActiveInHierarchy);
        world.TapRecruit();
        world.Host.Step(2);

        var hint = RectTransformUtility.GetScreenRect((RectTransform)Feedback(world).m_hint!.Transform);
        Assert.True(Feedback(world).m_hint!.GameObject.ActiveInHierarchy);
        foreach (var button in new[] { (RectTransform)run.Transform, (RectTransform)world.Hud.m_Button!.Transform })
        {
            var other = RectTransformUtility.GetScreenRect(button);
            // Two rectangles overlap when each starts before the other ends on both axes. The
            // comparisons are strict, so edges that merely touch pass.
            bool overlaps = hint.X < other.XMax && other.X < hint.XMax && hint.Y < other.YMax && other.Y < hint.YMax;
            Assert.False(overlaps, $"hint {hint} overlaps {button.GameObject.Name} {other}");
        }
    }

    [Fact]
    public void A_tap_on_a_full_board_says_so()
    {
        // One unit in each column of all three rows leaves no free cell. With 1000 coins the price
        // cannot be the cause of the refusal.
        var units = new List<(CharacterType, int, int)>();
        for (int x = 0; x < GameMain.CELL_X; x++)
            for (int y = 0; y < 3; y++) units.Add((Player_1, x, y));
        using var world = new BoardWorld(save: BoardWorld.Save(1000, 0, units.ToArray()));
        Assert.False(world.ButtonIsColour);
        world.TapRecruit();
        Assert.Equal(RecruitFeedback.Refusal.BoardFull, Feedback(world).LastRefusal);
        Assert.StartsWith("The board is full", Feedback(world).m_hint!.Value);
        Assert.Equal(1000, world.Param.HavingCoin);
    }

    [Fact]
    public void The_coin_counter_swells_when_coins_arrive_and_settles_back()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(10));
        var counter = world.Hud.m_MoneyText!.Transform.Parent!;
        world.Host.Step(2);
        // The scale at rest is exactly 1, and the punch must return to that value rather than
        // close to it, or repeated payments would let the counter drift.
        Assert.Equal(1f, counter.LocalScale.X);
        world.Main.AddMoney(5);
        world.Host.Step(6);
        Assert.True(counter.LocalScale.X > 1.1f, $"scale {counter.LocalScale.X}");
        world.Host.Step((int)(CoinCounterPunch.PUNCH_TIME * 60f) + 2);
        Assert.Equal(1f, counter.LocalScale.X);
    }
}
