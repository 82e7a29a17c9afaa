using System.Numerics;
using System.Runtime.CompilerServices;
using MergeLanes.Engine.UI;
using Raylib_cs;
using EngineColor = MergeLanes.Engine.Color;
using EngineRect = MergeLanes.Engine.Rect;
using UiImage = MergeLanes.Engine.UI.Image;
using UiText = MergeLanes.Engine.UI.Text;

namespace MergeLanes.Engine.RaylibBackend.Ui;

/// <summary>
/// Draws every active canvas on top of the 3D view, root canvases in sorting order and their
/// graphics in hierarchy order, inside the game's letterboxed area: plain and sprite images
/// (simple, sliced, aspect kept) and text at its real pixel size, all faded by their groups. The quads are
/// queued first and drawn together, grouped by texture where they do not overlap (<see cref="UiDrawQueue"/>).
/// </summary>
public sealed class UiPainter : IOverlayPass, IDisposable
{
    private readonly List<UiDrawItem> _items = new();
    private readonly UiDrawQueue _queue = new();
    private readonly UiTextures _textures = new();
    private readonly UiFonts _fonts;

    /// <summary>The pixel size each text was last drawn at, and for how many frames in a row.</summary>
    private sealed class DrawnSize
    {
        public int Pixels;
        public int Frames;
    }

    private readonly ConditionalWeakTable<UiText, DrawnSize> _drawnSizes = new();

    /// <summary>Frames a text keeps one size before it is drawn from a font baked at that size.</summary>
    public const int SteadyFrames = 3;

    public UiPainter() : this(UiFonts.Shared) { }

    public UiPainter(UiFonts fonts) { _fonts = fonts; }

    public int Order => 100;

    public void DrawOverlay(EngineRuntime runtime, GameViewport viewport)
    {
        UiDrawList.Collect(runtime, _items);
        _fonts.BeginFrame(runtime.FrameCount);
        if (_items.Count == 0) return;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            _queue.BeginGraphic();
            try
            {
                switch (item.Graphic)
                {
                    case UiImage image: DrawImage(image, item, viewport); break;
                    case UiText text: DrawText(text, item, viewport); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Drawing {item.Graphic} failed");
            }
        }
        Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        _queue.Draw();
        Raylib.EndScissorMode();
        _fonts.EndFrame();
        _items.Clear();
    }

