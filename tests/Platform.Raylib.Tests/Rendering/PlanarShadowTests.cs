/*
 * Checks shadows made by flattening casters onto the floor along the sun's direction.
 * PlanarShadows.Build picks the casters and gives each a matrix that does the flattening, and
 * FramePlanner decides whether a sun gets shadows at all. ShadowProxies supplies coarser meshes
 * for detailed casters, also while they morph. Scenes come from SceneBuilder, and most checks push
 * mesh vertices through the planned matrix and look at where they land.
 */
using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Raylib.Rendering;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Tests.Platform.Raylib.Rendering;

public sealed class PlanarShadowTests
{
    /// <summary>
    /// Plans with a new PlanarShadows per call, so a test can change the scene or the sun and call
    /// again without anything left from the earlier plan.
    /// </summary>
    private static List<(Renderer Renderer, Mesh Mesh, Matrix4x4 World, int Layer)> Casters(SceneBuilder scene, Light sun)
    {
        var shadows = new PlanarShadows();
        shadows.Build(sun.Transform.Forward, sun.CullingMask.Value, scene.World.Renderers);
        return shadows.Casters;
    }

    [Fact]
    public void A_caster_lies_flat_on_the_highest_floor_under_it_along_the_light()
    {
        var scene = new SceneBuilder();
        Light sun = scene.Sun(new Vector3(50f, -30f, 0f));
        // The ground's top is at -0.05 + 0.05 = 0 and the track's at 0.05 + 0.05 = 0.1, so a
        // shadow placed on the wrong floor is off by 0.1 in height.
        scene.Object("Ground", MeshPrimitives.Cube(), new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f));
        scene.Object("Track", MeshPrimitives.Cube(), new Vector3(0f, 0.05f, 0f), new Vector3(6f, 0.1f, 40f));
        MeshRenderer ball = scene.Object("Snowball", MeshPrimitives.Sphere(), new Vector3(0f, 1.1f, 0f));

        (_, Mesh mesh, Matrix4x4 world, _) = Assert.Single(Casters(scene, sun));

