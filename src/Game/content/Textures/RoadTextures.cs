using MergeLanes.Engine;

/// <summary>The road's textures, drawn by code once per process. Pixel rows run along the road (v), columns across it (u).</summary>
internal static class RoadTextures
{
    /// <summary>Pixels per world unit across the road strip.</summary>
    internal const int PIXELS_PER_UNIT = 32;

    /// <summary>World length of one repeat of the strip texture along the road.</summary>
    internal const float STRIP_LOOP = 2f;

    private static readonly Lazy<Texture2D> s_strip = new(MakeStrip);
    private static readonly Lazy<Texture2D> s_kerb = new(MakeKerb);
    private static readonly Lazy<Texture2D> s_arrow = new(MakeArrow);
    private static readonly Lazy<Texture2D> s_banner = new(() => MakeChequer("GoalBanner", 16, 2, 8));
    private static readonly Lazy<Texture2D> s_finishLine = new(() => MakeChequer("FinishLine", 20, 2, 8));

    internal static Texture2D Strip => s_strip.Value;
    internal static Texture2D Kerb => s_kerb.Value;
    internal static Texture2D Arrow => s_arrow.Value;
    internal static Texture2D Banner => s_banner.Value;
    internal static Texture2D FinishLine => s_finishLine.Value;

    private static readonly Color Asphalt = new(0.36f, 0.37f, 0.40f);
    private static readonly Color Dirt = new(0.62f, 0.50f, 0.34f);
    private static readonly Color Paint = new(0.96f, 0.96f, 0.92f);

    /// <summary>
    /// The strip is <see cref="MainStageRoad.STRIP_WIDTH"/> units wide: five asphalt lanes one unit wide with
    /// dashed lines between them and solid lines at their outer edges, and a dirt shoulder on each side.
    /// </summary>
    private static Texture2D MakeStrip()
    {
        int width = (int)(MainStageRoad.STRIP_WIDTH * PIXELS_PER_UNIT);
        int height = (int)(STRIP_LOOP * PIXELS_PER_UNIT);
        var tex = new Texture2D("RoadStrip", width, height);
        float half = MainStageRoad.STRIP_WIDTH * 0.5f;
        float lanesHalf = GameMain.CELL_X * 0.5f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / PIXELS_PER_UNIT - half;
                float v = (y + 0.5f) / PIXELS_PER_UNIT;
                float grain = Noise(x, y) * 0.06f - 0.03f;
                Color c;
                if (MathF.Abs(u) > lanesHalf) c = Shade(Dirt, grain * 2f);
                else c = Shade(Asphalt, grain);
                float edge = MathF.Abs(MathF.Abs(u) - lanesHalf);
                if (edge < 0.05f) c = Paint;
                // Dashes between the lanes, half a repeat long, so one dash and one gap per repeat.
                float lane = u + lanesHalf;
                float toLine = MathF.Abs(lane - MathF.Round(lane));
                bool inner = MathF.Round(lane) > 0f && MathF.Round(lane) < GameMain.CELL_X;
                if (inner && toLine < 0.035f && v > STRIP_LOOP * 0.25f && v < STRIP_LOOP * 0.75f) c = Paint;
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Red and white blocks along the road, one of each per world unit.</summary>
    private static Texture2D MakeKerb()
    {
        var tex = new Texture2D("Kerb", 4, 32) { FilterMode = FilterMode.Point };
        var red = new Color(0.85f, 0.18f, 0.16f);
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
                tex.SetPixel(x, y, y < tex.Height / 2 ? red : Color.White);
        tex.Apply();
        return tex;
    }

    /// <summary>A white arrow pointing up the texture (along +v, the way the lanes run), on a clear ground.</summary>
    private static Texture2D MakeArrow()
    {
        const int n = 64;
        var tex = new Texture2D("LaneArrow", n, n);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n - 0.5f, v = (y + 0.5f) / n;
                bool shaft = MathF.Abs(u) < 0.11f && v > 0.08f && v < 0.6f;
                bool head = v >= 0.5f && v < 0.94f && MathF.Abs(u) < (0.94f - v) * 0.85f;
                tex.SetPixel(x, y, shaft || head ? Paint.WithAlpha(0.92f) : Color.Clear);
            }
        }
        tex.Apply();
        return tex;
    }

    private static Texture2D MakeChequer(string name, int columns, int rows, int cell)
    {
        var tex = new Texture2D(name, columns * cell, rows * cell) { FilterMode = FilterMode.Point };
        var dark = new Color(0.08f, 0.08f, 0.10f);
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
                tex.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? Color.White : dark);
        tex.Apply();
        return tex;
    }

    private static Color Shade(Color c, float d) => new(Mathf.Clamp01(c.R + d), Mathf.Clamp01(c.G + d), Mathf.Clamp01(c.B + d), c.A);

    // A fixed hash rather than the game's seeded random, so drawing the road does not shift gameplay's draws.
    private static float Noise(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
