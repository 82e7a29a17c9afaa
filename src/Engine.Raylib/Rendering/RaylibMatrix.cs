using System.Numerics;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// The engine's matrices use the row-vector convention (v × M, translation in the fourth row);
/// Raylib-cs hands Raylib's column-vector matrices over as System.Numerics values with the
/// translation in the fourth column. The same transform is therefore the transpose.
/// </summary>
public static class RaylibMatrix
{
    public static Matrix4x4 From(Matrix4x4 engine) => Matrix4x4.Transpose(engine);
}
