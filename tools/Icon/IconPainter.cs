/*
 * Computes an RGBA picture pixel by pixel from shapes placed in a fixed 256-unit square. Paint
 * maps each pixel centre into that square, gets a signed distance to a shape's edge, turns it into
 * coverage with Cover and lays the colour on the running result with Over. Later shapes hide
 * earlier ones, so the order of the calls is the stacking order.
 */
using System.Numerics;

namespace MergeLanes.Icon;

/// <summary>
/// The game's icon, drawn from shapes: a road of lanes running up a blue tile, two level-1 units at its foot
/// and the stronger unit they merge into, with a level-up chevron. Edges are smoothed by their distance.
/// </summary>
public static class IconPainter
{
    private static readonly Vector4 TileTop = Rgb(0x1B, 0x33, 0x55), TileBottom = Rgb(0x2F, 0x72, 0xB0);
    private static readonly Vector4 Road = Rgb(0x55, 0x5D, 0x6B), RoadLine = Rgb(0xD9, 0xDE, 0xE6);
    private static readonly Vector4 Recruit = Rgb(0x4F, 0xA8, 0xFF), Merged = Rgb(0xF4, 0xB8, 0x30);
    private static readonly Vector4 Ring = Rgb(0xFF, 0xFF, 0xFF), MergedRing = Rgb(0x9A, 0x5B, 0x0A);

    /// <summary>
    /// Rows run from the top, four bytes R, G, B, A per pixel, which is the layout PngWriter.Write
    /// takes.
    /// </summary>
    public static byte[] Paint(int size)
    {
        var pixels = new byte[size * size * 4];
        float s = size / 256f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Work in a 256-unit square whatever the size, sampling pixel centres.
                var p = new Vector2((x + 0.5f) / s, (y + 0.5f) / s);
                // One output pixel measured in units of the square, so edges stay one pixel soft:
                // at size 64, s is 0.25 and aa is 4.
                float aa = 1f / s;
                var c = Vector4.Zero;
                c = Over(c, Vector4.Lerp(TileTop, TileBottom, p.Y / 256f), Cover(RoundedBox(p, new Vector2(128, 128), new Vector2(124, 124), 44), aa));
                c = Over(c, Road, Cover(Trapezoid(p, 232, 28, 36, 220, 100, 156), aa));
                for (int lane = 1; lane < 3; lane++)
                {
                    // Dashes along the lane borders, narrowing with the road.
                    for (float t = 0.06f; t < 0.95f; t += 0.16f)
                    {
                        float yy = 232 - t * 204;
                        // Half the road's width runs from 92 at t = 0 to 28 at t = 1, and the lane
                        // borders sit at its thirds, 97.3 and 158.7 at the foot. These numbers
                        // repeat those of the Trapezoid call, so change both together.
                        float half = (220 - 36) / 2f + t * ((156 - 100) / 2f - (220 - 36) / 2f);
                        float xx = 128 - half + lane * (2 * half / 3f);
                        c = Over(c, RoadLine with { W = 0.8f }, Cover(RoundedBox(p, new Vector2(xx, yy), new Vector2(2.2f - t, 9 - 4 * t), 1), aa));
                    }
                }
                c = Unit(c, p, new Vector2(72, 200), 27, Recruit, Ring, aa);
                c = Unit(c, p, new Vector2(184, 200), 27, Recruit, Ring, aa);
                c = Unit(c, p, new Vector2(128, 112), 48, Merged, MergedRing, aa);
                c = Over(c, Ring, Cover(Chevron(p, new Vector2(128, 104), 22, 7), aa));
                c = Over(c, Ring, Cover(Chevron(p, new Vector2(128, 130), 22, 7), aa));

                int i = (y * size + x) * 4;
                pixels[i] = ToByte(c.X);
                pixels[i + 1] = ToByte(c.Y);
                pixels[i + 2] = ToByte(c.Z);
                pixels[i + 3] = ToByte(c.W);
            }
        }
        return pixels;
    }

    private static Vector4 Unit(Vector4 c, Vector2 p, Vector2 centre, float radius, Vector4 fill, Vector4 ring, float aa)
    {
        float d = Vector2.Distance(p, centre) - radius;
        // The shadow goes down first, 5 units lower and with an edge four times as soft, so ring
        // and fill leave only its rim showing.
        c = Over(c, new Vector4(0, 0, 0, 0.25f), Cover(Vector2.Distance(p, centre + new Vector2(0, 5)) - radius, aa * 4));
        c = Over(c, ring, Cover(d, aa));
        // Adding to the distance shrinks the disc: at radius 27 a ring about 3.8 units wide stays
        // visible.
        return Over(c, fill, Cover(d + radius * 0.14f, aa));
    }

    // Signed distances: negative inside.
    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Trapezoid(Vector2 p, float bottomY, float topY, float bottomLeft, float bottomRight, float topLeft, float topRight)
    {
        // Outside the height range t is clamped, so the sides continue straight up or down and dy
        // decides.
        float t = Math.Clamp((bottomY - p.Y) / (bottomY - topY), 0f, 1f);
        float left = bottomLeft + t * (topLeft - bottomLeft), right = bottomRight + t * (topRight - bottomRight);
        float dx = MathF.Max(left - p.X, p.X - right);
        float dy = MathF.Max(topY - p.Y, p.Y - bottomY);
        return MathF.Max(dx, dy);
    }

    private static float Chevron(Vector2 p, Vector2 tip, float arm, float thickness)
    {
        var d = p - tip;
        d.X = MathF.Abs(d.X);
        // One arm from the tip down and out at 45 degrees, mirrored.
        var dir = Vector2.Normalize(new Vector2(1, 1));
        // Clamping to the arm measures to a segment instead of an endless line, which also rounds
        // the ends.
        float along = Math.Clamp(Vector2.Dot(d, dir), 0f, arm);
        return Vector2.Distance(d, dir * along) - thickness / 2f;
    }

    /// <summary>
    /// An edge through the sample gives 0.5; half of aa inside gives 1, half of aa outside gives 0.
    /// </summary>
    private static float Cover(float distance, float aa) => Math.Clamp(0.5f - distance / aa, 0f, 1f);

    private static Vector4 Over(Vector4 under, Vector4 colour, float coverage)
    {
        float a = colour.W * coverage;
        float outA = a + under.W * (1 - a);
        // Colours are not premultiplied, so the sum below is divided by outA; this return avoids 0
        // / 0 and keeps the tile's outer corners transparent.
        if (outA <= 0f) return Vector4.Zero;
        var rgb = (new Vector3(colour.X, colour.Y, colour.Z) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - a)) / outA;
        return new Vector4(rgb, outA);
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
