using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Rendering;

public class PrimitiveDetailTests
{
    public static TheoryData<string> RoundPrimitives => new() { "Sphere", "Cylinder", "Cone" };

    private static Mesh Primitive(string name) => name switch
    {
        "Sphere" => Primitives.Sphere,
        "Cylinder" => Primitives.Cylinder,
        _ => Primitives.Cone,
    };

    /// <summary>
    /// Every coarser stand-in, at the largest size on screen it is drawn at, keeps its outline within
    /// about 3/4 of a pixel of the round shape: along the rings and meridians of a sphere, around the
    /// rings of a cylinder or cone (their sides are straight, so exact).
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundPrimitives))]
    public void Each_stand_in_keeps_its_outline_within_a_pixel_at_its_largest_size(string name)
    {
        var mesh = Primitive(name);
        int levels = 0;
        while (mesh.LowerDetail is { } coarser)
        {
            float largestPixels = mesh.LowerDetailBelowPixels;
            float error = OutlineError(coarser, name == "Sphere") * largestPixels;
            Assert.True(error <= 0.77f, $"{name} stand-in with {coarser.Indices.Length / 3} triangles is off by {error:0.00} px at {largestPixels} px");
            Assert.True(coarser.Indices.Length < mesh.Indices.Length, $"{name}: a stand-in has no fewer triangles than the mesh it stands in for");
            mesh = coarser;
            levels++;
        }
        Assert.True(levels >= 2);
    }

    /// <summary>How far inside the round shape an outline edge's middle lies, in the unit-sized mesh's units.</summary>
    private static float OutlineError(Mesh mesh, bool sphere)
    {
        float worst = 0f;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                var a = v[idx[t + e]];
                var b = v[idx[t + (e + 1) % 3]];
                bool ring = MathF.Abs(a.Y - b.Y) < 1e-5f;
                if (sphere)
                {
                    // Along a ring (same height) or a meridian (same direction around the axis, or a pole).
                    bool meridian = MathF.Abs(a.X * b.Z - a.Z * b.X) < 1e-5f && a.X * b.X + a.Z * b.Z >= -1e-6f;
                    if (!ring && !meridian) continue;
                    worst = MathF.Max(worst, a.Length() - ((a + b) * 0.5f).Length());
                }
                else if (ring)
                {
                    float radius = Radial(a);
                    if (radius < 1e-4f || MathF.Abs(radius - Radial(b)) > 1e-4f) continue;
                    worst = MathF.Max(worst, radius - Radial((a + b) * 0.5f));
                }
            }
        return worst;
    }

    private static float Radial(Vector3 p) => MathF.Sqrt(p.X * p.X + p.Z * p.Z);
}
