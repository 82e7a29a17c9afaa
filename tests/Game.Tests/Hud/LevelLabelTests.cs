/*
 * Checks that level badges can be told apart and read, and that they hide when they should.
 * Visibility is judged by the alpha of each label's CanvasGroup, and placement by its rectangle on
 * screen. The merge-phase tests set up a board from a save and step it by single frames. The last
 * test plays a whole run and looks at the badges of each lane in every frame of it.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Board;
using MergeLanes.Game.Tests.Support;
using static CharacterType;

namespace MergeLanes.Game.Tests.Hud;

/// <summary>Level badges a player reads at a glance: whose side, which level, and never in the way.</summary>
public sealed class LevelLabelTests
{
    /// <summary>
    /// The CanvasGroup must sit on the label's own object; 1 means shown and 0 hidden.
    /// </summary>
    private static float Alpha(LevelUI label) => label.GameObject.GetComponent<CanvasGroup>()!.Alpha;

    private static Rect ScreenRect(LevelUI label) => RectTransformUtility.GetScreenRect((RectTransform)label.Transform);

    /// <summary>
    /// Enemies that are gone or have no label are skipped. The query is lazy, so it looks at the
    /// lanes anew each time it is enumerated.
    /// </summary>
    private static IEnumerable<Character> Enemies(BoardWorld world) =>
        world.Generator.LaneDatas.SelectMany(l => l.EnemyCharaList).Where(e => e.IsPresent() && e.LevelUI is not null);

    // WCAG relative luminance and contrast ratio.
    private static double Luminance(Color c)
    {
        // Turns a channel from 0 to 1 into linear light. The weights below add up to 1, so white
        // gives 1 and black 0.
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // The brighter colour goes on top, so the order of the arguments does not matter. Black
        // and white give 1.05 / 0.05 = 21, two equal colours 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void Player_and_enemy_badges_differ_and_their_outlined_digits_contrast_with_the_face()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0, 0, (Player_3, 2, 1)));
        world.Host.Step(1);
        var player = world.UnitAt(2, 1)!.LevelUI!;
        var enemy = Enemies(world).First().LevelUI!;
        var playerFace = ((Image)player.m_Graphic!).Sprite!;
        var enemyFace = ((Image)enemy.m_Graphic!).Sprite!;
        Assert.NotSame(playerFace, enemyFace);

        foreach (var (label, sprite) in new[] { (player, playerFace), (enemy, enemyFace) })
        {
            // The centre pixel stands for the face; the digits are a separate Text and not part of
            // this texture.
            var face = sprite.Texture.GetPixel(sprite.Texture.Width / 2, sprite.Texture.Height / 2);
            var text = label.m_Text!;
            Assert.True(Contrast(text.Color, face) >= 4.5, $"digits {text.Color} on {face}: {Contrast(text.Color, face):0.0}:1");
            Assert.True(text.OutlineWidth > 0f);
            // The outline has to stand out more strongly than the face, at 7:1 against 4.5:1.
            Assert.True(Contrast(text.Color, text.OutlineColor) >= 7);
        }
    }

    [Fact]
    public void In_the_merge_phase_only_the_front_enemy_of_each_lane_shows_its_level_and_badges_sit_on_their_own_heads()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0, 0, (Player_2, 1, 0)));
        world.Host.Step(1);
        // At least one lane needs a second enemy, or the loop below would never meet a badge that
        // should be hidden.
        Assert.Contains(world.Generator.LaneDatas, l => l.EnemyCharaList.Count > 1);
        foreach (var lane in world.Generator.LaneDatas)
            for (int i = 0; i < lane.EnemyCharaList.Count; i++)
                Assert.Equal(i == 0 ? 1f : 0f, Alpha(lane.EnemyCharaList[i].LevelUI!));

        // Each badge's lower edge rests on the crown of its own unit, straight above it.
        var units = Enemies(world).Append(world.UnitAt(1, 0)!);
        // Enemies further back are included: their badges are transparent but still have to be in
        // the right place.
        foreach (var unit in units)
        {
            var rect = ScreenRect(unit.LevelUI!);
            var crown = world.ScreenPoint(unit.m_LevelChasePos!.Position);
            Assert.True(Math.Abs(rect.Center.X - crown.X) < 1f, $"{unit.Name}: badge x {rect.Center.X}, head x {crown.X}");
            // Y is the lower edge of the badge. Height may be off by up to 6 pixels, while the
            // sideways check allows only 1.
            Assert.True(Math.Abs(rect.Y - crown.Y) < 6f, $"{unit.Name}: badge bottom {rect.Y}, head top {crown.Y}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_badge_that_would_cover_the_coin_counter_or_the_stage_number_is_hidden_until_its_unit_moves_away(bool stageBadge)
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0, 0, (Player_1, 2, 2)));
        var unit = world.UnitAt(2, 2)!;
        var home = unit.Transform.Position;
        world.Host.Step(1);
        // The badge must be visible at home first, so that the later 0 can only come from the
        // move.
        Assert.Equal(1f, Alpha(unit.LevelUI!));

        // Put the unit where its crown shows in the middle of the HUD element.
        var element = stageBadge ? world.Hud.m_stageBadge! : world.Hud.m_MoneyText!.Transform.Parent!;
        var counter = RectTransformUtility.GetScreenRect((RectTransform)element);
        var ray = world.Main.MainCamera!.ScreenPointToRay(new Vector3(counter.Center.X, counter.Center.Y, 0f));
        float crown = unit.m_LevelChasePos!.Position.Y - home.Y;
        // Finds how far along the ray the crown's usual height is reached. With the origin at
        // height 10, a direction of -0.5 and a crown at 2, t = (2 - 10) / -0.5 = 16.
        float t = (home.Y + crown - ray.Origin.Y) / ray.Direction.Y;
        // The crown's height is taken off again because the position belongs to the unit's base,
        // which thus stays at its usual height.
        unit.Transform.Position = ray.Origin + ray.Direction * t - new Vector3(0f, crown, 0f);
        world.Host.Step(1);
        Assert.Equal(0f, Alpha(unit.LevelUI!));

        unit.Transform.Position = home;
        world.Host.Step(1);
        Assert.Equal(1f, Alpha(unit.LevelUI!));
    }

    [Fact]
    public void In_the_run_no_lane_shows_more_enemy_badges_than_the_rows_the_run_reveals_from_start_to_end()
    {
        var save = BoardWorld.Save(0, 6, (Player_7, 0, 0), (Player_6, 0, 1), (Player_5, 0, 2), (Player_3, 1, 0), (Player_3, 1, 1), (Player_2, 1, 2));
        using var world = new GameWorld(dataDirectory: GameWorld.DataDirectoryWith(save), resourceRoot: GameWorld.ShippedResources);
        Assert.True(world.Host.StepUntil(() => GameParam.Instance is not null, 30));
        // A launch plays stage one whatever the save says, so stage 10 is forced as soon as
        // GameParam exists.
        GameParam.Instance!.ForceStage(10);
        world.StepUntilState(GameMain.GameState.GameStart);
        world.TapStartOverlay();
        world.StepUntilState(GameMain.GameState.Title, 200);
        world.Host.Step(2);
        var main = world.Main;
        // The limit is read from the run manager, so the test follows that setting if it changes.
        int rows = main.m_RungameManager!.m_EnemyLevelDisplayNum;
        world.Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(main.TitleButton!));

        int most = 0, frames = 0;
        string worst = "";
        // The condition also does the measuring, as it is evaluated while the run is stepped. It
        // ends the wait at Success or any later state, and 60 × 90 = 5400 steps are the limit.
        Assert.True(world.Host.StepUntil(() =>
        {
            if (world.State == GameMain.GameState.Game)
            {
                frames++;
                foreach (var lane in CharacterGenerator.Instance!.LaneDatas)
                {
                    // A badge counts as shown at any alpha above 0, so one that is half faded
                    // counts too; dead enemies do not.
                    int shown = lane.EnemyCharaList.Count(e => e.IsPresent() && !e.IsDead && e.LevelUI is { } label
                        && label.GameObject.ActiveInHierarchy && Alpha(label) > 0f);
                    if (shown > most) { most = shown; worst = $"frame {frames} of the run"; }
                }
            }
            return world.State >= GameMain.GameState.Success;
        }, 60 * 90), $"stuck in {world.State}");
        // A run that ended at once would leave the maximum at 0 and pass, so more than 60 measured
        // frames are required.
        Assert.True(frames > 60);
        Assert.True(most <= rows, $"{most} enemy badges in one lane at {worst}");
    }
}
