/*
 * Checks how a mesh with several sub-meshes is matched to a renderer's list of material slots, in
 * frame planning, in planar shadows and in the simplified shadow mesh. Snowman builds the shared
 * three-part mesh. Planned puts a mesh in a small scene, builds one frame and reduces its draw
 * items to sorted pairs of sub-mesh and material name, which the slot tests compare. The shadow
 * tests question PlanarShadows and ShadowProxies directly instead.
 */
using System.Numerics;
using Snowdrift.Platform.Raylib.Rendering;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Tests.Platform.Raylib.Rendering;

public sealed class SubMeshPlanTests
{
    // A body, a hat above it and a scarf beside it: three parts, one sub-mesh each.
    private static Mesh Snowman() => MeshPrimitives.Combine("snowman",
    [
        new MeshPart(MeshPrimitives.Sphere(), Matrix4x4.Identity),
        new MeshPart(MeshPrimitives.Cylinder(), Matrix4x4.CreateScale(0.4f, 0.1f, 0.4f) * Matrix4x4.CreateTranslation(0f, 0.6f, 0f)),
        new MeshPart(MeshPrimitives.Torus(), Matrix4x4.CreateTranslation(0f, 0.3f, 0f)),
    ]);

    /// <summary>
    /// Opaque and blended items of the first pass are joined, then sorted by sub-mesh and by name,
    /// so the result does not depend on the planner's draw order. Expected lists must follow the
    /// same sort: Glitter stands before Scarf although its slot comes later.
    /// </summary>
    private static List<(int SubMesh, string? Material)> Planned(Mesh mesh, params Material?[] slots)
    {
        var scene = new SceneBuilder();
        scene.Camera("Main", new Vector3(0f, 1f, -6f), Vector3.Zero);
        MeshRenderer r = scene.Object("Snowman", mesh, Vector3.Zero);
        r.SharedMaterials = slots;
        var planner = new FramePlanner();
        planner.Build(scene.World, 540, 960);
        return planner.Passes[0].Opaque.Concat(planner.Passes[0].Blended)
            .Select(i => (i.SubMesh, i.Material?.Name)).OrderBy(i => i.SubMesh).ThenBy(i => i.Name).ToList();
    }

    public static TheoryData<int, (int, string?)[]> SlotCases => new()
    {
        // As many slots as parts: each part with its own material.
        { 3, [(0, "Snow"), (1, "Hat"), (2, "Scarf")] },
        // Too few: the part without a slot still draws, with the default material.
        { 2, [(0, "Snow"), (1, "Hat"), (2, null)] },
        // Too many: the extra slot draws the last part again (an overlay pass).
        { 4, [(0, "Snow"), (1, "Hat"), (2, "Glitter"), (2, "Scarf")] },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void Each_material_slot_draws_its_own_sub_mesh(int slotCount, (int, string?)[] expected)
    {
        // The range keeps the first slotCount materials: a count of 2 leaves Snow and Hat, and the
        // third part has no slot.
        Material?[] slots = new[] { new Material("Snow"), new Material("Hat"), new Material("Scarf"), new Material("Glitter") }[..slotCount];
        Assert.Equal(expected, Planned(Snowman(), slots));
    }

    [Fact]
    public void A_mesh_of_one_sub_mesh_is_drawn_once_per_slot_and_an_empty_sub_mesh_not_at_all()
    {
        // Both slots fall on sub-mesh 0; Outline comes first here only through the sort by name.
        Assert.Equal([(0, "Outline"), (0, "Snow")], Planned(MeshPrimitives.Sphere(), new Material("Snow"), new Material("Outline")));

        Mesh mesh = MeshPrimitives.Cube();
        // Sub-mesh 0 takes the whole cube and sub-mesh 1 has no triangles, so the second slot has
        // a matching sub-mesh but must yield no draw item.
        mesh.SetSubMeshes([mesh.Triangles, []]);
        Assert.Equal([(0, "Box")], Planned(mesh, new Material("Box"), new Material("Nothing")));
    }

    [Fact]
    public void A_see_through_part_casts_no_shadow_while_the_rest_of_its_mesh_does()
    {
        var scene = new SceneBuilder();
        Light sun = scene.Sun(new Vector3(60f, 0f, 0f));
        scene.Object("Ground", MeshPrimitives.Cube(), new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f));
        MeshRenderer snowman = scene.Object("Snowman", Snowman(), new Vector3(0f, 0.6f, 0f));
        MeshRenderer ghost = scene.Object("Ghost", Snowman(), new Vector3(4f, 0.6f, 0f));
        var glass = new Material("Ice", StandardShaders.Transparent);
        snowman.SharedMaterials = [new Material("Snow"), glass, new Material("Scarf")];
        ghost.SharedMaterials = [glass, glass, glass];

        var shadows = new PlanarShadows();
        shadows.Build(sun.Transform.Forward, sun.CullingMask.Value, scene.World.Renderers);

        // Single demands exactly one caster, so this also shows that the ground and the all-glass
        // ghost are left out.
        Assert.Same(snowman, Assert.Single(shadows.Casters).Renderer);
        Assert.True(PlanarShadows.CastsSubMesh(snowman, 0, 3));
        Assert.False(PlanarShadows.CastsSubMesh(snowman, 1, 3));
        // One see-through slot is enough to make this false, even though part 0 casts.
        Assert.False(PlanarShadows.CastsEverySubMesh(snowman, 3));
        // An extra opaque slot over the last part makes it cast.
        ghost.SharedMaterials = [glass, glass, glass, new Material("Snow")];
        Assert.True(PlanarShadows.CastsSubMesh(ghost, 2, 3));
        Assert.False(PlanarShadows.CastsSubMesh(ghost, 1, 3));
    }

    [Fact]
    public void The_coarse_shadow_copy_keeps_the_parts_apart()
    {
        Mesh snowman = Snowman();
        Mesh coarse = new ShadowProxies().Simplify(snowman);

        // Slots are matched to sub-meshes by index, so the copy needs the same count for each part
        // to keep its material.
        Assert.Equal(3, coarse.SubMeshCount);
        Assert.True(coarse.Vertices.Length < snowman.Vertices.Length);
        for (int s = 0; s < 3; s++)
        {
            Assert.True(coarse.GetSubMesh(s).IndexCount > 0, $"part {s} lost all its triangles");
        }
        coarse.Validate();
    }
}
