using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// The digit artwork, drawn by code once per process: bold rounded strokes in white (so an image
/// colour tints them) inside a dark outline with a soft drop shadow, readable on any ground.
/// Index n is digit n; index 10 is the blank place.
/// </summary>
internal static class DigitSprites
{
    // Glyph units: stroke centrelines fill the box x 0..1, y 0..1.6.
    private const float GLYPH_HEIGHT = 1.6f;
    private const float STROKE = 0.36f;
    private const float OUTLINE = 0.12f;
    private const float MARGIN = STROKE * 0.5f + OUTLINE + 0.08f;
    private const float PIXELS_PER_UNIT = 50f;
    private static readonly Vector2 ShadowOffset = new(0.05f, -0.07f);
    private static readonly Color Rim = new(0.07f, 0.09f, 0.2f);

    private static readonly Lazy<SpriteList> s_list = new(Make);

    internal static SpriteList List => s_list.Value;

    /// <summary>Draws the sprites now (on any thread); a later <see cref="List"/> takes them or waits for this.</summary>
    internal static void Prepare() => _ = s_list.Value;

    private abstract record Stroke
    {
        public abstract float Distance(Vector2 p);
    }

    private sealed record Line(Vector2 A, Vector2 B) : Stroke
    {
        public override float Distance(Vector2 p)
        {
            var ab = B - A;
            float t = Mathf.Clamp01(Vector2.Dot(p - A, ab) / MathF.Max(ab.LengthSquared(), 1e-6f));
            return Vector2.Distance(p, A + ab * t);
        }
    }

    /// <summary>A circular arc from a start angle through a sweep (negative is clockwise), in degrees.</summary>
    private sealed record Arc(Vector2 Centre, float Radius, float Start, float Sweep) : Stroke
    {
        public override float Distance(Vector2 p)
        {
            var d = p - Centre;
            float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float along = Sweep >= 0f ? angle - Start : Start - angle;
            along = ((along % 360f) + 360f) % 360f;
            if (along <= MathF.Abs(Sweep)) return MathF.Abs(d.Length() - Radius);
            return MathF.Min(Vector2.Distance(p, At(Start)), Vector2.Distance(p, At(Start + Sweep)));
        }

        private Vector2 At(float degrees)
        {
            float r = degrees * (MathF.PI / 180f);
            return Centre + new Vector2(MathF.Cos(r), MathF.Sin(r)) * Radius;
        }
    }

    private static Line L(float ax, float ay, float bx, float by) => new(new Vector2(ax, ay), new Vector2(bx, by));

    private static Arc A(float cx, float cy, float r, float start, float sweep) => new(new Vector2(cx, cy), r, start, sweep);

    private static readonly Stroke[] Six = { A(0.5f, 0.5f, 0.5f, 0f, 360f), A(1.1f, 0.5f, 1.1f, 180f, -68f) };

    private static readonly Stroke[][] Glyphs =
    {
        new Stroke[] { A(0.5f, 1.1f, 0.5f, 0f, 180f), A(0.5f, 0.5f, 0.5f, 180f, 180f), L(0f, 0.5f, 0f, 1.1f), L(1f, 0.5f, 1f, 1.1f) },
        new Stroke[] { L(0.6f, 0f, 0.6f, 1.6f), L(0.6f, 1.6f, 0.22f, 1.28f) },
        new Stroke[] { A(0.5f, 1.12f, 0.48f, 160f, -200f), L(0.868f, 0.811f, 0.02f, 0f), L(0.02f, 0f, 1f, 0f) },
        new Stroke[] { A(0.5f, 1.22f, 0.38f, 155f, -245f), A(0.5f, 0.43f, 0.43f, 90f, -245f), L(0.3f, 0.85f, 0.5f, 0.85f) },
        new Stroke[] { L(0.74f, 0f, 0.74f, 1.6f), L(0.74f, 1.6f, 0f, 0.46f), L(0f, 0.46f, 1f, 0.46f) },
        new Stroke[] { L(0.93f, 1.6f, 0.12f, 1.6f), L(0.12f, 1.6f, 0.1f, 0.84f), A(0.5f, 0.52f, 0.5f, 143f, -293f) },
        Six,
        new Stroke[] { L(0f, 1.6f, 1f, 1.6f), L(1f, 1.6f, 0.36f, 0f) },
        new Stroke[] { A(0.5f, 1.23f, 0.37f, 0f, 360f), A(0.5f, 0.44f, 0.44f, 0f, 360f) },
        // Nine is six turned half round.
        Array.ConvertAll(Six, s => (Stroke)new Turned(s)),
    };

    private sealed record Turned(Stroke Inner) : Stroke
    {
        public override float Distance(Vector2 p) => Inner.Distance(new Vector2(1f - p.X, GLYPH_HEIGHT - p.Y));
    }

    private static SpriteList Make()
    {
        var sprites = new Sprite?[11];
        for (int digit = 0; digit < 10; digit++) sprites[digit] = Draw("Digit" + digit, Glyphs[digit]);
        sprites[10] = Draw("DigitBlank", Array.Empty<Stroke>());
        return new SpriteList { m_Sprites = sprites };
    }

    private static Sprite Draw(string name, Stroke[] strokes)
    {
        int width = (int)MathF.Ceiling((1f + 2f * MARGIN) * PIXELS_PER_UNIT);
        int height = (int)MathF.Ceiling((GLYPH_HEIGHT + 2f * MARGIN) * PIXELS_PER_UNIT);
        var tex = new Texture2D(name, width, height) { WrapMode = TextureWrapMode.Clamp };
        float pixel = 1f / PIXELS_PER_UNIT;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel - MARGIN, (y + 0.5f) * pixel - MARGIN);
                float d = Distance(strokes, p);
                float fill = Coverage(STROKE * 0.5f - d, pixel);
                float rim = Coverage(STROKE * 0.5f + OUTLINE - d, pixel);
                float shadow = 0.45f * Coverage(STROKE * 0.5f + OUTLINE - Distance(strokes, p - ShadowOffset), pixel * 3f);
                // White fill, a touch darker towards the bottom so the digits read as raised.
                float shade = 0.84f + 0.16f * Mathf.Clamp01(p.Y / GLYPH_HEIGHT);
                var face = Color.Lerp(Rim, new Color(shade, shade, shade), fill);
                float alpha = rim + shadow * (1f - rim);
                var c = alpha > 0f ? Color.Lerp(Color.Black, face, rim / alpha) : Color.Black;
                tex.SetPixel(x, y, c.WithAlpha(alpha));
            }
        tex.Apply();
        return new Sprite(name, tex);
    }

    private static float Distance(Stroke[] strokes, Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0; i < strokes.Length; i++) d = MathF.Min(d, strokes[i].Distance(p));
        return d;
    }

    // Anti-aliased coverage of an edge at a signed distance (positive inside), over a soft width.
    private static float Coverage(float inside, float soft) => Mathf.Clamp01(inside / soft + 0.5f);
}
