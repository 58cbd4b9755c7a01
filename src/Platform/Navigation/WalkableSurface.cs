using System.Numerics;
using Clipper2Lib;

namespace Snowdrift.Platform.Navigation;

/// <summary>
/// The walkable surface as the builder left it: the union of the floors' outlines on the ground,
/// minus the footprints of the carving obstacles, shrunk by an agent's radius. Points are world
/// positions; only x and z matter for the outline, y comes from the floors' tops. Queries
/// allocate nothing once a radius has been asked for. Main thread only.
/// </summary>
public sealed class WalkableSurface
{
    // Four decimals keep the outline within 0.1 mm of the geometry.
    private const int Precision = 4;

    private readonly FloorPiece[] _floors;
    private readonly PathsD _floorUnion;
    private readonly List<(float Radius, Vector2[][] Rings)> _shrunk = new();
    private PathsD _carved;

    internal WalkableSurface(FloorPiece[] floors, PathsD floorUnion)
    {
        _floors = floors;
        _floorUnion = floorUnion;
        _carved = floorUnion;
    }

    /// <summary>Number of floor colliders the surface was built from.</summary>
    public int FloorCount => _floors.Length;

    /// <summary>Number of obstacle footprints cut out of it now.</summary>
    public int CarvedObstacleCount { get; private set; }

    /// <summary>True when a point (x, z) lies on the surface for an agent of <paramref name="radius"/>.</summary>
    public bool Contains(Vector3 point, float radius) => PolygonMath.Contains(RingsFor(radius), PolygonMath.Ground(point));

    /// <summary>
    /// The point of the surface nearest to <paramref name="point"/> for an agent of
    /// <paramref name="radius"/>, at the height of the floor there. False (and the point
    /// unchanged) when no part of the surface is wide enough for the agent.
    /// </summary>
    public bool TryClosestPoint(Vector3 point, float radius, out Vector3 closest)
    {
        closest = point;
        Vector2[][] rings = RingsFor(radius);
        if (rings.Length == 0)
        {
            return false;
        }
        Vector2 ground = PolygonMath.Ground(point);
        if (!PolygonMath.Contains(rings, ground) && PolygonMath.NearestOnEdges(rings, ground, out Vector2 nearest))
        {
            ground = nearest;
        }
        closest = new Vector3(ground.X, FloorHeight(ground, point.Y), ground.Y);
        return true;
    }

    /// <summary>The outline for an agent of <paramref name="radius"/>: rings of (x, z) points, holes included.</summary>
    public IReadOnlyList<Vector2[]> Outline(float radius) => RingsFor(radius);

    /// <summary>
    /// The top of the highest floor under (x, z); <paramref name="fallback"/> when no floor covers
    /// the point (the nearest floor's top, or the fallback when there are no floors).
    /// </summary>
    internal float FloorHeight(Vector2 ground, float fallback)
    {
        float best = float.NegativeInfinity;
        for (int i = 0; i < _floors.Length; i++)
        {
            FloorPiece floor = _floors[i];
            if (floor.Top > best && floor.Covers(ground, 1e-3f))
            {
                best = floor.Top;
            }
        }
        if (best > float.NegativeInfinity)
        {
            return best;
        }
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < _floors.Length; i++)
        {
            float d = _floors[i].DistanceTo(ground);
            if (d < nearest)
            {
                nearest = d;
                fallback = _floors[i].Top;
            }
        }
        return fallback;
    }

    /// <summary>Cuts the given footprints out of the floors again, forgetting the shrunk outlines.</summary>
    internal void Carve(PathsD footprints, int count)
    {
        if (footprints.Count == 0)
        {
            _carved = _floorUnion;
        }
        else
        {
            var clipper = new ClipperD(Precision) { PreserveCollinear = false };
            clipper.AddSubject(_floorUnion);
            clipper.AddClip(footprints);
            var result = new PathsD();
            clipper.Execute(ClipType.Difference, FillRule.NonZero, result);
            _carved = result;
        }
        CarvedObstacleCount = count;
        _shrunk.Clear();
    }

    internal Vector2[][] RingsFor(float radius)
    {
        radius = MathF.Max(0f, radius);
        for (int i = 0; i < _shrunk.Count; i++)
        {
            if (_shrunk[i].Radius == radius)
            {
                return _shrunk[i].Rings;
            }
        }
        PathsD shrunk = radius > 0f
            ? Clipper.InflatePaths(_carved, -radius, JoinType.Miter, EndType.Polygon, 2.0, Precision)
            : _carved;
        Vector2[][] rings = ToRings(shrunk);
        _shrunk.Add((radius, rings));
        return rings;
    }

    internal static Vector2[][] ToRings(PathsD paths)
    {
        var rings = new List<Vector2[]>(paths.Count);
        foreach (PathD path in paths)
        {
            if (path.Count < 3)
            {
                continue;
            }
            var ring = new Vector2[path.Count];
            for (int i = 0; i < path.Count; i++)
            {
                ring[i] = new Vector2((float)path[i].x, (float)path[i].y);
            }
            rings.Add(ring);
        }
        return rings.ToArray();
    }

    internal static PathD ToPath(Vector2[] ring)
    {
        var path = new PathD(ring.Length);
        foreach (Vector2 p in ring)
        {
            path.Add(new PointD(p.X, p.Y));
        }
        return path;
    }

    /// <summary>Unites outlines into one set of rings (outer outlines and holes).</summary>
    internal static PathsD Unite(PathsD paths)
    {
        var clipper = new ClipperD(Precision) { PreserveCollinear = false };
        clipper.AddSubject(paths);
        var result = new PathsD();
        clipper.Execute(ClipType.Union, FillRule.NonZero, result);
        return result;
    }
}
