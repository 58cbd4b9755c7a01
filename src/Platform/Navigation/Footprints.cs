using System.Numerics;
using Clipper2Lib;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Navigation;

/// <summary>Outlines of colliders and obstacles on the ground plane, in world space. Used when building, not per frame.</summary>
internal static class Footprints
{
    private const int CircleSegments = 16;

    /// <summary>The floor piece of one solid collider, or null when it has no area on the ground.</summary>
    public static FloorPiece? OfCollider(Collider collider)
    {
        Transform t = collider.Transform;
        var points = new List<Vector2>();
        float top = float.NegativeInfinity;
        switch (collider)
        {
            case BoxCollider box:
                top = AddBoxCorners(points, t, box.Center, box.Size);
                break;
            case SphereCollider sphere:
            {
                Vector3 c = t.TransformPoint(sphere.Center);
                float r = MathF.Abs(sphere.Radius) * MaxAbs(t.LossyScale);
                AddCircle(points, c, r);
                top = c.Y + r;
                break;
            }
            case CapsuleCollider capsule:
            {
                Bounds b = collider.Bounds;
                if (b.Size == Vector3.Zero)
                {
                    // Not live: use its centre and height as a rough column.
                    Vector3 c = t.TransformPoint(capsule.Center);
                    float r = MathF.Abs(capsule.Radius) * MaxAbs(t.LossyScale);
                    b = new Bounds(c, new Vector3(r * 2f, MathF.Abs(capsule.Height) * MaxAbs(t.LossyScale), r * 2f));
                }
                AddBoxCorners(points, null, b.Center, b.Size);
                top = b.Max.Y;
                break;
            }
            case MeshCollider { Mesh: { } mesh }:
                return OfMesh(mesh, t);
            default:
                return null;
        }
        Vector2[] hull = PolygonMath.ConvexHull(points);
        return hull.Length < 3 ? null : new FloorPiece(new[] { hull }, top);
    }

    /// <summary>The footprint of an obstacle's box (the convex outline of its eight corners).</summary>
    public static Vector2[] OfBox(Transform t, Vector3 center, Vector3 size)
    {
        var points = new List<Vector2>(8);
        AddBoxCorners(points, t, center, size);
        return PolygonMath.ConvexHull(points);
    }

    private static FloorPiece? OfMesh(Mesh mesh, Transform t)
    {
        Vector3[] vertices = mesh.Vertices;
        int[] triangles = mesh.Triangles;
        var world = new Vector3[vertices.Length];
        float top = float.NegativeInfinity;
        for (int i = 0; i < vertices.Length; i++)
        {
            world[i] = t.TransformPoint(vertices[i]);
            top = MathF.Max(top, world[i].Y);
        }
        var paths = new PathsD(triangles.Length / 3);
        for (int k = 0; k + 2 < triangles.Length; k += 3)
        {
            if ((uint)triangles[k] >= (uint)world.Length || (uint)triangles[k + 1] >= (uint)world.Length || (uint)triangles[k + 2] >= (uint)world.Length)
            {
                continue;
            }
            Vector2 a = PolygonMath.Ground(world[triangles[k]]);
            Vector2 b = PolygonMath.Ground(world[triangles[k + 1]]);
            Vector2 c = PolygonMath.Ground(world[triangles[k + 2]]);
            float area = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            if (MathF.Abs(area) < 1e-8f)
            {
                continue;
            }
            // One orientation for all, so that overlapping triangles add up instead of cancelling.
            paths.Add(area > 0f ? WalkableSurface.ToPath(new[] { a, b, c }) : WalkableSurface.ToPath(new[] { a, c, b }));
        }
        if (paths.Count == 0)
        {
            return null;
        }
        Vector2[][] rings = WalkableSurface.ToRings(WalkableSurface.Unite(paths));
        return rings.Length == 0 ? null : new FloorPiece(rings, top);
    }

    /// <summary>Adds the ground projections of a box's corners; returns the highest corner's height.</summary>
    private static float AddBoxCorners(List<Vector2> points, Transform? t, Vector3 center, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        float top = float.NegativeInfinity;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3(
                center.X + ((i & 1) == 0 ? -h.X : h.X),
                center.Y + ((i & 2) == 0 ? -h.Y : h.Y),
                center.Z + ((i & 4) == 0 ? -h.Z : h.Z));
            Vector3 w = t is null ? local : t.TransformPoint(local);
            points.Add(PolygonMath.Ground(w));
            top = MathF.Max(top, w.Y);
        }
        return top;
    }

    private static void AddCircle(List<Vector2> points, Vector3 center, float radius)
    {
        // The polygon's edges touch the circle from outside, so the outline never loses width.
        float r = radius / MathF.Cos(MathF.PI / CircleSegments);
        for (int i = 0; i < CircleSegments; i++)
        {
            float a = i * 2f * MathF.PI / CircleSegments;
            points.Add(new Vector2(center.X + (r * MathF.Cos(a)), center.Z + (r * MathF.Sin(a))));
        }
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
