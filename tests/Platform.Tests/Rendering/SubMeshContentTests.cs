/*
 * Loads mesh JSON through a content loader and checks both the meshes that come out and the errors
 * for files that are refused. Each test writes its files into a ContentFolder, takes a loader from
 * it and loads by path, so parts that name another file are found in the same folder. One test
 * follows a file with its own sub-meshes into a composite, a table of faulty files checks where
 * and why loading fails, and the last sets a nested composite that loads against one too large to
 * load.
 */
using System.Numerics;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Rendering;
using Snowdrift.Tests.Platform.Content;

namespace Snowdrift.Tests.Platform.Rendering;

public sealed class SubMeshContentTests
{
    /// <summary>
    /// Four corners in the plane y = 0, in order round the square. Triangles 0, 1, 2 and 0, 2, 3
    /// cover it, and an index above 3 is out of range, which the row with vertex 7 relies on.
    /// </summary>
    private const string Square = """[[0, 0, 0], [1, 0, 0], [1, 0, 1], [0, 0, 1]]""";

    [Fact]
    public void Mesh_data_lists_its_sub_meshes_and_a_composite_places_its_parts_with_their_morph_targets()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["meshes/two.json"] = $$"""{"vertices": {{Square}}, "submeshes": [[0, 1, 2], [0, 2, 3]]}""",
            ["meshes/snowman.json"] = """
                {"name": "Snowman", "parts": [
                   {"mesh": "sphere", "scale": 1.4, "blendShapes": [{"name": "Melt", "scale": [1.1, 0.5, 1.1]}]},
                   {"mesh": "cylinder", "position": [0, 1.2, 0], "scale": [0.5, 0.2, 0.5]},
                   {"mesh": "torus", "position": [0, 0.7, 0], "rotation": [0, 90, 0]},
                   {"mesh": "meshes/two.json", "position": [0, 2, 0]}],
                 "blendShapes": [{"name": "Lean", "offset": [0.2, 0, 0]}]}
                """,
        });
        ContentLoader loader = folder.Loader();

        Mesh two = loader.LoadMesh("meshes/two.json");
        Assert.Equal(2, two.SubMeshCount);
        Assert.Equal([0, 2, 3], two.GetSubMeshTriangles(1).ToArray());
        // The file lists no normals, so these come from loading. Both triangles lie flat in y = 0,
        // which leaves straight up as the direction for all four corners.
        Assert.All(two.Normals, n => Assert.Equal(Vector3.UnitY, n));

        Mesh snowman = loader.LoadMesh("meshes/snowman.json");
        Assert.Equal("Snowman", snowman.Name);
        // One sub-mesh per part, the last part bringing its own two.
        Assert.Equal(5, snowman.SubMeshCount);
        // The sphere, radius 0.5 scaled by 1.4, reaches down to -0.7; the flat square placed at y
        // = 2 sets the top.
        Assert.Equal(-0.7f, snowman.Bounds.Min.Y, 3);
        Assert.Equal(2f, snowman.Bounds.Max.Y, 3);
        // The part's shape comes first and the composite's own after it; the indices 0 and 1 used
        // below depend on this order.
        Assert.Equal(["Melt", "Lean"], snowman.BlendShapes.Select(b => b.Name));
        int sphereVertices = MeshPrimitives.Sphere().Vertices.Length;
        // Vertex 0 is the top of the scaled sphere, y = 0.7. Melt halves the height, so its delta
        // is -0.35 and the sum is 0.35.
        Assert.Equal(new Vector3(0f, 0.7f - 0.35f, 0f).Y, (snowman.Vertices[0] + snowman.BlendShapes[0].DeltaVertices[0]).Y, 3);
        // The vertex just after the sphere's block belongs to the cylinder, which Melt must not
        // move.
        Assert.Equal(Vector3.Zero, snowman.BlendShapes[0].DeltaVertices[sphereVertices]);
        Assert.All(snowman.BlendShapes[1].DeltaVertices, d => Assert.True(Vector3.Distance(new Vector3(0.2f, 0f, 0f), d) < 1e-5f, $"offset {d}"));
        // The shared primitive is untouched by the part's morph target.
        Assert.Empty(loader.LoadMesh("sphere").BlendShapes);
        // A second load of the same path gives back the same object, so a change made to a loaded
        // mesh is seen by whoever loads it again from this loader.
        Assert.Same(snowman, loader.LoadMesh("meshes/snowman.json"));
    }

    /// <summary>
    /// Rows of file text, expected JSON path and a piece of the expected reason. A fault in one
    /// list element carries its index, as in $.submeshes[1] for the list of two indices.
    /// </summary>
    public static TheoryData<string, string, string> BrokenMeshes => new()
    {
        { $$"""{"vertices": {{Square}}, "triangles": [0, 1, 2], "submeshes": [[0, 1, 2]]}""", "$", "either \"triangles\"" },
        { $$"""{"vertices": {{Square}}}""", "$", "either \"triangles\"" },
        { $$"""{"vertices": {{Square}}, "submeshes": []}""", "$.submeshes", "at least one sub-mesh" },
        { $$"""{"vertices": {{Square}}, "submeshes": [[0, 1, 2], [0, 1]]}""", "$.submeshes[1]", "2 triangle indices, not a multiple of 3" },
        { $$"""{"vertices": {{Square}}, "submeshes": [[0, 1, 2], [0, 1, 7]]}""", "$", "refers to vertex 7 of 4" },
        { $$"""{"vertices": {{Square}}, "triangles": [0, 1, 2], "blendShapes": [{"name": "A", "deltaVertices": [[0, 1, 0]]}]}""", "$.blendShapes[0]", "1 offsets for 4 vertices" },
        { $$"""{"vertices": {{Square}}, "triangles": [0, 1, 2], "blendShapes": [{"name": "A", "offset": [0, 1, 0]}, {"name": "A", "scale": [1, 2, 1]}]}""", "$.blendShapes[1].name", "already has a blend shape named 'A'" },
        { """{"parts": [{"mesh": "cube"}], "vertices": [[0, 0, 0]]}""", "$.vertices", "takes its vertices and triangles from them" },
        { """{"parts": []}""", "$.parts", "at least one part" },
        { """{"parts": [{"position": [0, 1, 0]}]}""", "$.parts[0]", "a part needs \"mesh\"" },
        { """{"parts": [{"mesh": "pyramid"}]}""", "$.parts[0].mesh", "unknown mesh 'pyramid'" },
        { """{"parts": [{"mesh": "meshes/broken.json"}]}""", "$.parts[0].mesh", "made of itself" },
        { """{"parts": [{"mesh": "cube", "scale": [1, 0, 1]}]}""", "$.parts", "flattens" },
        { """{"parts": [{"mesh": "cube", "colour": "#FF0000"}]}""", "$.parts[0].colour", "colour" },
    };

    [Theory]
    [MemberData(nameof(BrokenMeshes))]
    public void A_broken_mesh_file_names_the_file_the_place_and_the_fault(string json, string jsonPath, string reason)
    {
        // The row whose part is meshes/broken.json counts as made of itself only because the text
        // is written under this very name.
        using var folder = new ContentFolder(new Dictionary<string, string> { ["meshes/broken.json"] = json });
        ContentLoader loader = folder.Loader();

        ContentException ex = Assert.Throws<ContentException>(() => loader.LoadMesh("meshes/broken.json"));
        Assert.Equal("meshes/broken.json", ex.File);
        Assert.Equal(jsonPath, ex.JsonPath);
        Assert.Contains(reason, ex.Reason);
        // A broken file is not kept: it fails again the next time.
        Assert.Throws<ContentException>(() => loader.LoadMesh("meshes/broken.json"));
    }

    [Fact]
    public void A_composite_over_the_vertex_limit_is_a_load_error_naming_its_count()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["meshes/big.json"] = """{"parts": [{"mesh": "meshes/dense.json"}, {"mesh": "meshes/dense.json"}]}""",
            ["meshes/dense.json"] = """{"parts": [{"mesh": "sphere"}]}""",
        });
        ContentLoader loader = folder.Loader();
        // Composites may be parts of composites: each dense.json brings the one sub-mesh of its
        // sphere, so big.json ends with 2.
        Assert.Equal(2, loader.LoadMesh("meshes/big.json").SubMeshCount);

        // 160 copies pass the limit of 65535 as long as a sphere has at least 410 vertices (65535
        // / 160 is about 409.6). With a coarser sphere this number would have to grow.
        var parts = string.Join(", ", Enumerable.Repeat("""{"mesh": "sphere"}""", 160));
        folder.Write("meshes/huge.json", $$"""{"parts": [{{parts}}]}""");
        ContentException ex = Assert.Throws<ContentException>(() => loader.LoadMesh("meshes/huge.json"));
        Assert.Equal("$.parts", ex.JsonPath);
        Assert.Contains("at most 65535", ex.Reason);
    }
}