    /// <summary>A local rectangle of a UI element as a window rectangle (origin top left).</summary>
    private static Rectangle ToWindow(RectTransform rt, EngineRect local, Camera? camera, GameViewport viewport)
    {
        var m = rt.LocalToWorldMatrix;
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = new Vector2(local.X, local.Y);
        pts[1] = new Vector2(local.X, local.YMax);
        pts[2] = new Vector2(local.XMax, local.YMax);
        pts[3] = new Vector2(local.XMax, local.Y);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var world = Vector3.Transform(new Vector3(pts[i], 0f), m);
            var w = viewport.ToWindow(RectTransformUtility.WorldToScreenPoint(camera, world));
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c, float alpha) =>
        new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A * alpha));

    private void DrawImage(UiImage image, UiDrawItem item, GameViewport viewport)
    {
        if (image.RectTransform is not { } rt) return;
        var colour = image.Color * image.TintColor;
        float alpha = colour.A * item.GroupAlpha;
        if (alpha <= 0f) return;
        var tint = ToRaylib(colour with { A = 1f }, alpha);
        var camera = item.Canvas.EventCamera;
        var dest = ToWindow(rt, image.GetDrawingRect(), camera, viewport);
        if (dest.Width <= 0f || dest.Height <= 0f) return;

        var sprite = image.Sprite;
        if (sprite is null)
        {
            _queue.Rectangle(dest, tint);
            return;
        }
        var tex = _textures.Get(sprite.Texture);
        var sr = sprite.Rect;
        var src = new Rectangle(sr.X, sprite.Texture.Height - sr.YMax, sr.Width, sr.Height);
        if (image.Type == UiImage.ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            float pixelScale = rt.Rect.Width > 0f ? dest.Width / image.GetDrawingRect().Width : 1f;
            DrawSliced(_queue, tex, src, sprite.Border, image.BorderInCanvasUnits * pixelScale, dest, tint, image.FillCenter);
            return;
        }
        _queue.Texture(tex, src, dest, tint);
    }

    /// <summary>Nine patches: corners at their border size, edges stretched one way, the centre both ways.</summary>
    private static void DrawSliced(UiDrawQueue queue, Raylib_cs.Texture2D tex, Rectangle src, Vector4 srcBorder, Vector4 dstBorder,
        Rectangle dest, Raylib_cs.Color tint, bool fillCenter)
    {
        // Borders are (left, bottom, right, top); shrink them together when the rectangle is too small.
        float l = dstBorder.X, b = dstBorder.Y, r = dstBorder.Z, t = dstBorder.W;
        float sx = l + r > dest.Width && l + r > 0f ? dest.Width / (l + r) : 1f;
        float sy = t + b > dest.Height && t + b > 0f ? dest.Height / (t + b) : 1f;
        l *= sx; r *= sx; t *= sy; b *= sy;

        Span<float> dx = stackalloc float[] { dest.X, dest.X + l, dest.X + dest.Width - r, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + t, dest.Y + dest.Height - b, dest.Y + dest.Height };
        Span<float> ux = stackalloc float[] { src.X, src.X + srcBorder.X, src.X + src.Width - srcBorder.Z, src.X + src.Width };
        Span<float> uy = stackalloc float[] { src.Y, src.Y + srcBorder.W, src.Y + src.Height - srcBorder.Y, src.Y + src.Height };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var s = new Rectangle(ux[col], uy[row], ux[col + 1] - ux[col], uy[row + 1] - uy[row]);
                if (d.Width <= 0f || d.Height <= 0f || s.Width <= 0f || s.Height <= 0f) continue;
                queue.Texture(tex, s, d, tint);
            }
    }

    private void DrawText(UiText text, UiDrawItem item, GameViewport viewport)
    {
        if (text.RectTransform is not { } rt || text.Chars.Length == 0) return;
        var colour = text.Color * text.TintColor;
        float alpha = colour.A * item.GroupAlpha;
        if (alpha <= 0f) return;
        var tint = ToRaylib(colour with { A = 1f }, alpha);
        var local = rt.Rect;
        var dest = ToWindow(rt, local, item.Canvas.EventCamera, viewport);
        float pixelScale = local.Width > 0f ? dest.Width / local.Width
            : local.Height > 0f ? dest.Height / local.Height
            : item.Canvas.RootCanvas.ScaleFactor;
        if (!(pixelScale > 0f)) return;

        var layout = text.GetLayout(pixelScale, out float fontPx);
        if (fontPx < 1f) return;
        bool bold = text.Bold;
        bool steady = IsSteady(text, pixelScale, item.Canvas.RootCanvas.ScaleFactor, (int)MathF.Round(fontPx));
        var asset = text.ResolvedFont;
        var measurer = TextMeasurement.Current;
        int lines = text.VerticalOverflow == VerticalWrapMode.Truncate ? layout.VisibleLineCount : layout.Lines.Count;
        float lineH = layout.LineHeight;
        var align = UiText.AlignmentFractions(text.Alignment);
        float top = dest.Y + (dest.Height - lines * lineH) * align.Y;
        // Glyph boxes are one font size tall; centre them in their line.
        top += (lineH - fontPx) * 0.5f;
        int outline = text.OutlineWidth > 0f ? (int)MathF.Max(1f, MathF.Round(text.OutlineWidth * pixelScale)) : 0;
        if (outline > 0)
        {
            // A ring under the glyphs keeps them readable over any background.
            var ringColour = text.OutlineColor * text.TintColor;
            var ring = ToRaylib(ringColour with { A = 1f }, ringColour.A * alpha);
            DrawLines(text, layout, lines, asset, measurer, fontPx, bold, steady, dest, align, top, outline, asRing: true, ring);
        }
        DrawLines(text, layout, lines, asset, measurer, fontPx, bold, steady, dest, align, top, outline, asRing: false, tint);
    }

    /// <summary>
    /// Whether a text is at rest: at its canvas's own scale, or held at one size for a few frames. A text that
    /// is scaling is drawn from a nearby baked size, so its animation does not bake every size it passes.
    /// </summary>
    private bool IsSteady(UiText text, float pixelScale, float canvasScale, int pixels)
    {
        if (MathF.Abs(pixelScale - canvasScale) <= canvasScale * 1e-3f) return true;
        if (!_drawnSizes.TryGetValue(text, out var drawn))
        {
            _drawnSizes.Add(text, new DrawnSize { Pixels = pixels });
            return false;
        }
        if (drawn.Pixels != pixels)
        {
            drawn.Pixels = pixels;
            drawn.Frames = 0;
        }
        else if (drawn.Frames < SteadyFrames)
        {
            drawn.Frames++;
        }
        return drawn.Frames >= SteadyFrames;
    }

    private void DrawLines(UiText text, TextLayout layout, int lines, FontAsset? asset, ITextMeasurer measurer, float fontPx, bool bold,
        bool steady, Rectangle dest, Vector2 align, float top, int outline, bool asRing, Raylib_cs.Color tint)
    {
        float lineH = layout.LineHeight;
        var s = text.Chars;
        for (int k = 0; k < lines; k++)
        {
            var line = layout.Lines[k];
            float x = dest.X + (dest.Width - line.Width) * align.X;
            float y = MathF.Round(top + k * lineH);
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end; i++)
            {
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < end && char.IsLowSurrogate(s[i + 1])) cp = char.ConvertToUtf32(s[i], s[++i]);
                if (cp == '\r' || cp == '\n') continue;
                if (cp != ' ')
                {
                    var at = new Vector2(MathF.Round(x), y);
                    if (asRing) _fonts.QueueOutline(_queue, asset, cp, bold, at, fontPx, outline, tint, steady);
                    else _fonts.QueueCodepoint(_queue, asset, cp, bold, at, fontPx, tint, steady, outline);
                }
                x += measurer.Advance(cp, fontPx, bold);
            }
        }
    }

    public void Dispose() => _textures.Dispose();
}
