/*
 * Checks Japanese text from line breaking to pixels in the real window. The first test builds a
 * small scene with a camera and one label, lets the label break a sentence into lines, takes a
 * screenshot and looks for dark pixels where the layout says the glyphs should be. The second
 * compares the advance that layout uses for each character with the one baked for drawing. Work
 * with the renderer or the baked fonts is passed through the window fixture, and the assertions
 * run outside it. Without a display the tests are skipped, and the first also needs a Japanese
 * font.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Rendering;
using MergeLanes.Engine.RaylibBackend.Ui;
using MergeLanes.Engine.UI;
using MergeLanes.Window.Tests.Smoke;
using Raylib_cs;

namespace MergeLanes.Window.Tests.Rendering;

/// <summary>Japanese text drawn in the real window with the fonts the layout measured.</summary>
[Collection(WindowCollection.Name)]
public sealed class JapaneseTextTests
{
    private const string Sentence = "吾輩は猫である。名前はまだ無い。どこで生れたかとんと見当がつかぬ。";
    /// <summary>
    /// The first seven characters end just before the first "。", so a plain break after seven would
    /// put it at the start of the second line. That is the case the test is after.
    /// </summary>
    private const int PerLine = 7;
    private const int FontSize = 60;   // canvas units: 30 pixels in the 540×960 window

    private readonly WindowThread _window;

    public JapaneseTextTests(WindowThread window) => _window = window;

    [SkippableFact]
    public void A_wrapped_Japanese_label_draws_its_own_glyphs_inside_its_rectangle()
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        // Without such a font the glyphs could not be drawn, which says nothing about the layout,
        // so the test is skipped.
        Skip.If(UiTypeface.System.Japanese is null, "no Japanese font installed (fonts-ipafont-gothic)");

        // Set inside the callback and read after it, which works because Run hands back its result
        // only when the callback has finished.
        string? shown = null;
        var px = _window.Run(() =>
        {
            var window = _window.Window!;
            WindowThread.Resize(window, 540, 960);
            using var renderer = new RaylibRenderer(window.Screen);
            using var painter = new UiPainter();
            renderer.AddOverlayPass(painter);
            using var runtime = new EngineRuntime(new EngineServices
            {
                Clock = new ManualClock(),
                Pointer = window.Pointer,
                Screen = window.Screen,
                Renderer = renderer,
                DataDirectory = Path.GetTempPath(),
                Extras = TextServices.Create(),
            });
            var cam = new GameObject("Camera").AddComponent<Camera>();
            // White behind black text, so that Ink can find the glyphs by darkness alone.
            cam.BackgroundColor = new MergeLanes.Engine.Color(1f, 1f, 1f);
            var canvas = UiFactory.CreateCanvas("Canvas");
            // The width is 7 × 60 + 1 = 421 canvas units, which holds seven full-width glyphs but
            // not an eighth.
            var label = UiFactory.CreateText(canvas.Transform, "Story", "", new Vector2(PerLine * FontSize + 1, 800), FontSize, TextAnchor.UpperLeft);
            label.Color = new MergeLanes.Engine.Color(0f, 0f, 0f);
            // Hyphenation puts the line breaks into the text, so Value is read only afterwards.
            label.Hyphenation(Sentence);
            shown = label.Value;

            var path = Path.Combine(Path.GetTempPath(), "ml-japanese-" + Guid.NewGuid().ToString("N") + ".png");
            try
            {
                var shot = Png.Take(runtime, renderer, path);
                var keep = Environment.GetEnvironmentVariable("MERGELANES_KEEP_SCREENSHOTS");
                // When the variable names a folder, a copy is kept there for viewing. The folder
                // has to exist already, as File.Copy does not create it.
                if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.Combine(keep, "japanese-text.png"), overwrite: true);
                return shot;
            }
            finally
            {
                // Runs even if the screenshot failed, and File.Delete accepts a file that is not
                // there.
                File.Delete(path);
            }
        });

        // The rules carried a character down so that no line begins with "。".
        Assert.NotNull(shown);
        Assert.DoesNotContain("\n。", shown);
        // Shows that the text was wrapped at all, without which the check before it would prove
        // nothing.
        Assert.Contains("\n", shown);

        // The label is centred: 7 × 30 pixels wide, its lines 30 × 1.17 pixels apart from its top.
        const float scale = 0.5f, lineHeight = FontSize * scale * FontTextMeasurer.LineHeightFactor;
        // In pixels the label is 210.5 wide and 400 high around the window's centre, so left is
        // 270 - 105.25 = 164.75 and top is 480 - 200 = 280.
        float left = 270 - (PerLine * FontSize + 1) * scale / 2, top = 480 - 800 * scale / 2;
        int cell = (int)(FontSize * scale);
        // Samples the first two glyph cells, 30 wide and 35 high, starting at x = 164 and x = 194.
        // Ink is relative to each cell's corner, so the two sets can be compared directly.
        var firstLine = new[] { Ink(px, (int)left, (int)top, cell, (int)lineHeight), Ink(px, (int)left + cell, (int)top, cell, (int)lineHeight) };
        Assert.All(firstLine, ink => Assert.True(ink.Count > 20, "a glyph cell of the first line is blank"));
        // Tofu or '?' would look the same in every cell; 吾 and 輩 must not.
        Assert.True(firstLine[0].Except(firstLine[1]).Count() > 20, "the first two glyphs look alike: drawn as boxes, not as 吾 and 輩");
        // Nothing is drawn to the right of the label's width.
        Assert.Empty(Ink(px, (int)(left + PerLine * cell) + 2, (int)top, 60, 400));
    }

    [SkippableTheory]
    [InlineData("Merge Lanes: STAGE 12!", false)]
    [InlineData("Merge Lanes: STAGE 12!", true)]
    [InlineData("吾輩は猫である。「はい」ー…—", false)]
    public void Layout_measures_each_character_as_wide_as_the_window_draws_it(string text, bool bold)
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        var measurer = new FontTextMeasurer(UiTypeface.System);
        var atlas = new FontAsset(UiTypeface.System);
        // The characters have to be in the atlas before their baked advances are asked for below.
        atlas.TryAddCharacters(text);
        var fonts = new UiFonts(UiTypeface.System);
        try
        {
            foreach (char c in text)
            {
                // Asks for the advance at the same size of 30 and the same weight as the measurer,
                // one character at a time, so a failure points to a single glyph.
                float baked = _window.Run(() => fonts.BakedAdvance(atlas, c, bold, 30));
                // The rasteriser keeps whole pixels per glyph; layout keeps the exact advance.
                Assert.InRange(measurer.Advance(c, 30, bold) - baked, 0f, 1f);
            }
        }
        finally
        {
            // The fonts are released through the window fixture, in the same way as they were
            // used.
            _window.Run(fonts.Dispose);
        }
    }

    /// <summary>The dark pixels of a box, relative to its corner.</summary>
    private static HashSet<(int, int)> Ink(Raylib_cs.Color[,] px, int x0, int y0, int w, int h)
    {
        // The loops stop at the picture's right and bottom edges, while the corner itself must not
        // be negative. Only red is tested, which is enough for black on white, and pale pixels at
        // a glyph's smoothed edge do not count as ink.
        var ink = new HashSet<(int, int)>();
        for (int y = y0; y < y0 + h && y < px.GetLength(1); y++)
            for (int x = x0; x < x0 + w && x < px.GetLength(0); x++)
                if (px[x, y].R < 100) ink.Add((x - x0, y - y0));
        return ink;
    }
}
