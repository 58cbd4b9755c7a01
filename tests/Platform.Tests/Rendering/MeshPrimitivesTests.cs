/*
 * Checks the geometry of the generated meshes: array lengths, unit normals that point outward,
 * triangle winding and overall size. Most tests run once for each name in MeshPrimitives.Names,
 * and Inside tells them, shape by shape, which point a normal should lead away from. Winding is
 * judged by Mesh.FaceNormal, whose sign has a test of its own.
 */
using System.Numerics;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Tests.Platform.Rendering;

public sealed class MeshPrimitivesTests
{
    /// <summary>
    /// A primitive added to MeshPrimitives.Names is tested without further work here, but needs a
    /// case in Inside if its normals do not lead away from the origin.
    /// </summary>
    public static TheoryData<string> Names => new(MeshPrimitives.Names);

    // The point a vertex's outward normal points away from: the centre for closed convex shapes,
    // the axis for the sides of round ones, the tube's centre line for the torus.
    private static Vector3 Inside(string name, Vector3 p) => name switch
    {
        "torus" => Vector3.Normalize(new Vector3(p.X, 0f, p.Z)) * 0.4f,
        "capsule" => new Vector3(0f, Math.Clamp(p.Y, -0.5f, 0.5f), 0f),
        "plane" => p - Vector3.UnitY,
        "quad" => p + Vector3.UnitZ,
        _ => Vector3.Zero,
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_primitive_is_valid_within_the_vertex_limit_with_unit_outward_normals(string name)
    {
        Mesh mesh = MeshPrimitives.Create(name)!;
        mesh.Validate();
        Assert.InRange(mesh.Vertices.Length, 4, Mesh.MaxVertices);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Vector3 n = mesh.Normals[i];
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            // For a torus point at (0.3, 0, 0) the inside point is (0.4, 0, 0), so outward is
            // (-0.1, 0, 0), towards the hole. For the plane and the quad the difference is always
            // +Y and -Z, whatever the vertex.
            Vector3 outward = mesh.Vertices[i] - Inside(name, mesh.Vertices[i]);
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{name}: vertex {i} at {mesh.Vertices[i]} has an inward normal {n}");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_triangle_faces_the_way_its_normals_point_and_none_is_degenerate(string name)
    {
        Mesh mesh = MeshPrimitives.Create(name)!;
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = Mesh.FaceNormal(mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            Assert.True(face != Vector3.Zero, $"{name}: triangle {i / 3} is degenerate");
            // The sum is left unnormalised because only the sign of the dot product matters.
            Vector3 smooth = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, smooth) > 0f, $"{name}: triangle {i / 3} is wound inward");
        }
    }

    [Fact]
    public void A_front_face_runs_counter_clockwise_as_seen_from_in_front()
    {
        // A camera at -Z looking along +Z sees +X to its right and +Y up: a, b, c go right then up.
        Vector3 n = Mesh.FaceNormal(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        // The cross product of X and Y is +Z, so FaceNormal has the opposite sign: it points at
        // the viewer on the -Z side.
        Assert.Equal(-Vector3.UnitZ, n);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("torus")]
    [InlineData("cube")]
    public void Recalculated_normals_agree_with_the_generated_ones(string name)
    {
        Mesh mesh = MeshPrimitives.Create(name)!;
        Vector3[] generated = mesh.Normals;
        // A vertex that no triangle uses has no face to take a normal from, so only indexed
        // vertices are compared.
        var used = new HashSet<int>(mesh.Triangles);
        mesh.RecalculateNormals();
        foreach (int i in used)
        {
            // Seam vertices see only one side of the seam, so they may lean a little.
            Assert.True(Vector3.Dot(generated[i], mesh.Normals[i]) > 0.8f, $"{name}: vertex {i}");
        }
    }

    [Fact]
    public void Sizes_follow_the_unit_primitives()
    {
        // The cube and the plane are compared exactly, while the curved shapes are rounded first.
        Assert.Equal(new Vector3(1f), MeshPrimitives.Cube().Bounds.Size);
        Assert.Equal(1f, MeshPrimitives.Sphere().Bounds.Size.Y, 4);
        Assert.Equal(new Vector3(1f, 2f, 1f), Round(MeshPrimitives.Cylinder().Bounds.Size));
        Assert.Equal(new Vector3(1f, 2f, 1f), Round(MeshPrimitives.Capsule().Bounds.Size));
        Assert.Equal(new Vector3(10f, 0f, 10f), MeshPrimitives.Plane().Bounds.Size);
        // An unknown name gives null, not an exception.
        Assert.Null(MeshPrimitives.Create("teapot"));
    }

    /// <summary>
    /// Four decimals hide the rounding error of curved surfaces, so that whole vectors can be
    /// compared for equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
