using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Rendering;
using MergeLanes.Engine.RaylibBackend.Ui;
using MergeLanes.Engine.UI;
using MergeLanes.Window.Tests.Smoke;
using Raylib_cs;

namespace MergeLanes.Window.Tests.Ui;

/// <summary>How the window bakes its fonts: tight atlases that draw what Raylib's own draw, and few sizes kept.</summary>
[Collection(WindowCollection.Name)]
public sealed class FontBakingTests
{
    private const string Sample = "Merge Lanes! 0123456789 +12 g@jQ ÀÉß";

    private readonly WindowThread _window;

    public FontBakingTests(WindowThread window) => _window = window;

    // Printable ASCII and Latin-1's letters: the glyphs every face here has.
    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xC0, 64)).ToArray();

    private string InstalledFontOrSkip(FontFace face)
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        var path = UiTypeface.System.Get(face)?.Path;
        Skip.If(path is null, "no UI font installed");
        return path!;
    }

    [SkippableTheory]
    [InlineData(FontFace.Bold, 13)]
    [InlineData(FontFace.Bold, 36)]
    [InlineData(FontFace.Regular, 60)]
    public void A_tight_atlas_draws_the_same_pixels_as_Raylibs_own_in_less_texture_and_keeps_no_glyph_images(FontFace face, int size)
    {
        string path = InstalledFontOrSkip(face);

        _window.Run(() =>
        {
            var theirs = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            var ours = TightFontAtlas.Load(path, size, Codepoints);
            try
            {
                Assert.True(ours is { } f && Raylib.IsFontValid(f), "the tight atlas did not load");
                var font = ours!.Value;
                // As the window draws its text.
                Raylib.SetTextureFilter(theirs.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Assert.Equal(theirs.GlyphCount, font.GlyphCount);
                Assert.True(font.Texture.Width * font.Texture.Height < theirs.Texture.Width * theirs.Texture.Height,
                    $"tight {font.Texture.Width}×{font.Texture.Height} against {theirs.Texture.Width}×{theirs.Texture.Height}");
                unsafe
                {
                    for (int i = 0; i < font.GlyphCount; i++) Assert.True(font.Glyphs[i].Image.Data is null, $"glyph {i} kept its image");
                }
                // Drawn at its own size, scaled down as a changing size is, and scaled up: texture coordinates in
                // another atlas width round differently, by one level at most.
                foreach (float drawn in new[] { size, size * 0.84f, size * 1.5f })
                {
                    byte[] expected = Draw(theirs, drawn), actual = Draw(font, drawn);
                    int worst = 0;
                    for (int i = 0; i < expected.Length; i++) worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
                    Assert.True(worst <= 1, $"drawn at {drawn} px, a channel differs by {worst}");
                }
            }
            finally
            {
                Raylib.UnloadFont(theirs);
                if (ours is { } o) Raylib.UnloadFont(o);
            }
        });
    }

    [SkippableTheory]
    [InlineData(FontFace.Bold, 22, 1)]
    [InlineData(FontFace.Bold, 44, 2)]
    [InlineData(FontFace.Regular, 30, 3)]
    public void An_outlined_atlas_draws_the_plain_glyphs_and_rings_that_cover_what_eight_offset_copies_do(FontFace face, int size, int width)
    {
        string path = InstalledFontOrSkip(face);

        _window.Run(() =>
        {
            var plain = TightFontAtlas.Load(path, size, Codepoints);
            var both = TightFontAtlas.LoadOutlined(path, size, Codepoints, width);
            try
            {
                Assert.True(plain is not null && both is not null, "an atlas did not load");
                var (fill, ring) = both!.Value;
                // One texture, so a text's ring and fill are drawn in one batch.
                Assert.Equal(fill.Texture.Id, ring.Texture.Id);
                Raylib.SetTextureFilter(plain!.Value.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureFilter(fill.Texture, TextureFilter.Bilinear);
                Assert.True(Worst(Draw(plain.Value, size), Draw(fill, size)) <= 1, "the outlined atlas draws its glyphs differently");
                var at = new Vector2(8f, 8f);
                byte[] expected = Render(size, () =>
                {
                    for (int k = 0; k < OutlineRing.Count; k++)
                    {
                        var (dx, dy) = OutlineRing.Offset(k, width);
                        Raylib.DrawTextEx(plain.Value, Sample, at + new Vector2(dx, dy), size, 1f, Raylib_cs.Color.White);
                    }
                });
                byte[] actual = Render(size, () => Raylib.DrawTextEx(ring, Sample, at, size, 1f, Raylib_cs.Color.White));
                // Colour only: blending writes the target's alpha too, once per copy.
                int worst = 0;
                for (int i = 0; i < expected.Length; i++)
                    if (i % 4 != 3) worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
                // Eight blends each round to a level; the baked ring rounds once.
                Assert.True(worst <= 3, $"a channel differs by {worst}");
            }
            finally
            {
                if (plain is { } p) Raylib.UnloadFont(p);
                if (both is { } b) Raylib.UnloadFont(b.Fill);
            }
        });
    }

    [SkippableFact]
    public void A_label_scaling_in_bakes_only_ladder_sizes_its_resting_size_once_settled_idle_fonts_are_freed_and_a_size_that_returns_is_kept()
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        Skip.If(UiTypeface.System.Bold is null, "no UI font installed");

        _window.Run(() =>
        {
            var window = _window.Window!;
            WindowThread.Resize(window, 540, 960);
            using var fonts = new UiFonts();
            using var renderer = new RaylibRenderer(window.Screen);
            using var painter = new UiPainter(fonts);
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
            new GameObject("Camera").AddComponent<Camera>();
            var canvas = UiFactory.CreateCanvas("Canvas");
            var label = UiFactory.CreateText(canvas.Transform, "Title", "STAGE CLEAR!", new Vector2(900, 200), 100, TextAnchor.MiddleCenter);
            label.FontStyle = FontStyle.Bold;

            // The canvas shows at half size: 50 pixels at rest. It grows from 5 to 40 pixels, about a pixel a frame.
            const int frames = 40;
            for (int f = 0; f <= frames; f++)
            {
                label.RectTransform!.LocalScale = Vector3.One * (0.1f + 0.7f * f / frames);
                runtime.Step();
            }
            // It drew from the ladder's fourteen steps up to 45 pixels, not from each of the 36 sizes it passed.
            Assert.InRange(fonts.LoadedCount, 1, 14);
            int baked = fonts.LoadedCount;

            // Held at 42 pixels (no step), it is drawn from its own size once it has kept it for a few frames.
            label.RectTransform!.LocalScale = Vector3.One * 0.84f;
            for (int f = 0; f < UiPainter.SteadyFrames; f++) runtime.Step();
            Assert.Equal(baked, fonts.LoadedCount);
            runtime.Step();
            Assert.Equal(baked + 1, fonts.LoadedCount);

            // At its canvas's own scale it is at rest at once.
            label.RectTransform!.LocalScale = Vector3.One;
            runtime.Step();
            Assert.Equal(baked + 2, fonts.LoadedCount);

            label.GameObject.SetActive(false);
            for (int f = 0; f <= UiFonts.IdleFrames + 60; f++) runtime.Step();
            Assert.Equal(0, fonts.LoadedCount);

            // Shown again, its size is baked once more and, having come back, is kept through the next idle spell.
            label.GameObject.SetActive(true);
            runtime.Step();
            Assert.Equal(1, fonts.LoadedCount);
            label.GameObject.SetActive(false);
            for (int f = 0; f <= UiFonts.IdleFrames + 60; f++) runtime.Step();
            Assert.Equal(1, fonts.LoadedCount);
        });
    }

    private static int Worst(byte[] expected, byte[] actual)
    {
        int worst = 0;
        for (int i = 0; i < expected.Length; i++) worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
        return worst;
    }

    /// <summary>The sample drawn in white on black into a texture of its own, as RGBA bytes.</summary>
    private static byte[] Draw(Font font, float fontSize) =>
        Render(fontSize, () => Raylib.DrawTextEx(font, Sample, new Vector2(3.5f, 4f), fontSize, 1f, Raylib_cs.Color.White));

    /// <summary>What <paramref name="draw"/> draws on black into a texture of its own, as RGBA bytes.</summary>
    private static byte[] Render(float fontSize, Action draw)
    {
        var target = Raylib.LoadRenderTexture(900, (int)(fontSize * 2) + 16);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            draw();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                unsafe { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
