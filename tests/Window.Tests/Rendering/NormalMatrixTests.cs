/*
 * Checks LitShader.NormalMatrix against Matrix4x4.Invert. A theory sends three unit normals
 * through the returned rows and through the rows of the inverse, for a set of named transforms,
 * and compares the results. Both are normalized first, so the matrix may differ from the inverse
 * transpose by a positive factor but not by sign. A fact covers a transform that has no inverse.
 */
using System.Numerics;
using MergeLanes.Engine.RaylibBackend.Rendering;

namespace MergeLanes.Window.Tests.Rendering;

/// <summary>The normal matrix each instance brings: the direction of the inverse transpose under any transform, mirroring ones too.</summary>
public sealed class NormalMatrixTests
{
    /// <summary>
    /// The mirrored case has determinant -1 * 2 * 0.5 = -1, so rows that lose the sign of the
    /// determinant would point normals backwards and fail.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Transforms => new()
    {
        { "stretched", Matrix4x4.CreateScale(0.4f, 0.45f, 0.28f) },
        { "stretched, turned and moved", Matrix4x4.CreateScale(3f, 0.1f, 1f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f) * Matrix4x4.CreateTranslation(5f, -2f, 9f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 2f, 0.5f) * Matrix4x4.CreateRotationZ(0.3f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Takes_normals_where_the_inverse_transpose_does(string name, Matrix4x4 transform)
    {
        Assert.True(Matrix4x4.Invert(transform, out var inverse), name);
        var (x, y, z) = LitShader.NormalMatrix(transform);
        var normals = new[] { Vector3.UnitX, -Vector3.UnitY, Vector3.Normalize(new Vector3(1f, 2f, -3f)) };
        foreach (var n in normals)
        {
            var got = Vector3.Normalize(new Vector3(Vector3.Dot(x, n), Vector3.Dot(y, n), Vector3.Dot(z, n)));
            // Row vectors: a normal goes to the world times the transpose of the inverse.
            var expected = Vector3.Normalize(new Vector3(Vector3.Dot(Row(inverse, 0), n), Vector3.Dot(Row(inverse, 1), n), Vector3.Dot(Row(inverse, 2), n)));
            Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{name}: {n} went to {got}, expected {expected}");
        }
    }

    [Fact]
    public void A_flattened_transform_gives_no_normal_rather_than_a_broken_one()
    {
        // Two zero scales make the determinant 0, so no inverse exists; the rows must be exactly
        // zero, and NaN or infinity would fail the equality.
        var (x, y, z) = LitShader.NormalMatrix(Matrix4x4.CreateScale(1f, 0f, 0f));
        Assert.All(new[] { x, y, z }, row => Assert.Equal(Vector3.Zero, row));
    }

    private static Vector3 Row(Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };
}
