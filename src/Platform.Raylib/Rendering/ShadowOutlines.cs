using System.Numerics;
using System.Runtime.CompilerServices;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The shadow of a closed convex caster is one convex polygon: the outline of its flattened
/// vertices. Drawn as a fan it takes a few triangles where the flattened faces take hundreds,
/// and a software rasteriser sets up every triangle on the main thread, however few pixels it
/// covers. Which meshes are closed and convex is found once per mesh version. Main thread only.
/// </summary>
internal static class ShadowOutlines
{
    private static readonly ConditionalWeakTable<EngineMesh, StrongBox<(int Version, bool Convex)>> s_convex = new();

    /// <summary>
    /// True when <paramref name="mesh"/> bounds a convex solid: every vertex lies behind the plane
    /// of every face, and its faces close it (their area vectors add up to nothing). An open
    /// surface, even a convex one, casts only its faces towards the light, not its outline.
    /// </summary>
    public static bool IsClosedConvex(EngineMesh mesh)
    {
        if (s_convex.TryGetValue(mesh, out StrongBox<(int Version, bool Convex)>? known) && known.Value.Version == mesh.Version)
        {
            return known.Value.Convex;
        }
        bool convex = Check(mesh);
        s_convex.AddOrUpdate(mesh, new StrongBox<(int, bool)>((mesh.Version, convex)));
        return convex;
    }

    private static bool Check(EngineMesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        if (t.Length < 12)
        {
            return false;
        }
        // Slack for the rounding of the mesh's own coordinates.
        float slack = 1e-4f * MathF.Max(mesh.Bounds.Size.Length(), 1e-6f);
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]];
            Vector3 n = EngineMesh.FaceNormal(a, v[t[i + 1]], v[t[i + 2]]);
            if (n == Vector3.Zero)
            {
                continue;
            }
            Vector3 area = Vector3.Cross(v[t[i + 2]] - a, v[t[i + 1]] - a);
            sum += area;
            total += area.Length();
            for (int k = 0; k < v.Length; k++)
            {
                if (Vector3.Dot(n, v[k] - a) > slack)
                {
                    return false;
                }
            }
        }
        return total > 0f && sum.Length() <= 1e-3f * total;
    }

    /// <summary>Most points an outline is found for; a caster with more casts its faces.</summary>
    public const int MaxPoints = 1024;

    /// <summary>
    /// Writes into <paramref name="polygon"/> the corners of the convex outline of
    /// <paramref name="placed"/> (points on one level plane), as indices into it, in the order
    /// that makes every triangle of a fan from the first corner face up, the way a flattened face
    /// towards the light does; false when the points span no area or are more than
    /// <see cref="MaxPoints"/>.
    /// </summary>
    public static bool Outline(ReadOnlySpan<Vector3> placed, List<int> polygon)
    {
        polygon.Clear();
        int n = placed.Length;
        if (n < 3 || n > MaxPoints)
        {
            return false;
        }
        Span<Point> order = stackalloc Point[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = new Point(placed[i].X, placed[i].Z, i);
        }
        order.Sort();
        // Andrew's monotone chain over (x, z): the lower chain, then the upper one back.
        Span<int> hull = stackalloc int[n + 1];
        int count = 0;
        for (int j = 0; j < n; j++)
        {
            while (count >= 2 && Turn(placed[hull[count - 2]], placed[hull[count - 1]], placed[order[j].Index]) <= 0f)
            {
                count--;
            }
            hull[count++] = order[j].Index;
        }
        int lower = count + 1;
        for (int j = n - 2; j >= 0; j--)
        {
            while (count >= lower && Turn(placed[hull[count - 2]], placed[hull[count - 1]], placed[order[j].Index]) <= 0f)
            {
                count--;
            }
            hull[count++] = order[j].Index;
        }
        // The chain ends where it began.
        count--;
        if (count < 3)
        {
            return false;
        }
        bool up = EngineMesh.FaceNormal(placed[hull[0]], placed[hull[1]], placed[hull[2]]).Y > 0f;
        for (int i = 0; i < count; i++)
        {
            polygon.Add(hull[up ? i : count - 1 - i]);
        }
        return true;
    }

    // Positive when a, b, c turn left in (x, z).
    private static float Turn(Vector3 a, Vector3 b, Vector3 c) =>
        ((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X));

    private readonly record struct Point(float X, float Z, int Index) : IComparable<Point>
    {
        public int CompareTo(Point other)
        {
            int x = X.CompareTo(other.X);
            return x != 0 ? x : Z.CompareTo(other.Z);
        }
    }
}
