using System.Numerics;
using MergeLanes.Engine;

/// <summary>The overlays' images, drawn in code once per process: white shapes tinted by the image colour.</summary>
internal static class UiSprites
{
    private const int PANEL_SIZE = 96;
    private const int PANEL_RADIUS = 40;

    private static readonly Lazy<Sprite> s_panel = new(MakePanel);
    private static readonly Lazy<Sprite> s_finger = new(MakeFinger);
    private static readonly Lazy<Sprite> s_arrow = new(MakeArrow);
    private static readonly Lazy<Sprite> s_frame = new(MakeFrame);
    private static readonly Lazy<Sprite> s_ribbon = new(() => MakeRibbon("UiRibbon", Color.White));
    private static readonly Lazy<Sprite> s_clearRibbon = new(() => MakeRibbon("UiClearRibbon", new Color(1f, 0.74f, 0.12f)));
    private static readonly Lazy<Sprite> s_loseRibbon = new(() => MakeRibbon("UiLoseRibbon", new Color(0.42f, 0.46f, 0.62f)));

    /// <summary>A rounded rectangle for buttons, panels and banners; draw it sliced.</summary>
    internal static Sprite Panel => s_panel.Value;

    /// <summary>A pointing hand (finger up, tip at the top centre) with a dark rim so it reads on any ground.</summary>
    internal static Sprite Finger => s_finger.Value;

    /// <summary>The rim of a rounded rectangle, as round as <see cref="Panel"/>; draw it sliced.</summary>
    internal static Sprite Frame => s_frame.Value;

    /// <summary>A fat arrow pointing right.</summary>
    internal static Sprite Arrow => s_arrow.Value;

    /// <summary>A banner with notched ends; draw it sliced.</summary>
    internal static Sprite Ribbon => s_ribbon.Value;

    /// <summary>The ribbon in gold, for images whose colour the result screen keeps white.</summary>
    internal static Sprite ClearRibbon => s_clearRibbon.Value;

    /// <summary>The ribbon in slate blue.</summary>
    internal static Sprite LoseRibbon => s_loseRibbon.Value;

    private static Sprite MakePanel()
    {
        var tex = new Texture2D("UiPanel", PANEL_SIZE, PANEL_SIZE) { WrapMode = TextureWrapMode.Clamp };
        float half = PANEL_SIZE / 2f, inner = half - PANEL_RADIUS;
        for (int y = 0; y < PANEL_SIZE; y++)
            for (int x = 0; x < PANEL_SIZE; x++)
            {
                // Distance outside a rounded box, so the corners are anti-aliased arcs.
                float qx = MathF.Max(MathF.Abs(x + 0.5f - half) - inner, 0f);
                float qy = MathF.Max(MathF.Abs(y + 0.5f - half) - inner, 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - PANEL_RADIUS;
                float a = Mathf.Clamp01(0.5f - d);
                // A slightly darker lower band gives buttons some depth.
                float shade = y < 10 ? 0.82f : 1f;
                tex.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        tex.Apply();
        return new Sprite("UiPanel", tex) { Border = new Vector4(PANEL_RADIUS + 4) };
    }

    private static Sprite MakeFrame()
    {
        // Its corner radius matches the panel's once the frame is drawn 18 px larger on every side.
        var tex = SpriteShapes.Outline("UiFrame", PANEL_SIZE + 36, PANEL_SIZE + 36, 1f, PANEL_RADIUS + 18, 10f, Color.White);
        return new Sprite("UiFrame", tex) { Border = new Vector4(PANEL_RADIUS + 22) };
    }

    private static Sprite MakeRibbon(string name, Color tint)
    {
        const int w = 128, h = 64, notch = 24;
        var tex = new Texture2D(name, w, h) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fy = MathF.Abs(y + 0.5f - h / 2f) / (h / 2f);
                // Ends cut in as a V: the notch depth shrinks toward the top and bottom edges.
                float edge = MathF.Min(x + 0.5f, w - x - 0.5f);
                float a = Mathf.Clamp01(edge - notch * (1f - fy) + 0.5f);
                float shade = y < 8 ? 0.8f : y > h - 8 ? 0.9f : 1f;
                tex.SetPixel(x, y, new Color(tint.R * shade, tint.G * shade, tint.B * shade, a));
            }
        tex.Apply();
        return new Sprite(name, tex) { Border = new Vector4(notch + 8, 0f, notch + 8, 0f) };
    }

    private static Sprite MakeArrow()
    {
        const int n = 64;
        var tex = new Texture2D("UiArrow", n, n) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float px = x + 0.5f, py = y + 0.5f - n / 2f;
                // Shaft on the left half, triangular head on the right half.
                float shaft = px < 36f ? Mathf.Clamp01(9f - MathF.Abs(py) + 0.5f) * Mathf.Clamp01(px - 4f) : 0f;
                float head = px >= 30f ? Mathf.Clamp01((60f - px) * 0.85f - MathF.Abs(py) + 0.5f) : 0f;
                tex.SetPixel(x, y, Color.White.WithAlpha(MathF.Max(shaft, head)));
            }
        tex.Apply();
        return new Sprite("UiArrow", tex);
    }

    private static Sprite MakeFinger()
    {
        const int n = 96;
        var tex = new Texture2D("UiFinger", n, n) { WrapMode = TextureWrapMode.Clamp };
        var skin = new Color(1f, 0.86f, 0.72f);
        var rim = new Color(0.25f, 0.16f, 0.12f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = FingerDistance(p);
                float a = Mathf.Clamp01(4.5f - d);
                var c = d > -0.5f ? rim : skin;
                tex.SetPixel(x, y, c.WithAlpha(a));
            }
        tex.Apply();
        return new Sprite("UiFinger", tex);
    }

    // Signed distance to the hand: a raised index finger, three curled fingers and the palm.
    private static float FingerDistance(Vector2 p)
    {
        float index = Capsule(p, new Vector2(42f, 84f), new Vector2(42f, 44f), 8.5f);
        float knuckles = Capsule(p, new Vector2(52f, 46f), new Vector2(70f, 44f), 9f);
        float palm = RoundBox(p, new Vector2(50f, 30f), new Vector2(17f, 15f), 8f);
        float thumb = Capsule(p, new Vector2(30f, 38f), new Vector2(22f, 50f), 7f);
        return MathF.Min(MathF.Min(index, knuckles), MathF.Min(palm, thumb));
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - r;
    }

    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}
