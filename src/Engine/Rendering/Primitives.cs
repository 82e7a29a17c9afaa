using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>
/// Shared primitive meshes, unit sized and centred on the origin, built once per process.
/// Triangles wind counterclockwise on screen when seen from outside, which is OpenGL's default
/// front face under the engine's projection (the math cross product of the edges points inward).
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> s_cube = new(() => BuildCube());
    private static readonly Lazy<Mesh> s_plane = new(() => BuildPlane());
    private static readonly Lazy<Mesh> s_quad = new(() => BuildQuad());
    private static readonly Lazy<Mesh> s_sphere = new(() => WithLowerDetail(
        (BuildSphere(16, 12), 60f), (BuildSphere(14, 7), 44f), (BuildSphere(12, 6), 30.5f), (BuildSphere(10, 5), 20f), (BuildSphere(8, 4), 11f),
        (BuildSphere(6, 3), 5f), (BuildSphere(4, 2), 0f)));
    private static readonly Lazy<Mesh> s_cylinder = new(() => AcrossXz(WithLowerDetail(
        (BuildCylinder(20, 1f, 1f, "Cylinder"), 78f), (BuildCylinder(16, 1f, 1f, "Cylinder"), 44f), (BuildCylinder(12, 1f, 1f, "Cylinder"), 30.5f),
        (BuildCylinder(10, 1f, 1f, "Cylinder"), 19f), (BuildCylinder(8, 1f, 1f, "Cylinder"), 11f), (BuildCylinder(6, 1f, 1f, "Cylinder"), 5f),
        (BuildCylinder(4, 1f, 1f, "Cylinder"), 0f))));
    private static readonly Lazy<Mesh> s_cone = new(() => AcrossXz(WithLowerDetail(
        (BuildCylinder(20, 1f, 0f, "Cone"), 78f), (BuildCylinder(16, 1f, 0f, "Cone"), 44f), (BuildCylinder(12, 1f, 0f, "Cone"), 30.5f),
        (BuildCylinder(10, 1f, 0f, "Cone"), 19f), (BuildCylinder(8, 1f, 0f, "Cone"), 11f), (BuildCylinder(6, 1f, 0f, "Cone"), 5f),
        (BuildCylinder(4, 1f, 0f, "Cone"), 0f))));

    /// <summary>A 1×1×1 box.</summary>
    public static Mesh Cube => s_cube.Value;

    /// <summary>A 1×1 square in the x-z plane facing up (+y).</summary>
    public static Mesh Plane => s_plane.Value;

    /// <summary>A 1×1 square in the x-y plane facing back (−z, toward a camera looking forward).</summary>
    public static Mesh Quad => s_quad.Value;

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => s_sphere.Value;

    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    public static Mesh Cylinder => s_cylinder.Value;

    /// <summary>A cone of base diameter 1 and height 1 along y, tip up.</summary>
    public static Mesh Cone => s_cone.Value;

    /// <summary>
    /// Chains meshes from fine to coarse: each is drawn down to its size in pixels across, below which
    /// the next stands in. The sizes keep a silhouette's corners within about 3/4 of a pixel of the round shape.
    /// A sphere's stand-ins have rings as far apart as their segments around: its outline across the poles
    /// is then as round as around them, and finer rings would only add triangles.
    /// </summary>
    private static Mesh WithLowerDetail(params (Mesh Mesh, float DownToPixels)[] levels)
    {
        for (int i = 0; i + 1 < levels.Length; i++)
        {
            levels[i].Mesh.LowerDetail = levels[i + 1].Mesh;
            levels[i].Mesh.LowerDetailBelowPixels = levels[i].DownToPixels;
        }
        return levels[0].Mesh;
    }

    /// <summary>A cylinder's or cone's roundness lies around its axis: its levels are chosen by its width on screen, not its length.</summary>
    private static Mesh AcrossXz(Mesh finest)
    {
        for (var m = finest; m is not null; m = m.LowerDetail) m.RoundAcross = new Vector3(1f, 0f, 1f);
        return finest;
    }

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<ushort> I = new();

        public ushort Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p);
            N.Add(n);
            U.Add(uv);
            return (ushort)(V.Count - 1);
        }

        /// <summary>Adds a triangle, turning it so that it winds counterclockwise seen from its outside.</summary>
        public void Triangle(ushort a, ushort b, ushort c, Vector3 outward)
        {
            var normal = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // x right, y up, z forward: a triangle counterclockwise on screen has cross(b-a, c-a) pointing away from the viewer.
            if (Vector3.Dot(normal, outward) > 0) (b, c) = (c, b);
            I.Add(a);
            I.Add(b);
            I.Add(c);
        }

        public void QuadFace(Vector3 center, Vector3 right, Vector3 up, Vector3 normal)
        {
            var a = Vertex(center - right - up, normal, new Vector2(0, 0));
            var b = Vertex(center + right - up, normal, new Vector2(1, 0));
            var c = Vertex(center + right + up, normal, new Vector2(1, 1));
            var d = Vertex(center - right + up, normal, new Vector2(0, 1));
            Triangle(a, b, c, normal);
            Triangle(a, c, d, normal);
        }

        public Mesh Build(string name) => new(name)
        {
            Vertices = V.ToArray(),
            Normals = N.ToArray(),
            Uvs = U.ToArray(),
            Indices = I.ToArray(),
        };
    }

    private static Mesh BuildCube()
    {
        var b = new Builder();
        var h = 0.5f;
        b.QuadFace(new(0, 0, h), new(-h, 0, 0), new(0, h, 0), Vector3.UnitZ);
        b.QuadFace(new(0, 0, -h), new(h, 0, 0), new(0, h, 0), -Vector3.UnitZ);
        b.QuadFace(new(h, 0, 0), new(0, 0, h), new(0, h, 0), Vector3.UnitX);
        b.QuadFace(new(-h, 0, 0), new(0, 0, -h), new(0, h, 0), -Vector3.UnitX);
        b.QuadFace(new(0, h, 0), new(h, 0, 0), new(0, 0, h), Vector3.UnitY);
        b.QuadFace(new(0, -h, 0), new(h, 0, 0), new(0, 0, -h), -Vector3.UnitY);
        return b.Build("Cube");
    }

    private static Mesh BuildPlane()
    {
        var b = new Builder();
        b.QuadFace(Vector3.Zero, new(0.5f, 0, 0), new(0, 0, 0.5f), Vector3.UnitY);
        return b.Build("Plane");
    }

    private static Mesh BuildQuad()
    {
        var b = new Builder();
        b.QuadFace(Vector3.Zero, new(0.5f, 0, 0), new(0, 0.5f, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    private static Mesh BuildSphere(int slices, int stacks)
    {
        var b = new Builder();
        for (int st = 0; st <= stacks; st++)
        {
            float phi = MathF.PI * st / stacks;
            for (int sl = 0; sl <= slices; sl++)
            {
                float theta = 2 * MathF.PI * sl / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n, new Vector2(sl / (float)slices, 1 - st / (float)stacks));
            }
        }
        int row = slices + 1;
        for (int st = 0; st < stacks; st++)
            for (int sl = 0; sl < slices; sl++)
            {
                ushort a = (ushort)(st * row + sl), c = (ushort)(a + row);
                var outward = b.V[a] + b.V[c + 1];
                if (st != 0) b.Triangle(a, (ushort)(a + 1), (ushort)(c + 1), outward);
                if (st != stacks - 1) b.Triangle(a, (ushort)(c + 1), c, outward);
            }
        return b.Build("Sphere");
    }

    private static Mesh BuildCylinder(int slices, float bottomDiameter, float topDiameter, string name)
    {
        var b = new Builder();
        float rb = bottomDiameter * 0.5f, rt = topDiameter * 0.5f;
        float slope = rb - rt; // outward tilt of the side normal per unit height
        for (int i = 0; i <= slices; i++)
        {
            float a = 2 * MathF.PI * i / slices;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.Vertex(dir * rb + new Vector3(0, -0.5f, 0), n, new Vector2(i / (float)slices, 0));
            b.Vertex(dir * rt + new Vector3(0, 0.5f, 0), n, new Vector2(i / (float)slices, 1));
        }
        for (int i = 0; i < slices; i++)
        {
            ushort p = (ushort)(i * 2);
            var outward = b.N[p] + b.N[p + 2];
            b.Triangle(p, (ushort)(p + 2), (ushort)(p + 3), outward);
            if (rt > 0) b.Triangle(p, (ushort)(p + 3), (ushort)(p + 1), outward);
        }
        void Cap(float y, float r, Vector3 normal)
        {
            if (r <= 0) return;
            ushort center = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            ushort first = (ushort)b.V.Count;
            for (int i = 0; i <= slices; i++)
            {
                float a = 2 * MathF.PI * i / slices;
                b.Vertex(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), normal, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            for (int i = 0; i < slices; i++) b.Triangle(center, (ushort)(first + i), (ushort)(first + i + 1), normal);
        }
        Cap(-0.5f, rb, -Vector3.UnitY);
        Cap(0.5f, rt, Vector3.UnitY);
        return b.Build(name);
    }
}
