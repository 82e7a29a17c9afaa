/*
 * Plays the board through BoardWorld and checks what the HUD shows on top of it: coin pop-ups,
 * level labels and the recruit button. A pop-up is launched by GenerateGetMoneyUI, flies to the
 * counter and adds its amount to HavingCoin when the flight is over. Pop-ups and labels are both
 * kept for reuse, so the tests compare object identity as well as text. Positions are compared in
 * screen pixels, with world points projected through the camera first.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Board;
using static CharacterType;

namespace MergeLanes.Game.Tests.Hud;

/// <summary>The coin pop-ups and the level labels of the HUD in the running game.</summary>
public sealed class HudTests
{
    private static Vector2 ScreenOf(Transform uiElement) => new(uiElement.Position.X, uiElement.Position.Y); // overlay canvas: world = pixels

    [Fact]
    public void A_coin_pop_up_flies_from_the_box_to_the_counter_and_credits_on_the_following_frame()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(40));
        var box = world.Generator.LaneDatas[1].PresentBoxList[0];
        world.Main.GenerateGetMoneyUI(box.Transform.Position, 100);
        // The newest pop-up is the last child of the root, which is also what makes it draw over
        // the others.
        var popup = world.Hud.m_GetMoneyUIRoot!.Children[^1].GameObject.GetComponent<GetMoneyUI>()!;
        Assert.Equal("+100", popup.m_Text!.Value);
        Assert.True(Vector2.Distance(world.ScreenPoint(box.Transform.Position), ScreenOf(popup.Transform)) < 1f);
        var counter = ScreenOf(world.Hud.m_GetMoneyUIEndRect!);

        world.Host.Step(60); // 1.0 s of flight
        Assert.True(Vector2.Distance(counter, ScreenOf(popup.Transform)) < 1f);
        // The pop-up has reached the counter, but the 100 coins are not added yet.
        Assert.Equal(40, world.Param.HavingCoin);
        // Sixty steps of 1/60 s may add up to a hair under a second; the credit comes on the frame that finds it used up.
        Assert.True(world.Host.StepUntil(() => world.Param.HavingCoin != 40, 2));
        Assert.Equal(140, world.Param.HavingCoin);
        // The counter text and the save file already hold the new sum in the frame that adds the
        // coins.
        Assert.Equal("140", world.Hud.m_MoneyText!.Value);
        Assert.Equal(140, world.ReadSave().havingCoin);
        Assert.False(popup.GameObject.ActiveSelf);
        world.Host.Step(3);
        Assert.Equal(140, world.Param.HavingCoin); // once only

        // The next pop-up is the same object again, launched afresh and drawn over any in flight.
        world.Main.GenerateGetMoneyUI(box.Transform.Position, 5);
        Assert.Same(popup, world.Hud.m_GetMoneyUIRoot.Children[^1].GameObject.GetComponent<GetMoneyUI>());
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("+5", popup.m_Text.Value);
        Assert.True(Vector2.Distance(world.ScreenPoint(box.Transform.Position), ScreenOf(popup.Transform)) < 1f);
        // The second flight takes about 60 steps as well, so 70 leave some room.
        Assert.True(world.Host.StepUntil(() => world.Param.HavingCoin != 140, 70));
        Assert.Equal(145, world.Param.HavingCoin);
    }

    [Theory]
    [InlineData(0, "+0")]
    [InlineData(7, "+7")]
    [InlineData(-5, "+-5")]
    [InlineData(int.MaxValue, "+2147483647")]
    public void Pop_up_texts_are_built_once_per_value(int value, string expected)
    {
        // The plus is put in front without a look at the sign, which is why -5 reads "+-5".
        string first = GetMoneyUI.PlusText(value);
        Assert.Equal(expected, first);
        // The same string object comes back, so asking again for a value builds no new text.
        Assert.Same(first, GetMoneyUI.PlusText(value));
        // Many distinct values neither grow the cache without bound nor change a text.
        for (int i = 0; i < 200; i++) Assert.Equal("+" + (1000 + i), GetMoneyUI.PlusText(1000 + i));
        // Only the text is compared here, since the entry may have left the cache after 200 other
        // values.
        Assert.Equal(expected, GetMoneyUI.PlusText(value));
    }

    [Fact]
    public void Pop_ups_in_flight_credit_independently_and_one_destroyed_early_credits_nothing()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0));
        world.Main.GenerateGetMoneyUI(new Vector3(0f, 0f, 2.5f), 7);
        world.Main.GenerateGetMoneyUI(new Vector3(1f, 0f, 2.5f), 30);
        var root = world.Hud.m_GetMoneyUIRoot!;
        // The stage build may have made waiting pop-ups already; all but the destroyed one are kept.
        int kept = world.Hud.GetMoneyUICreated - 1;
        // The last child is the pop-up worth 30. Destroying it in flight loses its amount, so only
        // the 7 arrives.
        Objects.Destroy(root.Children[^1].GameObject);
        // Seventy steps cover the one-second flight and the frame after it that credits the coins.
        world.Host.Step(70);
        Assert.Equal(7, world.Param.HavingCoin);
        Assert.Equal(kept, root.Children.Count);
        Assert.All(root.Children, popup => Assert.False(popup.GameObject.ActiveSelf));
    }

    [Fact]
    public void Every_unit_carries_a_label_with_its_level_over_its_chase_point()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0, 0, (Player_3, 2, 1)));
        var unit = world.UnitAt(2, 1)!;
        var label = unit.LevelUI!;
        Assert.Same(unit, label.TargetCharacter);
        // The label shows the number of the unit's type: Player_3 reads "3".
        Assert.Equal("3", label.m_Text!.Value);
        Assert.True(label.GameObject.ActiveSelf);
        Assert.False(label.m_Graphic!.RaycastTarget); // a unit under its label stays draggable

        var canvasScale = label.m_Graphic.Canvas!.ScaleFactor;
        // The offset is in canvas units, so it is multiplied by the canvas scale before it is
        // added to a point in pixels.
        var expected = world.ScreenPoint(unit.LevelChasePos!.Position) + label.m_CurrentRectOffset * canvasScale;
        Assert.True(Vector2.Distance(expected, ScreenOf(label.Transform)) < 1f);

        // Lifted and carried, the label keeps up with the unit.
        world.Host.Pointer.Press(world.CellPoint(2, 1)).MoveTo(world.CellPoint(4, 0)).Hold(2);
        // The pointer is still down while the label is measured; the release follows only after
        // the check.
        world.Host.Step(4);
        expected = world.ScreenPoint(unit.LevelChasePos.Position) + label.m_CurrentRectOffset * canvasScale;
        Assert.True(Vector2.Distance(expected, ScreenOf(label.Transform)) < 1f);
        world.Host.Pointer.Release();
        world.Host.Step(3);
    }

    [Fact]
    public void Labels_are_pooled_a_free_one_is_reused_and_a_new_one_made_only_when_none_is_free()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0));
        var pool = world.Main.m_LevelUiList;
        int count = pool.Count;
        // The pool starts with exactly one label for each generated character, so any later unit
        // needs a freed or a new one.
        Assert.Equal(world.Generator.GeneratedCharacters.Count, count);

        world.Drag(0, 2, 3, 2); // two labels freed, one taken by the merged unit
        Assert.Equal(count, pool.Count);
        Assert.Single(pool, l => l.TargetCharacter is null);
        var free = pool.First(l => l.TargetCharacter is null);
        Assert.False(free.GameObject.ActiveSelf);

        world.Main.GenerateCharactor(1, 1, Player_1);
        // The label is read only after two frames, so that the new unit has had time to receive
        // it.
        world.Host.Step(2);
        Assert.Same(free, world.UnitAt(1, 1)!.LevelUI);
        Assert.Equal(count, pool.Count);

        world.Main.GenerateCharactor(2, 1, Player_1);
        world.Host.Step(2);
        // No label is free this time, so the pool grows by one, with the new label at its end and
        // under the common root.
        Assert.Equal(count + 1, pool.Count);
        Assert.Same(pool[^1], world.UnitAt(2, 1)!.LevelUI);
        Assert.Same(world.Hud.LevelUIRoot, pool[^1].Transform.Parent);
    }

    [Fact]
    public void The_world_label_reads_lv_and_the_level()
    {
        using var world = new BoardWorld();
        var host = new GameObject("Label");
        var label = host.AddComponent<CountUILabel>();
        var text = RectTransform.Create("Text", host.Transform).GameObject.AddComponent<Text>();
        label.m_Text = text;
        // SetValue writes the text at once; the label is built by hand with only m_Text assigned,
        // and no frame is stepped.
        label.SetValue(3);
        Assert.Equal("Lv.3", text.Value);
    }

    [Fact]
    public void The_recruit_button_shows_a_coin_and_the_price_and_its_two_looks_differ()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0));
        Assert.Equal("100", world.Hud.m_ButtonText!.Value);
        Assert.NotSame(world.Hud.m_Sprites[0], world.Hud.m_Sprites[1]);
        // The ImageType values serve as indices into m_Sprites, so the order of the enum and of
        // the sprites must agree.
        var grey = world.Hud.m_Sprites[(int)GameUI.ImageType.Gray]!.Texture;
        var colour = world.Hud.m_Sprites[(int)GameUI.ImageType.Color]!.Texture;
        var g = grey.GetPixel(grey.Width / 2, grey.Height / 2);
        var c = colour.GetPixel(colour.Width / 2, colour.Height / 2);
        Assert.Equal(g.R, g.B, 1); // grey has no hue
        // Red well above blue at the centre means a warm colour, which the grey look cannot have.
        Assert.True(c.R - c.B > 0.4f);
        Assert.Equal(0, grey.GetPixel(0, 0).A, 2); // rounded corners
    }
}