        // The mesh is passed on unchanged; the flattening is wholly in the world matrix.
        Assert.Same(ball.Mesh, mesh);
        Vector3 light = sun.Transform.Forward;
        foreach (Vector3 v in mesh.Vertices)
        {
            Vector3 onFloor = Vector3.Transform(v, world);
            Vector3 original = Vector3.Transform(v, ball.Transform.LocalToWorldMatrix);
            // On the track's top, lifted a hair, and reached from the vertex along the light.
            Assert.Equal(0.1f + PlanarShadows.Lift, onFloor.Y, 4);
            Vector3 along = onFloor - original;
            // A vertex that moved less than 0.001 has no dependable direction, so only its height
            // is checked. For the others a dot product of 1 means they moved with the light, not
            // against it.
            if (along.LengthSquared() > 1e-6f)
            {
                Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(along), light), 3);
            }
        }
    }

    [Fact]
    public void Floors_cast_nothing_but_a_shadows_only_slab_still_does()
    {
        var scene = new SceneBuilder();
        Light sun = scene.Sun(new Vector3(60f, 0f, 0f));
        scene.Object("Ground", MeshPrimitives.Cube(), new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f));
        // A low slab with its top at 0.2 counts as a floor although it is small and lies on
        // another one.
        scene.Object("Patch", MeshPrimitives.Cube(), new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f));
        MeshRenderer roof = scene.Object("Roof shadow", MeshPrimitives.Cube(), new Vector3(5f, 3f, 0f), new Vector3(4f, 0.2f, 4f));
        // This mode is what sets the roof apart: it is a flat slab like the others, yet must
        // remain a caster.
        roof.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;

        var casters = Casters(scene, sun);

        Assert.Single(casters);
        Assert.Same(roof.Mesh, casters[0].Mesh);
    }

    [Fact]
    public void Nothing_casts_when_no_floor_is_under_it_or_the_light_skims_the_ground()
    {
        var scene = new SceneBuilder();
        Light sun = scene.Sun(new Vector3(50f, 0f, 0f));
        // The ground reaches only 2 units from the centre, so the sphere at x = 10 has nothing
        // beneath it.
        scene.Object("Ground", MeshPrimitives.Cube(), new Vector3(0f, -0.05f, 0f), new Vector3(4f, 0.1f, 4f));
        scene.Object("Off the edge", MeshPrimitives.Sphere(), new Vector3(10f, 1f, 0f));
        scene.Object("Under the floor", MeshPrimitives.Sphere(), new Vector3(0f, -3f, 0f));
        Assert.Empty(Casters(scene, sun));

        scene.Object("On the floor", MeshPrimitives.Sphere(), new Vector3(0f, 0.5f, 0f));
        // The same scene now gives one caster, which shows that the empty result before came from
        // the placement and not from a broken setup.
        Assert.Single(Casters(scene, sun));

        // At 2 degrees above the horizon a shadow would be 1 / tan 2, about 29 times, as long as
        // its caster is high.
        sun.Transform.Rotation = Snowdrift.Platform.Mathematics.MathEx.FromEuler(2f, 0f, 0f);
        Assert.Empty(Casters(scene, sun));
    }

    [Fact]
    public void A_disabled_sun_or_one_without_shadows_plans_none()
    {
        var scene = new SceneBuilder();
        scene.Camera("Main", new Vector3(0f, 5f, -8f), Vector3.Zero);
        Light sun = scene.Sun(new Vector3(50f, 0f, 0f), shadows: false);
        scene.Object("Ground", MeshPrimitives.Cube(), new Vector3(0f, -0.05f, 0f), new Vector3(4f, 0.1f, 4f));
        scene.Object("Ball", MeshPrimitives.Sphere(), new Vector3(0f, 0.5f, 0f));
        // One planner serves all three builds, so the last one also proves that casters of the
        // previous frame are cleared.
        var planner = new FramePlanner();

        planner.Build(scene.World, 540, 960);
        Assert.Empty(planner.Shadows.Casters);

        sun.CastsShadows = true;
        planner.Build(scene.World, 540, 960);
        Assert.Single(planner.Shadows.Casters);

        sun.Enabled = false;
        planner.Build(scene.World, 540, 960);
        Assert.Null(planner.Sun);
        Assert.Empty(planner.Shadows.Casters);
    }

    [Fact]
    public void A_detailed_caster_casts_with_a_coarse_copy_that_keeps_its_outline_and_winding()
    {
        Mesh sphere = MeshPrimitives.Sphere();
        var proxies = new ShadowProxies();

        Mesh coarse = proxies.For(sphere);

        // The copy is made once per mesh; asking again must return the same object.
        Assert.Same(coarse, proxies.For(sphere));
        Assert.True(coarse.Vertices.Length < sphere.Vertices.Length / 2, $"{coarse.Vertices.Length} of {sphere.Vertices.Length} vertices kept");
        // Its outline seen from above is as wide as the sphere's.
        Assert.Equal(sphere.Bounds.Size.X, coarse.Bounds.Size.X, 2);
        Assert.Equal(sphere.Bounds.Size.Z, coarse.Bounds.Size.Z, 2);
        // Every kept triangle still faces out, so culling after flattening keeps one layer.
        for (int t = 0; t < coarse.Triangles.Length; t += 3)
        {
            Vector3 a = coarse.Vertices[coarse.Triangles[t]];
            Vector3 b = coarse.Vertices[coarse.Triangles[t + 1]];
            Vector3 c = coarse.Vertices[coarse.Triangles[t + 2]];
            Vector3 n = Mesh.FaceNormal(a, b, c);
            // The sphere surrounds its origin, so the centre of a triangle also points outward. A
            // zero normal is let through because a collapsed triangle has no facing.
            Assert.True(n == Vector3.Zero || Vector3.Dot(n, (a + b + c) / 3f) > -1e-3f, $"triangle {t / 3} turned inward");
        }

        Mesh cube = MeshPrimitives.Cube();
        // A mesh that is already simple serves as its own proxy.
        Assert.Same(cube, proxies.For(cube));
        // Assigning a new vertex array must make the cached copy invalid even though the mesh
        // object is the same.
        sphere.Vertices = sphere.Vertices.Select(v => v * 2f).ToArray();
        Assert.NotSame(coarse, proxies.For(sphere));
    }

    [Fact]
    public void A_morphed_caster_casts_its_coarse_copy_moved_with_the_blend()
    {
        Mesh sphere = MeshPrimitives.Sphere();
        var proxies = new ShadowProxies();
        Mesh coarse = proxies.For(sphere);
        // A blend that doubles the sphere: the coarse shadow must grow with it, not keep the rest shape.
        Vector3[] blended = sphere.Vertices.Select(v => v * 2f).ToArray();

        (Vector3[] positions, Mesh triangles) = proxies.ForMorph(sphere, blended);

        Assert.Same(coarse, triangles);
        Assert.Equal(coarse.Vertices.Length, positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            // Doubling is exact in floating point, so the positions can be compared without a
            // tolerance.
            Assert.Equal(coarse.Vertices[i] * 2f, positions[i]);
        }
        // A mesh small enough to cast with itself casts with its blended vertices as they are.
        Mesh cube = MeshPrimitives.Cube();
        Vector3[] cubeBlend = cube.Vertices.Select(v => v * 3f).ToArray();
        (Vector3[] cubePositions, Mesh cubeTriangles) = proxies.ForMorph(cube, cubeBlend);
        // The very array passed in comes back, so the result shares its contents with the caller.
        Assert.Same(cubeBlend, cubePositions);
        Assert.Same(cube, cubeTriangles);
    }

    [Fact]
    public void Each_shadow_box_holds_its_flattened_caster()
    {
        var scene = new SceneBuilder();
        Light sun = scene.Sun(new Vector3(50f, -30f, 0f));
        scene.Object("Ground", MeshPrimitives.Cube(), new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f));
        scene.Object("Snowball", MeshPrimitives.Sphere(), new Vector3(3f, 1.1f, 0f));
        scene.Object("Crate", MeshPrimitives.Cube(), new Vector3(-4f, 2f, 5f), new Vector3(1f, 4f, 1f));
        var shadows = new PlanarShadows();

        shadows.Build(sun.Transform.Forward, sun.CullingMask.Value, scene.World.Renderers);

        Assert.Equal(2, shadows.Casters.Count);
        // The two lists run in parallel: the box at an index belongs to the caster at that index.
        Assert.Equal(shadows.Casters.Count, shadows.ShadowBounds.Count);
        for (int c = 0; c < shadows.Casters.Count; c++)
        {
            (_, Mesh mesh, Matrix4x4 world, _) = shadows.Casters[c];
            Bounds box = shadows.ShadowBounds[c];
            // A flattened caster has almost no height, so rounding alone could put a vertex
            // outside; the small margin absorbs that.
            box = box with { Size = box.Size + new Vector3(2e-3f) };
            foreach (Vector3 v in mesh.Vertices)
            {
                Vector3 p = Vector3.Transform(v, world);
                Assert.True(box.Contains(p), $"caster {c}: {p} outside {box}");
            }
        }
    }

    [Fact]
    public void Smooth_normals_point_out_of_the_front_faces()
    {
        Mesh sphere = MeshPrimitives.Sphere();
        var normals = new Vector3[sphere.Vertices.Length];

        GpuMesh.SmoothNormals(sphere.Vertices, sphere.Triangles, normals);

        // Some seam and pole copies belong to no triangle and get a default; the rest must point out.
        foreach (int i in sphere.Triangles.Distinct())
        {
            // On a sphere around the origin the vertex position is itself the outward direction,
            // so a positive dot product is enough.
            Assert.True(Vector3.Dot(normals[i], sphere.Vertices[i]) > 0f, $"normal {i} points inward");
        }
    }
}
