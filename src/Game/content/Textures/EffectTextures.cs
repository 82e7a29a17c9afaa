using MergeLanes.Engine;

/// <summary>Small images for particles, drawn in code once per process (the soft round dot is the renderer's own).</summary>
internal static class EffectTextures
{
    private static readonly Lazy<Texture2D> s_coin = new(MakeCoin);
    private static readonly Lazy<Texture2D> s_star = new(MakeStar);
    private static readonly Lazy<Texture2D> s_strip = new(MakeStrip);

    /// <summary>A gold coin with a darker rim and a shine.</summary>
    internal static Texture2D Coin => s_coin.Value;

    /// <summary>A white four-pointed sparkle with a glow, tinted by the particle colour.</summary>
    internal static Texture2D Star => s_star.Value;

    /// <summary>A white paper strip twice as wide as high, for confetti.</summary>
    internal static Texture2D Strip => s_strip.Value;

    private static Texture2D MakeCoin()
    {
        const int n = 32;
        var tex = new Texture2D("Coin", n, n);
        var face = new Color(1f, 0.82f, 0.2f);
        var rim = new Color(0.8f, 0.52f, 0.08f);
        var shine = new Color(1f, 0.97f, 0.75f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Mathf.Clamp01((1f - r) * n * 0.5f);
                var c = r > 0.78f ? rim : face;
                // A highlight toward the top left and an inner ring make it read as a coin, not a dot.
                float hl = Mathf.Clamp01(1f - MathF.Sqrt((dx + 0.35f) * (dx + 0.35f) + (dy - 0.35f) * (dy - 0.35f)) / 0.35f);
                c = Color.Lerp(c, shine, hl * 0.8f);
                if (r > 0.55f && r < 0.62f) c = Color.Lerp(c, rim, 0.6f);
                tex.SetPixel(x, y, c.WithAlpha(alpha));
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D MakeStar()
    {
        const int n = 32;
        var tex = new Texture2D("Sparkle", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = MathF.Abs((x + 0.5f) / n * 2f - 1f), dy = MathF.Abs((y + 0.5f) / n * 2f - 1f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float rays = MathF.Max(Mathf.Clamp01(1f - dx * 7f) * Mathf.Clamp01(1f - dy), Mathf.Clamp01(1f - dy * 7f) * Mathf.Clamp01(1f - dx));
                float glow = Mathf.Clamp01(1f - r * 1.6f);
                float a = Mathf.Clamp01(rays + glow * glow);
                tex.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D MakeStrip()
    {
        const int n = 16;
        var tex = new Texture2D("ConfettiStrip", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool inside = y >= 4 && y < 12;
                float shade = 0.85f + 0.15f * (y - 4) / 8f;
                tex.SetPixel(x, y, inside ? new Color(shade, shade, shade, 1f) : Color.Clear);
            }
        tex.Apply();
        return tex;
    }
}
