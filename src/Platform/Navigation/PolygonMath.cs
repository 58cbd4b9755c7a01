using System.Numerics;

namespace Snowdrift.Platform.Navigation;

/// <summary>Plane geometry on the ground (x, z as a 2D point), without allocation where it runs per frame.</summary>
internal static class PolygonMath
{
    public static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    /// <summary>The convex hull of the points, counter-clockwise in (x, z); fewer than three points give what there is.</summary>
    public static Vector2[] ConvexHull(List<Vector2> points)
    {
        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (points.Count < 3)
        {
            return points.ToArray();
        }
        var hull = new Vector2[points.Count * 2];
        int k = 0;
        for (int i = 0; i < points.Count; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f)
            {
                k--;
            }
            hull[k++] = points[i];
        }
        for (int i = points.Count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f)
            {
                k--;
            }
            hull[k++] = points[i];
        }
        Array.Resize(ref hull, Math.Max(0, k - 1));
        return hull;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    /// <summary>Parity test: inside an odd number of rings (outer outlines and holes alike).</summary>
    public static bool Contains(Vector2[][] rings, Vector2 p)
    {
        bool inside = false;
        for (int r = 0; r < rings.Length; r++)
        {
            if (InRing(rings[r], p))
            {
                inside = !inside;
            }
        }
        return inside;
    }

    public static bool InRing(Vector2[] ring, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            Vector2 a = ring[i];
            Vector2 b = ring[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>The point on any ring's edges nearest to <paramref name="p"/>; false when there are no edges.</summary>
    public static bool NearestOnEdges(Vector2[][] rings, Vector2 p, out Vector2 nearest)
    {
        nearest = p;
        float best = float.PositiveInfinity;
        for (int r = 0; r < rings.Length; r++)
        {
            Vector2[] ring = rings[r];
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            {
                Vector2 c = ClosestOnSegment(ring[j], ring[i], p);
                float d = Vector2.DistanceSquared(c, p);
                if (d < best)
                {
                    best = d;
                    nearest = c;
                }
            }
        }
        return best < float.PositiveInfinity;
    }

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        if (len <= 1e-20f)
        {
            return a;
        }
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Distance from <paramref name="p"/> to the nearest edge of the ring.</summary>
    public static float DistanceToRing(Vector2[] ring, Vector2 p)
    {
        float best = float.PositiveInfinity;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            best = MathF.Min(best, Vector2.DistanceSquared(ClosestOnSegment(ring[j], ring[i], p), p));
        }
        return MathF.Sqrt(best);
    }
}
