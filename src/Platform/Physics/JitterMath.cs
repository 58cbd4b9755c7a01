using System.Numerics;
using Jitter2.LinearMath;

namespace Snowdrift.Platform.Physics;

/// <summary>Conversions between System.Numerics and Jitter's types.</summary>
internal static class JitterMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear map that first scales by <paramref name="scale"/>, then rotates by <paramref name="rotation"/>.</summary>
    public static JMatrix RotateScale(Quaternion rotation, Vector3 scale)
    {
        JMatrix r = JMatrix.CreateFromQuaternion(ToJ(rotation));
        JMatrix s = JMatrix.CreateScale(scale.X, scale.Y, scale.Z);
        return JMatrix.Multiply(r, s);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Each component's absolute value, at least <paramref name="min"/>, so that no shape collapses to nothing.</summary>
    public static Vector3 AbsAtLeast(Vector3 v, float min) =>
        new(MathF.Max(MathF.Abs(v.X), min), MathF.Max(MathF.Abs(v.Y), min), MathF.Max(MathF.Abs(v.Z), min));
}
