using System.Runtime.CompilerServices;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// The part of a sprite that has any opacity, as fractions of its region, found once per texture
/// version. Drawing only that part gives the same pixels (the rest blends in nothing) for fewer:
/// a frame drawn with wide transparent margins costs a software rasteriser the whole quad.
/// One texel of margin is kept so that filtering at the edge still reads the transparent neighbours.
/// </summary>
internal static class SpriteTrim
{
    internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    }

    private sealed class Entry
    {
        public int Version = -1;
        public Box Box;
    }

    private static readonly ConditionalWeakTable<Sprite, Entry> s_entries = new();

    public static Box Of(Sprite sprite)
    {
        var entry = s_entries.GetValue(sprite, static _ => new Entry());
        if (entry.Version != sprite.Texture.Version)
        {
            entry.Version = sprite.Texture.Version;
            entry.Box = Measure(sprite);
        }
        return entry.Box;
    }

    private static Box Measure(Sprite sprite)
    {
        var texture = sprite.Texture;
        var rect = sprite.Rect;
        int x0 = Math.Max(0, (int)MathF.Floor(rect.X)), y0 = Math.Max(0, (int)MathF.Floor(rect.Y));
        int x1 = Math.Min(texture.Width, (int)MathF.Ceiling(rect.X + rect.Width));
        int y1 = Math.Min(texture.Height, (int)MathF.Ceiling(rect.Y + rect.Height));
        if (rect.Width <= 0 || rect.Height <= 0 || x1 <= x0 || y1 <= y0) return new Box(0, 0, 1, 1);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        var pixels = texture.Pixels;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (pixels[(y * texture.Width + x) * 4 + 3] == 0) continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        if (maxX < 0) return new Box(0, 0, 0, 0);
        float left = Math.Max(rect.X, minX - 1), right = Math.Min(rect.X + rect.Width, maxX + 2);
        float bottom = Math.Max(rect.Y, minY - 1), top = Math.Min(rect.Y + rect.Height, maxY + 2);
        return new Box((left - rect.X) / rect.Width, (bottom - rect.Y) / rect.Height, (right - rect.X) / rect.Width, (top - rect.Y) / rect.Height);
    }
}
