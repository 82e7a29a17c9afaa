using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>Triangle mesh data. Backends upload it once and again whenever <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    public Mesh(string name) { Name = name; }

    public string Name { get; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();

    /// <summary>Three indices per triangle, counterclockwise on screen when seen from the front.</summary>
    public ushort[] Indices { get; set; } = Array.Empty<ushort>();

    public int Version { get; private set; }

    /// <summary>Call after changing the arrays so backends upload them again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// A coarser stand-in that backends may draw instead when the mesh covers fewer than
    /// <see cref="LowerDetailBelowPixels"/> pixels across on screen; it may have its own stand-in.
    /// </summary>
    public Mesh? LowerDetail { get; set; }

    public float LowerDetailBelowPixels { get; set; }

    /// <summary>
    /// The local axes across which the round outline that the stand-ins coarsen lies, one unit wide (a
    /// cylinder's x and z): its size on screen is measured across them. Zero measures the whole mesh by
    /// its bounding sphere, which for a long thin shaft counts its length, not its width.
    /// </summary>
    public Vector3 RoundAcross { get; set; }

    private Vector3[]? _boundsOf;
    private int _boundsVersion;
    private Vector3 _boundsCenter;
    private float _boundsRadius;

    /// <summary>A sphere around every vertex, in the mesh's own space.</summary>
    public (Vector3 Center, float Radius) BoundingSphere
    {
        get
        {
            if (!ReferenceEquals(_boundsOf, Vertices) || _boundsVersion != Version)
            {
                _boundsOf = Vertices;
                _boundsVersion = Version;
                (_boundsCenter, _boundsRadius) = SphereAround(Vertices);
            }
            return (_boundsCenter, _boundsRadius);
        }
    }

    private static (Vector3, float) SphereAround(Vector3[] vertices)
    {
        if (vertices.Length == 0) return (Vector3.Zero, 0f);
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var center = (min + max) * 0.5f;
        float r2 = 0;
        foreach (var v in vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, center));
        return (center, MathF.Sqrt(r2));
    }

    /// <summary>An opaque per-backend handle (the uploaded copy), owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>An RGBA8 image made by code. Backends upload it again whenever <see cref="Version"/> changes.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row 0 is the bottom row; 4 bytes per pixel (r, g, b, a).</summary>
    public byte[] Pixels { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = Color.ToByte(c.R);
        Pixels[i + 1] = Color.ToByte(c.G);
        Pixels[i + 2] = Color.ToByte(c.B);
        Pixels[i + 3] = Color.ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Call after changing pixels so backends upload them again.</summary>
    public void Apply() => Version++;

    public override string ToString() => Name;
}

/// <summary>A region of a texture drawn as a sprite (world quads and UI images).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, Rect? rect = null, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public Texture2D Texture { get; }

    /// <summary>The region in pixels, origin bottom left.</summary>
    public Rect Rect { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Border in pixels (left, bottom, right, top) kept unstretched when drawn sliced.</summary>
    public Vector4 Border { get; init; }

    public override string ToString() => Name;
}
