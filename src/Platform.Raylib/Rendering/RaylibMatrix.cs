using System.Numerics;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// Matrices between the engine's System.Numerics row-vector convention and the window library's,
/// which reads the same sixteen floats as the transposed (column-vector) matrix.
/// </summary>
internal static class RaylibMatrix
{
    /// <summary>The library's form of a row-vector matrix.</summary>
    public static Matrix4x4 From(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>An OpenGL orthographic projection (depth -1..1), row-vector convention.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M33 = -2f / (far - near);
        m.M41 = -(right + left) / (right - left);
        m.M42 = -(top + bottom) / (top - bottom);
        m.M43 = -(far + near) / (far - near);
        return m;
    }
}
