/*
 * Draws two rows of digit sprites in the real window, saves one frame as a PNG and judges the
 * digits by counting its pixels. The scene is built, stepped once and disposed on the shared
 * window thread; only the pixel array comes back, and the assertions run on the test's thread. The
 * first row shows all ten digits, whose bright-pixel masks must be well filled and differ
 * pairwise. Those masks then serve as references for recognising the 7 in the second row, so the
 * order of the two halves matters.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Rendering;
using MergeLanes.Engine.RaylibBackend.Ui;
using MergeLanes.Engine.UI;
using MergeLanes.Window.Tests.Smoke;
using Raylib_cs;
using Color = MergeLanes.Engine.Color;
using Image = MergeLanes.Engine.UI.Image;

namespace MergeLanes.Window.Tests.Ui;

/// <summary>The digit sprites drawn in the real window: every digit a distinct bright glyph in a dark outline, blanks empty.</summary>
[Collection(WindowCollection.Name)]
public sealed class DigitRowScreenshotTests
{
    /// <summary>Kept after the run so that a person can look at the digits.</summary>
    public static readonly string ShotPath = Path.Combine(AppContext.BaseDirectory, "screenshots", "digit-row.png");

    /// <summary>
    /// In bytes this is (92, 148, 87), which Measure counts as neither bright nor dark, so
    /// background pixels do not add to a digit's score.
    /// </summary>
    private static readonly Color Ground = new(0.36f, 0.58f, 0.34f);
    private const float SPAN = 90f; // canvas units; the window shows the 1080-wide canvas at half size
    /// <summary>
    /// Both heights are window pixels from the top, as in the screenshot; the scene converts them
    /// to canvas units.
    /// </summary>
    private const int ROW_Y = 380;
    private const int COUNT_Y = 620;

    private readonly WindowThread _window;

    public DigitRowScreenshotTests(WindowThread window) => _window = window;

    [SkippableFact]
    public void A_digit_row_draws_each_digit_distinct_high_contrast_and_a_count_row_leaves_its_blank_places_empty()
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        // Skipping is only for machines without a display. If one is set and the window still
        // fails to open, that is a failure.
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        var px = _window.Run(() =>
        {
            var window = _window.Window!;
            WindowThread.Resize(window, 540, 960);
            using var renderer = new RaylibRenderer(window.Screen);
            using var painter = new UiPainter();
            renderer.AddOverlayPass(painter);
            var extras = new Dictionary<Type, object>();
            RaylibUi.AddServices(extras);
            using var runtime = new EngineRuntime(new EngineServices
            {
                Clock = new ManualClock(),
                Pointer = new ScriptedPointer(),
                Screen = window.Screen,
                Renderer = renderer,
                DataDirectory = Path.GetTempPath(),
                Extras = extras,
            });
            new GameObject("Camera").AddComponent<Camera>().BackgroundColor = Ground;
            var canvas = UiFactory.CreateCanvas("Canvas");

            var row = RectTransform.Create("Row", canvas.Transform);
            // Canvas y runs upwards from the middle and one window pixel is two units: 960 - 380 x
            // 2 = 200, so the row sits 200 units above the centre.
            row.AnchoredPosition = new Vector2(0f, 960f - ROW_Y * 2f);
            var no = row.GameObject.AddComponent<ImageNo>();
            no.m_spriteList = DigitSprites.List;
            no._textSpan = SPAN;
            no.SetNo(1234567890);

            // Four places showing 7: the three leading places are blank.
            var count = RectTransform.Create("Count", canvas.Transform);
            // The ones place lies at the row's origin and the others to its left, so moving the
            // origin right by one and a half spans (135 units) centres the four places.
            count.AnchoredPosition = new Vector2(SPAN * 1.5f, 960f - COUNT_Y * 2f);
            var counter = count.GameObject.AddComponent<CountUi>();
            counter.m_width = SPAN;
            counter.m_spd = new SpriteListDisplay?[4];
            for (int i = 0; i < 4; i++)
            {
                var image = UiFactory.CreateImage(count, "Place" + i, new Vector2(88f, 118f), Color.White);
                var place = image.GameObject.AddComponent<SpriteListDisplay>();
                place.m_image = image;
                place.m_spriteList = DigitSprites.List;
                counter.m_spd[i] = place;
            }
            counter.SetValue(7);

            // The directory must exist before the frame is saved into it.
            Directory.CreateDirectory(Path.GetDirectoryName(ShotPath)!);
            return Png.Take(runtime, renderer, ShotPath);
        });

        var ground = ToBytes(Ground);
        var glyphs = new List<bool[]>();
        string text = "1234567890";
        for (int i = 0; i < text.Length; i++)
        {
            // The middle of the 540-wide window is 270 and digits are 45 pixels apart: the first
            // is centred at 67 (67.5 cut off), the last at 472.
            int cx = (int)(270 + (i - 4.5f) * SPAN / 2f);
            var (bright, dark, mask) = Measure(px, cx, ROW_Y);
            Assert.True(bright > 60, $"digit {text[i]} has only {bright} bright pixels");
            Assert.True(dark > 60, $"digit {text[i]} has only {dark} dark outline pixels");
            glyphs.Add(mask);
        }
        for (int a = 0; a < glyphs.Count; a++)
            for (int b = a + 1; b < glyphs.Count; b++)
            {
                // Masks have the same size and pixel order, so Zip pairs pixels at the same place
                // in the box. Ten digits give 45 pairs.
                int differ = glyphs[a].Zip(glyphs[b]).Count(p => p.First != p.Second);
                Assert.True(differ > 40, $"digits {text[a]} and {text[b]} look alike ({differ} pixels differ)");
            }

        // The count row: ones place at x = 0 of the row, higher places to the left.
        int onesX = (int)(270 + SPAN * 1.5f / 2f);
        // The ones place is centred at 270 + 67.5, cut to 337.
        var seven = Measure(px, onesX, COUNT_Y).Mask;
        // Picks the reference with the fewest differing pixels, so small shifts from rounding do
        // not matter as an exact match would make them. The 7 is at index 6.
        var likest = Enumerable.Range(0, glyphs.Count).MinBy(i => glyphs[i].Zip(seven).Count(p => p.First != p.Second));
        Assert.Equal('7', text[likest]);
        // The blank places are centred at 292, 247 and 202. Boxes reach 22 pixels to either side,
        // 45 in all, so they join without a gap and end at 314, just short of the 7's own place.
        for (int j = 1; j < 4; j++)
        {
            int cx = (int)(onesX - j * SPAN / 2f);
            for (int y = COUNT_Y - 30; y <= COUNT_Y + 30; y++)
                for (int x = cx - 22; x <= cx + 22; x++)
                    Assert.True(Near(px[x, y], ground), $"the blank place {j} draws at ({x}, {y})");
        }
    }

    /// <summary>Bright fill and dark outline pixels in a digit's box, and which pixels are bright.</summary>
    private static (int Bright, int Dark, bool[] Mask) Measure(Raylib_cs.Color[,] px, int cx, int cy)
    {
        int bright = 0, dark = 0;
        var mask = new List<bool>();
        // The box is 39 x 61 pixels, narrower than the 45 between digits, so a neighbour's box
        // never overlaps it. The mask is filled row by row from the top left.
        for (int y = cy - 30; y <= cy + 30; y++)
            for (int x = cx - 19; x <= cx + 19; x++)
            {
                var c = px[x, y];
                bool isBright = c.R > 200 && c.G > 200 && c.B > 200;
                if (isBright) bright++;
                // The bright and dark ranges do not meet, so blended edge pixels in between count
                // for neither.
                if (c.R < 70 && c.G < 70 && c.B < 90) dark++;
                mask.Add(isBright);
            }
        return (bright, dark, mask.ToArray());
    }

    private static (int R, int G, int B) ToBytes(Color c) => ((int)(c.R * 255f + 0.5f), (int)(c.G * 255f + 0.5f), (int)(c.B * 255f + 0.5f));

    /// <summary>
    /// Adds up the differences of the three channels: 4 + 4 + 3 = 11 still passes as background, 4
    /// + 4 + 4 = 12 does not.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, (int R, int G, int B) g) =>
        Math.Abs(c.R - g.R) + Math.Abs(c.G - g.G) + Math.Abs(c.B - g.B) < 12;
}
