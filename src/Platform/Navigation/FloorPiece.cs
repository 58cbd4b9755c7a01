using System.Numerics;

namespace Snowdrift.Platform.Navigation;

/// <summary>One floor collider's outline on the ground and the height of its top.</summary>
internal sealed class FloorPiece
{
    public FloorPiece(Vector2[][] rings, float top)
    {
        Rings = rings;
        Top = top;
        Vector2 min = new(float.PositiveInfinity);
        Vector2 max = new(float.NegativeInfinity);
        foreach (Vector2[] ring in rings)
        {
            foreach (Vector2 p in ring)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        Min = min;
        Max = max;
    }

    /// <summary>Outline rings in (x, z); a mesh floor may have several.</summary>
    public Vector2[][] Rings { get; }

    public float Top { get; }

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    /// <summary>Inside the outline or within <paramref name="slack"/> of it.</summary>
    public bool Covers(Vector2 p, float slack)
    {
        if (p.X < Min.X - slack || p.Y < Min.Y - slack || p.X > Max.X + slack || p.Y > Max.Y + slack)
        {
            return false;
        }
        if (PolygonMath.Contains(Rings, p))
        {
            return true;
        }
        for (int i = 0; i < Rings.Length; i++)
        {
            if (PolygonMath.DistanceToRing(Rings[i], p) <= slack)
            {
                return true;
            }
        }
        return false;
    }

    public float DistanceTo(Vector2 p)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < Rings.Length; i++)
        {
            best = MathF.Min(best, PolygonMath.DistanceToRing(Rings[i], p));
        }
        return best;
    }
}
