using System.Numerics;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// One camera's view for the draw list: whether a mesh's bounding sphere can be seen at all (the six
/// planes of the view volume), and which of its levels of detail fits its size on screen.
/// </summary>
internal sealed class ViewVolume
{
    private readonly Vector4[] _planes = new Vector4[6];
    private Vector3 _position, _forward;
    private float _pixelsPerUnit;
    private bool _orthographic;

    public void Set(Camera camera, float aspect, int viewportHeight)
    {
        var m = camera.ViewMatrix * camera.ProjectionMatrix(aspect);
        // Row vectors: clip = (p, 1) × M, so each clip coordinate is a dot product with a column of M.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = Normalized(w + x);
        _planes[1] = Normalized(w - x);
        _planes[2] = Normalized(w + y);
        _planes[3] = Normalized(w - y);
        _planes[4] = Normalized(w + z);
        _planes[5] = Normalized(w - z);
        _position = camera.Transform.Position;
        _forward = camera.Transform.Forward;
        _orthographic = camera.Orthographic;
        float halfHeight = camera.Orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        _pixelsPerUnit = viewportHeight > 0 && halfHeight > 0 ? viewportHeight * 0.5f / halfHeight : 0f;
    }

    /// <summary>The mesh to draw for a renderer at this transform, or null when it lies wholly outside the view; with its bounding radius in the world.</summary>
    public Mesh? Choose(Mesh mesh, in Matrix4x4 localToWorld, out float radius)
    {
        var (localCenter, localRadius) = mesh.BoundingSphere;
        var center = Vector3.Transform(localCenter, localToWorld);
        float scale = MathF.Sqrt(MathF.Max(
            MathF.Max(LengthSquared(localToWorld.M11, localToWorld.M12, localToWorld.M13), LengthSquared(localToWorld.M21, localToWorld.M22, localToWorld.M23)),
            LengthSquared(localToWorld.M31, localToWorld.M32, localToWorld.M33)));
        radius = localRadius * scale;
        for (int i = 0; i < _planes.Length; i++)
        {
            var p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return null;
        }
        if (_pixelsPerUnit <= 0 || mesh.LowerDetail is null) return mesh;
        float distance = _orthographic ? 1f : Vector3.Dot(center - _position, _forward);
        if (distance <= 0) return mesh;
        float across = mesh.RoundAcross == Vector3.Zero ? 2f * radius : Across(mesh.RoundAcross, localToWorld);
        float pixels = across * _pixelsPerUnit / distance;
        while (mesh.LowerDetail is { } coarser && pixels < mesh.LowerDetailBelowPixels) mesh = coarser;
        return mesh;
    }

    /// <summary>The widest the given local axes (each one unit) are in the world.</summary>
    private static float Across(Vector3 axes, in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        MathF.Max(axes.X * LengthSquared(m.M11, m.M12, m.M13), axes.Y * LengthSquared(m.M21, m.M22, m.M23)),
        axes.Z * LengthSquared(m.M31, m.M32, m.M33)));

    private static float LengthSquared(float x, float y, float z) => x * x + y * y + z * z;

    private static Vector4 Normalized(Vector4 plane)
    {
        float length = MathF.Sqrt(plane.X * plane.X + plane.Y * plane.Y + plane.Z * plane.Z);
        return length > 0 ? plane / length : plane;
    }
}
