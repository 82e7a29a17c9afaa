/*
 * Checks two ways of drawing a number from sprites, and the digit artwork they share. CountUi
 * fills a preset array of SpriteListDisplay places, while ImageNo makes and drops images to suit
 * its text. CountRow and ImageRow wire these up by hand, and the tests that use them create a host
 * first. The last test looks at the stage number in a running board, where the display follows
 * GameParam from frame to frame.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using MergeLanes.Game.Tests.Board;

namespace MergeLanes.Game.Tests.Hud;

/// <summary>Numbers drawn from digit sprites: the fixed count rows and the rows that grow with their text.</summary>
public sealed class DigitDisplayTests
{
    /// <summary>
    /// Indices 0 to 9 give the digit of the same value, 10 gives the blank, and 11 is already
    /// outside the list.
    /// </summary>
    private static SpriteList Digits => DigitSprites.List;

    /// <summary>A count row of <paramref name="places"/> places of width 10 under a slide target, optionally with a mark.</summary>
    private static CountUi CountRow(int places, CountUi.Alignment align = CountUi.Alignment.Left, bool mark = false)
    {
        var slide = new GameObject("Slide");
        var row = slide.AddComponent<CountUi>();
        row.m_Camera = null;
        row.m_SlideTarget = slide.Transform;
        row.m_width = 10f;
        row.m_align = align;
        // The array runs from the highest place to the ones, so the last element is the ones
        // place.
        row.m_spd = new SpriteListDisplay?[places];
        for (int i = 0; i < places; i++)
        {
            var place = new GameObject("Place" + i);
            place.Transform.SetParent(slide.Transform, false);
            var display = place.AddComponent<SpriteListDisplay>();
            // Only the renderer is assigned and no image, so the sprite of each place shows up on
            // the SpriteRenderer.
            display.m_spriteRenderer = place.AddComponent<SpriteRenderer>();
            display.m_spriteList = Digits;
            row.m_spd[i] = display;
        }
        if (mark)
        {
            var sign = new GameObject("Mark");
            // Y and Z are not zero, so a test can see that placing the mark changes X alone.
            sign.Transform.LocalPosition = new Vector3(0f, 3f, 1f);
            row.m_markUi = sign.Transform;
            row.m_markPos = 4f;
        }
        return row;
    }

    private static int[] Indices(CountUi row) => row.m_spd.Select(p => p!.Index).ToArray();

    [Theory]
    [InlineData(1234, 999, 3, new[] { 9, 9, 9 })]
    [InlineData(-5, 0, 1, new[] { 10, 10, 0 })]
    [InlineData(0, 0, 1, new[] { 10, 10, 0 })]
    [InlineData(40, 40, 2, new[] { 10, 4, 0 })]
    [InlineData(305, 305, 3, new[] { 3, 0, 5 })]
    public void A_count_row_clamps_to_its_places_and_blanks_the_leading_ones(int value, int shown, int digits, int[] indices)
    {
        using var host = new HeadlessHost();
        var row = CountRow(3);
        // Three places hold at most 999, so 1234 is cut to that, and -5 is raised to 0. Leading
        // places get the blank at index 10, but the ones place is kept, so 0 still counts as one
        // digit. In 40 only the hundreds are blank.
        row.SetValue(value);
        Assert.Equal(shown, row.m_value);
        Assert.Equal(digits, row.m_digit);
        Assert.Equal(indices, Indices(row));
        // The ones place sits at x = 0 and the higher places extend to the left.
        Assert.Equal(new[] { -20f, -10f, 0f }, row.m_spd.Select(p => p!.Transform.LocalPosition.X));
        Assert.Same(Digits.GetSprite(indices[2]), row.m_spd[2]!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Theory]
    [InlineData(CountUi.Alignment.Left, false, 0f)]
    [InlineData(CountUi.Alignment.Center, false, 10f)]   // (0.5 × 3 − 0.5) × 10
    [InlineData(CountUi.Alignment.Right, false, 20f)]
    [InlineData(CountUi.Alignment.Center, true, 15f)]    // with a mark: 0.5 × 3 × 10
    [InlineData(CountUi.Alignment.Right, true, 30f)]
    public void The_row_slides_to_its_alignment_and_puts_the_mark_before_the_number(CountUi.Alignment align, bool mark, float slideX)
    {
        using var host = new HeadlessHost();
        var row = CountRow(4, align, mark);
        row.SetValue(123);
        // The slide depends on the three digits shown, not on the four places. Right alignment
        // moves by (3 - 1) × 10 = 20, or by the full 3 × 10 = 30 when there is a mark.
        Assert.Equal(slideX, row.m_SlideTarget!.LocalPosition.X, 4);
        if (!mark) return;
        // The mark lies three digit widths and its own gap of 4 to the left of the slide: 15 - 4 -
        // 30 = -19 when centred and 30 - 4 - 30 = -4 on the right.
        Assert.Equal(new Vector3(slideX - 4f - 30f, 3f, 1f), row.m_markUi!.LocalPosition);
    }

    [Theory]
    [InlineData(5, 9, 6)]
    [InlineData(5, 2, 4)]
    public void A_count_animation_starts_one_step_on_and_lands_on_the_value_after_its_duration(int before, int value, int first)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.05f });
        var row = CountRow(3);
        row.SetValue(5);
        // The call itself takes the first step from the start value towards the target, so 5 to 9
        // shows 6 and 5 to 2 shows 4 before any frame has run.
        row.SetValueAnim(before, value);
        Assert.Equal(first, row.m_value);
        Assert.Equal(first, row.m_spd[2]!.Index);

        var seen = new List<int>();
        // The limit of eight frames turns an animation that never ends into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 8 && row.m_isAnim; i++)
        {
            host.Step();
            seen.Add(row.m_value);
        }
        Assert.False(row.m_isAnim);
        Assert.Equal(value, row.m_value);
        Assert.Equal(value, row.m_spd[2]!.Index);
        // 0.3 s in steps of 0.05 s: about six frames, moving one way only.
        Assert.InRange(seen.Count, 6, 7);
        // Sorting by v when counting up, or by -v when counting down, must leave the list as it
        // was. Repeated values pass, but a step backwards does not.
        Assert.Equal(seen.OrderBy(v => value > first ? v : -v), seen);
    }

    [Fact]
    public void A_count_row_tilts_towards_the_camera_and_can_follow_a_target_on_screen()
    {
        using var host = new HeadlessHost();
        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera has to exist before the row is added, because the row finds it by itself.
        var camera = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(3f, 4f, -10f);
        camObj.Transform.LookAt(Vector3.Zero);

        var row = new GameObject("Row").AddComponent<CountUi>();
        Assert.Same(camera, row.m_Camera);
        // Only a tilt: forward points at the camera's height and depth, with no sideways turn.
        var forward = Vector3.Transform(Vector3.UnitZ, row.Transform.Rotation);
        // The camera stands at x = 3, yet the expected direction has X = 0: the sideways offset is
        // left out of the tilt.
        Assert.Equal(Vector3.Normalize(new Vector3(0f, 4f, -10f)).X, forward.X, 4);
        Assert.Equal(Vector3.Normalize(new Vector3(0f, 4f, -10f)).Y, forward.Y, 4);

        // Lowering the row by 5 makes the height difference 4 - (-5) = 9, and one step is enough
        // for the tilt to follow.
        row.Transform.Position = new Vector3(0f, -5f, 0f);
        host.Step();
        forward = Vector3.Transform(Vector3.UnitZ, row.Transform.Rotation);
        Assert.Equal(Vector3.Normalize(new Vector3(0f, 9f, -10f)).Y, forward.Y, 4);

        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(1f, 0f, 2f);
        row.m_Target = target.Transform;
        row.SetTargetPos();
        // The row's own position becomes the target's screen point, so from here on it is in
        // pixels.
        Assert.Equal(camera.WorldToScreenPoint(target.Transform.Position), row.Transform.Position);
    }

    [Fact]
    public void A_display_index_outside_the_list_shows_no_sprite_and_is_still_stored()
    {
        using var host = new HeadlessHost();
        var obj = new GameObject("Place");
        var display = obj.AddComponent<SpriteListDisplay>();
        var image = obj.AddComponent<Image>();
        var renderer = obj.AddComponent<SpriteRenderer>();
        display.m_image = image;
        display.m_spriteRenderer = renderer;
        display.m_spriteList = Digits;

        display.Index = 4;
        Assert.Same(Digits.GetSprite(4), image.Sprite);
        Assert.Null(renderer.Sprite); // the image wins when both are set
        // An index outside the list clears the sprite; the digit 4 shown before does not stay
        // behind.
        display.Index = 12;
        Assert.Null(image.Sprite);
        Assert.Equal(12, display.Index);
        Assert.Null(new SpriteList().GetSprite(0));
    }

    /// <summary>An image row under a canvas, in white with a span of 50.</summary>
    private static ImageNo ImageRow(HeadlessHost host)
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var no = RectTransform.Create("No", canvas.Transform).GameObject.AddComponent<ImageNo>();
        no.m_spriteList = Digits;
        no._textSpan = 50f;
        host.Step();
        return no;
    }

    private static float[] Xs(ImageNo no) => no._componentList.Select(c => c.Transform.LocalPosition.X).ToArray();

    [Theory]
    [InlineData(ImageNo.LayoutType.Center, new[] { -50f, 0f, 50f })]
    [InlineData(ImageNo.LayoutType.Left, new[] { 0f, 50f, 100f })]
    [InlineData(ImageNo.LayoutType.Right, new[] { -100f, -50f, 0f })]
    public void An_image_row_makes_one_image_per_digit_laid_out_and_shrinks_to_one_place_at_zero(ImageNo.LayoutType layout, float[] xs)
    {
        using var host = new HeadlessHost();
        var no = ImageRow(host);
        no.ChangeLayout(layout);
        // With a span of 50, three centred places start at -(3 - 1) / 2 × 50 = -50. Left alignment
        // puts the first place at 0, right alignment the last.
        no.SetNo(123);
        Assert.Equal(3, no.Length);
        Assert.Equal(xs, Xs(no));
        // The objects are named after their place counted from the left, not after the digit they
        // show.
        Assert.Equal(new[] { "0", "1", "2" }, no._componentList.Select(c => c.GameObject.Name));
        for (int i = 0; i < 3; i++)
        {
            var image = no._componentList[i];
            Assert.Same(Digits.GetSprite(i + 1), image.Sprite);
            // Each image takes the size of its sprite, so artwork of another size would change the
            // image too.
            Assert.Equal(image.Sprite!.Rect.Size, ((RectTransform)image.Transform).SizeDelta);
            Assert.False(image.RaycastTarget);
        }

        // Going from 123 to 7 drops two places and lays out the remaining one again, which ends at
        // 0 in all three layouts.
        no.SetNo(7);
        Assert.Equal(1, no.Length);
        Assert.Equal(new[] { 0f }, Xs(no));
        Assert.Same(Digits.GetSprite(7), no._componentList[0].Sprite);
    }

    [Fact]
    public void Colour_span_touches_and_formats_change_the_places_and_a_negative_number_is_refused()
    {
        using var host = new HeadlessHost();
        var no = ImageRow(host);
        // The format decides the number of places: D3 turns 7 into "007", so the padding zeros are
        // drawn as digits, not blanks.
        no.SetNo(7, "D3");
        Assert.Equal(new[] { 0, 0, 7 }.Select(d => Digits.GetSprite(d)), no._componentList.Select(c => c.Sprite));

        var gold = new Color(1f, 0.8f, 0.2f);
        no.ChangeColor(gold);
        no.ChangeSpan(20f);
        no.ChangeRaycastTarget(true);
        Assert.All(no._componentList, c => Assert.Equal(gold, c.Color));
        Assert.All(no._componentList, c => Assert.True(c.RaycastTarget));
        // The new span moves the existing places at once, without another SetNo.
        Assert.Equal(new[] { -20f, 0f, 20f }, Xs(no));

        var places = no._componentList.ToArray();
        // Both refused calls log one error each and return without touching the row, so the text
        // and the very same images must still be there afterwards.
        no.SetNo(-1);
        no.SetNo(12, "D1000000000"); // a precision .NET refuses
        Assert.Equal(new[] { "-1は0以上にする必要があります" }, host.Log.Messages(LogLevel.Error).Take(1));
        Assert.Equal(2, host.Log.Messages(LogLevel.Error).Count());
        Assert.Equal("007", no._text);
        Assert.Equal(places, no._componentList);

        // The number already shown changes nothing, not even a place drawn over since.
        places[2].Sprite = null;
        no.SetNo(7, "D3");
        Assert.Null(places[2].Sprite);
        // The earlier D3 is not remembered: without a format, 8 is the single character "8" and
        // the row shrinks from three places to one.
        no.SetNo(8);
        Assert.Equal(new[] { Digits.GetSprite(8) }, no._componentList.Select(c => c.Sprite));
        // A format that gives other characters than digits leaves those places empty.
        no.SetNo(1234, "N0");
        // N0 gives "1,234", so the comma takes the second of five places and has no sprite.
        Assert.Equal(new[] { Digits.GetSprite(1), null, Digits.GetSprite(2), Digits.GetSprite(3), Digits.GetSprite(4) },
            no._componentList.Select(c => c.Sprite));
    }

    [Fact]
    public void The_digit_artwork_has_ten_distinct_digits_and_an_empty_blank_of_one_size()
    {
        var sprites = Enumerable.Range(0, 11).Select(i => Digits.GetSprite(i)!).ToArray();
        Assert.Null(Digits.GetSprite(11));
        Assert.Single(sprites.Select(s => s.Rect.Size).Distinct());
        // Pixels holds four values for each pixel with alpha last, so i % 4 == 3 picks out the
        // alpha values. The blank must be fully transparent.
        Assert.All(sprites[10].Texture.Pixels.Where((_, i) => i % 4 == 3), a => Assert.Equal(0, a));
        var covers = sprites.Take(10).Select(s => s.Texture.Pixels.Where((_, i) => i % 4 == 3).Select(a => a > 128).ToArray()).ToArray();
        // A digit has to cover between a tenth and four fifths of its area, which rules out both
        // empty and solid sprites.
        Assert.All(covers, c => Assert.InRange(c.Count(x => x), c.Length / 10, c.Length * 4 / 5));
        // Starting b at a + 1 compares each pair once; two digits must differ in more than 2% of
        // their pixels.
        for (int a = 0; a < 10; a++)
            for (int b = a + 1; b < 10; b++)
                Assert.True(covers[a].Zip(covers[b]).Count(p => p.First != p.Second) > covers[a].Length / 50, $"{a} and {b} look alike");
    }

    [Fact]
    public void The_hud_shows_the_stage_being_played_in_digit_sprites()
    {
        using var world = new BoardWorld();
        var stage = Objects.FindFirstObjectOfType<StageNumberUi>()!;
        var no = stage.m_No!;
        Assert.True(no.GameObject.ActiveInHierarchy);
        Assert.Equal("1", no._text);
        Assert.Same(Digits.GetSprite(1), no._componentList[0].Sprite);

        // The display picks up the stage from GameParam by itself, so a changed stage needs one
        // step before it is read.
        world.Param.NextStage();
        world.Host.Step();
        Assert.Equal("2", no._text);
        world.Param.ForceStage(17);
        world.Host.Step();
        Assert.Equal(new[] { Digits.GetSprite(1), Digits.GetSprite(7) }, no._componentList.Select(c => c.Sprite));
    }
}
