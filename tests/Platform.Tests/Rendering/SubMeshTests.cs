/*
 * Exercises sub-meshes on the mesh type itself and on composites built in code, without content
 * files. Sub-meshes are first set, read back and refused on a small four-corner mesh; then
 * MeshPrimitives.Combine joins placed primitives, and the tests check the vertex ranges, bounds,
 * normals, blend shapes and size limit of the result. Combined vertices stand part after part in
 * the order given, which is how the tests work out where a part begins. A headless host supplies
 * the engine for the one test that uses a skinned renderer.
 */
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Rendering;

public sealed class SubMeshTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own host, and
    /// Dispose releases it when the test ends.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A unit square with corners but no triangles, so each test supplies its own. The name 'two'
    /// is what the refusal message must quote.
    /// </summary>
    private static Mesh Quad2() => new("two")
    {
        Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
    };

    [Fact]
    public void Sub_meshes_are_runs_of_one_triangle_list_and_assigning_triangles_makes_one_again()
    {
        Mesh mesh = Quad2();
        // The empty middle list keeps its place in the numbering: it starts at 3 with a count of
        // 0, and the run after it starts at 3 as well.
        mesh.SetSubMeshes([[0, 1, 2], [], [0, 2, 3]]);

        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        Assert.Equal(new SubMesh(0, 3), mesh.GetSubMesh(0));
        Assert.Equal(new SubMesh(3, 0), mesh.GetSubMesh(1));
        Assert.Equal([0, 2, 3], mesh.GetSubMeshTriangles(2).ToArray());
        Assert.Equal(2, mesh.TriangleCount);

        // Taken before the assignment so that growth can be seen; only the direction counts, not
        // the size of the step.
        int version = mesh.Version;
        mesh.Triangles = [0, 1, 2];
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(new SubMesh(0, 3), mesh.GetSubMesh(0));
        Assert.True(mesh.Version > version);
        Assert.Equal(1, new Mesh().SubMeshCount);
    }

    [Fact]
    public void Bad_sub_meshes_are_refused_with_the_mesh_and_the_sub_mesh_named()
    {
        Mesh mesh = Quad2();
        Assert.Contains("Sub-mesh 1 of mesh 'two' has 2 triangle indices", Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes([[0, 1, 2], [0, 1]])).Message);
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes([]));
        // A mesh without triangles still counts as one sub-mesh, so index 1 is the first one out
        // of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetSubMesh(1));
        // Nothing of a refused call stays.
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Empty(mesh.Triangles);

        // Vertex 9 does not exist, yet the call accepts it: SetSubMeshes refuses lists of the
        // wrong length, while indices are compared with the vertex count in Validate.
        mesh.SetSubMeshes([[0, 1, 2], [0, 2, 9]]);
        Assert.Contains("refers to vertex 9 of 4", Assert.Throws<InvalidOperationException>(mesh.Validate).Message);
    }

    [Fact]
    public void A_composite_places_each_part_and_gives_each_its_own_sub_mesh()
    {
        Mesh body = MeshPrimitives.Sphere();
        Mesh hat = MeshPrimitives.Cylinder();
        Mesh combined = MeshPrimitives.Combine("snowman",
        [
            new MeshPart(body, Matrix4x4.Identity),
            MeshPart.Placed(hat, new Vector3(0f, 1f, 0f), Quaternion.Identity, new Vector3(0.5f, 0.25f, 0.5f)),
        ]);

        Assert.Equal(2, combined.SubMeshCount);
        Assert.Equal(body.Vertices.Length + hat.Vertices.Length, combined.Vertices.Length);
        Assert.Equal(body.Triangles.Length, combined.GetSubMesh(0).IndexCount);
        Assert.Equal(hat.Triangles.Length, combined.GetSubMesh(1).IndexCount);
        // The hat's triangles point at its own vertices, after the body's.
        Assert.All(combined.GetSubMeshTriangles(1).ToArray(), i => Assert.InRange(i, body.Vertices.Length, combined.Vertices.Length - 1));
        // Bounds: the body's sphere (radius 0.5) up to the hat's top at 1 + 0.25.
        Assert.Equal(-0.5f, combined.Bounds.Min.Y, 4);
        Assert.Equal(1.25f, combined.Bounds.Max.Y, 4);
        // The hat is scaled to half its width, so the body alone sets the extent in X.
        Assert.Equal(0.5f, combined.Bounds.Max.X, 4);
        AssertFacesOutward(combined);
    }

    [Fact]
    public void A_mirrored_or_squashed_part_keeps_its_faces_and_normals_outward()
    {
        // Scaling X by -1 turns round the corner order of each triangle, so the composite has to
        // reverse it for faces and normals to agree again. The sphere's uneven scale needs the
        // inverse scale for its normals: one along (1, 1, 0) must end up along (1/3, 5, 0), not
        // (3, 0.2, 0), and be brought back to length 1.
        Mesh combined = MeshPrimitives.Combine("mirrored",
        [
            new MeshPart(MeshPrimitives.Cube(), Matrix4x4.CreateScale(-1f, 1f, 1f)),
            new MeshPart(MeshPrimitives.Sphere(), Matrix4x4.CreateScale(3f, 0.2f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f)),
        ]);
        AssertFacesOutward(combined);
        Assert.All(combined.Normals, n => Assert.Equal(1f, n.Length(), 3));

        // A zero scale on one axis gives a matrix without an inverse, so no normals could be
        // worked out from it.
        Assert.Contains("flattens", Assert.Throws<ArgumentException>(() => MeshPrimitives.Combine("flat", [new MeshPart(MeshPrimitives.Cube(), Matrix4x4.CreateScale(1f, 0f, 1f))])).Message);
        Assert.Throws<ArgumentException>(() => MeshPrimitives.Combine("none", []));
    }

    [Fact]
    public void A_composite_too_big_for_one_gpu_mesh_is_refused_with_its_vertex_count()
    {
        Mesh big = MeshPrimitives.Plane(subdivisions: 150); // 151 x 151 = 22,801 vertices
        var parts = new MeshPart[3];
        // The three parts share one mesh, but each counts with its full vertices: 3 x 22,801 =
        // 68,403.
        Array.Fill(parts, new MeshPart(big, Matrix4x4.Identity));

        ArgumentException ex = Assert.Throws<ArgumentException>(() => MeshPrimitives.Combine("track", parts));
        Assert.Contains("68403 vertices", ex.Message);
        Assert.Contains("65535", ex.Message);
        // Two parts make 45,602 vertices, which fits, so it is the third that goes over the limit.
        Assert.Equal(2, MeshPrimitives.Combine("track", parts[..2]).SubMeshCount);
    }

    [Fact]
    public void Blend_shapes_join_by_name_and_move_only_the_parts_that_have_them_in_the_composite_space()
    {
        Mesh body = MeshPrimitives.Sphere();
        body.BlendShapes.Add(new BlendShape("Melt", body.Vertices.Select(v => new Vector3(0f, -0.25f, 0f)).ToArray()));
        Mesh hat = MeshPrimitives.Cube();
        // The same name as on the body but another offset, so a delta in the joined shape shows
        // which part it came from.
        hat.BlendShapes.Add(new BlendShape("Melt", hat.Vertices.Select(v => new Vector3(0f, -1f, 0f)).ToArray()));
        hat.BlendShapes.Add(new BlendShape("Tilt", hat.Vertices.Select(v => new Vector3(1f, 0f, 0f)).ToArray()));
        Mesh scarf = MeshPrimitives.Torus();
        Mesh combined = MeshPrimitives.Combine("snowman",
        [
            new MeshPart(body, Matrix4x4.Identity),
            new MeshPart(hat, Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0f, 1f, 0f)),
            new MeshPart(scarf, Matrix4x4.CreateTranslation(0f, 0.5f, 0f)),
        ]);

        // Names stand in the order they are first met across the parts, and Melt from two parts
        // becomes one shape.
        Assert.Equal(["Melt", "Tilt"], combined.BlendShapes.Select(b => b.Name));
        // An offset is a direction, not a position: the hat's -1 is halved by its scale, but its
        // move by 1 along Y must not be added.
        Vector3[] melt = combined.BlendShapes[0].DeltaVertices;
        int hatStart = body.Vertices.Length;
        int scarfStart = hatStart + hat.Vertices.Length;
        Assert.Equal(new Vector3(0f, -0.25f, 0f), melt[0]);
        // The hat's offsets scale with its placement.
        Assert.Equal(new Vector3(0f, -0.5f, 0f), melt[hatStart]);
        // Parts without a shape are filled with zeros in it, here the scarf for Melt and, on the
        // next line, the body for Tilt.
        Assert.Equal(Vector3.Zero, melt[scarfStart]);
        Assert.Equal(Vector3.Zero, combined.BlendShapes[1].DeltaVertices[0]);

        // Drawn by a skinned renderer with one slot per part, the morph moves its bounds.
        SceneObject obj = _host.Engine.CreateObject("Snowman");
        SkinnedMeshRenderer r = obj.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = combined;
        r.SharedMaterials = [new Material("Snow"), new Material("Hat"), new Material("Scarf")];
        // The hat is the highest part. At weight 100 the whole offset applies, so the top drops by
        // the hat's 0.5 and not by the body's 0.25.
        float top = r.Bounds.Max.Y;
        r.SetBlendShapeWeight("Melt", 100f);
        Assert.Equal(top - 0.5f, r.Bounds.Max.Y, 3);
        var positions = new Vector3[combined.Vertices.Length];
        r.BakeVertices(positions, Span<Vector3>.Empty);
        Assert.Equal(combined.Vertices[scarfStart], positions[scarfStart]);
        Assert.Equal(combined.Vertices[hatStart] + new Vector3(0f, -0.5f, 0f), positions[hatStart]);
    }

    // Every face's normal agrees with its corners' normals (the lit shader and culling rely on it).
    private static void AssertFacesOutward(Mesh mesh)
    {
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = Mesh.FaceNormal(mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            // A triangle without area, such as one with two corners at the same point, has no
            // direction to compare.
            if (face == Vector3.Zero)
            {
                continue;
            }
            // Corner normals on a curved surface differ from the face's, so their sum is used and
            // only an angle below 90 degrees is asked for.
            Vector3 corners = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, corners) > 0f, $"triangle {i / 3} of '{mesh.Name}' faces inward");
        }
    }
}
