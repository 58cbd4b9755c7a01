using System.Numerics;

namespace Snowdrift.Platform.Tweens;

/// <summary>Interpolation helpers that land exactly on both ends (0 gives a, 1 gives b).</summary>
internal static class TweenMath
{
    public static float Lerp(float a, float b, float k) => (a * (1f - k)) + (b * k);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float k) => (a * (1f - k)) + (b * k);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float k) => (a * (1f - k)) + (b * k);

    /// <summary>The shortest turn of <paramref name="q"/> as an axis and an angle in radians (0..pi).</summary>
    public static void ToAxisAngle(Quaternion q, out Vector3 axis, out float radians)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f)
        {
            q = -q;
        }
        float w = Math.Clamp(q.W, -1f, 1f);
        radians = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - (w * w)));
        axis = s < 1e-6f ? Vector3.UnitX : new Vector3(q.X, q.Y, q.Z) / s;
    }

    /// <summary>
    /// From <paramref name="from"/> towards <paramref name="to"/> the shortest way, <paramref name="k"/>
    /// times the turn between them (k may leave 0..1: overshooting eases, incremental loops).
    /// </summary>
    public static Quaternion Turn(Quaternion from, Quaternion to, float k)
    {
        if (k == 0f)
        {
            return from;
        }
        if (k == 1f)
        {
            return to;
        }
        TurnBetween(from, to, out Vector3 axis, out float radians);
        return Turn(from, axis, radians, k);
    }

    /// <summary>The shortest turn from <paramref name="from"/> to <paramref name="to"/>, as an axis and an angle in radians.</summary>
    public static void TurnBetween(Quaternion from, Quaternion to, out Vector3 axis, out float radians) =>
        ToAxisAngle(Quaternion.Inverse(from) * to, out axis, out radians);

    /// <summary><paramref name="from"/> turned <paramref name="k"/> times a turn found by <see cref="TurnBetween"/>.</summary>
    public static Quaternion Turn(Quaternion from, Vector3 axis, float radians, float k) =>
        k == 0f ? from : from * Quaternion.CreateFromAxisAngle(axis, radians * k);

    /// <summary>Height of a hop curve at <paramref name="x"/> hops done (0 on the ground between hops, 1 at each top).</summary>
    public static float Hop(float x, int hops)
    {
        if (x <= 0f || x >= hops)
        {
            return 0f;
        }
        float f = x - MathF.Floor(x);
        return 4f * f * (1f - f);
    }
}
