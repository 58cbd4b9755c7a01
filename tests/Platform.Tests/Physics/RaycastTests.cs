/*
 * Checks ray queries against boxes, spheres, capsules and meshes: masks, trigger handling, hit
 * order, distances and normals. Each test places colliders in its own PhysicsScene and casts rays
 * at them, mostly without stepping, so queries have to see changes at once. Quads builds flat test
 * meshes, and Vector3Comparer allows for rounding where turned or curved shapes are involved.
 */
using System.Numerics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Physics;

public sealed class RaycastTests : IDisposable
{
    private const int Obstacle = 12;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so colliders never carry over
    /// from one case to another.
    /// </summary>
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private IPhysicsSystem Physics => _scene.Engine.Physics!;

    [Fact]
    public void A_ray_with_a_mask_passes_through_colliders_on_other_layers()
    {
        // Stands in the ray's way on layer 0, so it would be the nearest hit if the mask were
        // ignored.
        _scene.Box("near", new Vector3(0f, 0f, 2f), Vector3.One, log: false);
        _scene.Box("wall", new Vector3(0f, 0f, 5f), Vector3.One, layer: Obstacle, log: false);

        bool blocked = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 10f, LayerMask.Of(Obstacle));

        Assert.True(blocked);
        Assert.Equal("wall", hit.SceneObject.Name);
        // The wall is centred at 5 and is 1 deep, so its front face is at 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // The same ray cut to 4 ends half a unit short of the wall.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f, LayerMask.Of(Obstacle)));
    }

    [Fact]
    public void The_default_mask_skips_the_layer_rays_ignore_and_triggers_can_be_skipped_on_request()
    {
        // The three boxes stand in line with front faces at 0.5, 2.5 and 4.5. Each query below
        // returns the nearest one it may see, so the name tells which boxes were filtered out.
        _scene.Box("ignored", new Vector3(0f, 0f, 1f), Vector3.One, layer: Layers.IgnoreRaycast, log: false);
        _scene.Box("trigger", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true, log: false);
        _scene.Box("solid", new Vector3(0f, 0f, 5f), Vector3.One, log: false);

        // With no mask given, the box on the ignored layer is skipped but a trigger still counts
        // as a hit.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit first));
        Assert.Equal("trigger", first.SceneObject.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit solid, 100f, LayerMask.DefaultRaycast, TriggerHits.Ignore));
        Assert.Equal("solid", solid.SceneObject.Name);
        // LayerMask.Everything includes even the layer that the default mask leaves out.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit any, 100f, LayerMask.Everything));
        Assert.Equal("ignored", any.SceneObject.Name);
    }

    [Fact]
    public void All_hits_come_nearest_first_and_stop_at_the_maximum_distance()
    {
        // Created out of order, so neither creation order nor its reverse would pass for nearest
        // first.
        foreach ((string name, float z) in new[] { ("seven", 7f), ("three", 3f), ("five", 5f) })
        {
            _scene.Sphere(name, new Vector3(0f, 0f, z), 0.5f, log: false);
        }

        // The direction has length 2, yet the distances expected below are in world units: 2.5 for
        // the sphere at 3, not 1.25.
        RaycastHit[] all = Physics.RaycastAll(Vector3.Zero, new Vector3(0f, 0f, 2f));
        var near = new List<RaycastHit>();
        // This overload fills the caller's list and returns the number of hits. The limit of 6
        // drops the sphere at 7, whose surface begins at 6.5.
        int count = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, near, 6f, LayerMask.DefaultRaycast);

        Assert.Equal(new[] { "three", "five", "seven" }, all.Select(h => h.SceneObject.Name));
        Assert.Equal(new[] { 2.5f, 4.5f, 6.5f }, all.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(2, count);
        Assert.Equal(new[] { "three", "five" }, near.Select(h => h.SceneObject.Name));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_ray_starting_inside_a_collider_does_not_hit_it_but_one_from_outside_does(string kind)
    {
        SceneObject around = _scene.Object("around", Vector3.Zero);
        // Each shape reaches 2 units from its centre along z; the capsule lies along x, so there
        // its radius counts and its height does not. One expected distance therefore fits all
        // three: 10 - 2 = 8.
        around.Attach(kind switch
        {
            "sphere" => new SphereCollider { Radius = 2f },
            "box" => new BoxCollider { Size = new Vector3(4f) },
            _ => new CapsuleCollider { Radius = 2f, Height = 6f, Direction = CapsuleAxis.X },
        });
        _scene.Box("ahead", new Vector3(0f, 0f, 5f), Vector3.One, log: false);

        RaycastHit[] fromInside = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        bool fromOutside = Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out RaycastHit hit);

        // The far wall of the surrounding shape is not reported either, only the box beyond it.
        Assert.Equal(new[] { "ahead" }, fromInside.Select(h => h.SceneObject.Name));
        Assert.True(fromOutside);
        Assert.Equal("around", hit.SceneObject.Name);
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vector3Comparer(1e-3f));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_live_collider_resized_and_moved_off_centre_is_hit_where_it_now_stands(string kind)
    {
        SceneObject target = _scene.Object("target", Vector3.Zero);
        // Each shape first reaches z = -1, so a ray from z = -10 travels 9. For the capsule that
        // is half its height of 2, which includes the round ends.
        PrimitiveCollider collider = kind switch
        {
            "sphere" => new SphereCollider { Radius = 1f },
            "box" => new BoxCollider { Size = new Vector3(2f) },
            _ => new CapsuleCollider { Radius = 0.5f, Height = 2f, Direction = CapsuleAxis.Z },
        };
        target.Attach(collider);
        // Cast before the resize, so the collider has already been queried in its old shape when
        // it changes.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out RaycastHit before));

        switch (collider)
        {
            case SphereCollider sphere:
                sphere.Radius = 2f;
                break;
            case BoxCollider box:
                box.Size = new Vector3(4f);
                break;
            case CapsuleCollider capsule:
                // Both the radius and the length of the inner capsule change (to a ball of radius 2).
                capsule.Radius = 2f;
                capsule.Height = 4f;
                break;
        }
        // Each shape now reaches 2 units around z = -1. Its near side is at z = -3, 7 from the
        // first ray's start, and its top at y = 2, 8 below the ray that starts at y = 10.
        collider.Center = new Vector3(0f, 0f, -1f);

        Assert.Equal(9f, before.Distance, 3);
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out RaycastHit after));
        Assert.Equal(7f, after.Distance, 3);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, -1f), -Vector3.UnitY, out RaycastHit fromAbove));
        Assert.Equal(8f, fromAbove.Distance, 3);
    }

    [Fact]
    public void A_turned_and_scaled_box_is_hit_where_it_stands()
    {
        BoxCollider box = _scene.Box("plank", Vector3.Zero, new Vector3(1f, 1f, 2f), log: false);
        box.Center = new Vector3(0f, 0f, 0.5f);
        box.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        // Turned a quarter to the right: local +Z (the long axis) now runs along world +X.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // In local space the box spans z = -0.5 .. 1.5, scaled by 2: world x = -1 .. 3.
        Assert.True(Physics.Raycast(new Vector3(2.9f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit));
        // The turn leaves the height alone: the top is at 0.5, and the ray starts at 5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(Physics.Raycast(new Vector3(3.1f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.False(Physics.Raycast(new Vector3(-1.1f, 5f, 0f), -Vector3.UnitY, out _));
        // The short side stays 1 wide, so z = 0.6 is just past its edge at 0.5.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0.6f), -Vector3.UnitY, out _));
        Assert.Equal(new Vector3(-1f, -0.5f, -0.5f), box.Bounds.Min, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(3f, 0.5f, 0.5f), box.Bounds.Max, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Queries_see_colliders_moved_added_and_moved_to_another_layer_in_the_same_call()
    {
        SphereCollider ball = _scene.Sphere("ball", new Vector3(0f, 0f, 5f), 0.5f, log: false);
        // Lets the ball go through a step at its old place, so the move below changes a collider
        // the world already knows.
        _scene.Step();

        ball.Transform.Position = new Vector3(10f, 0f, 5f);
        // No step runs between the move and these rays, so the query itself has to pick up the new
        // position.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, out _));

        SceneObject patch = _scene.Object("patch", new Vector3(20f, 0f, 0f));
        // The mesh and then the layer are set after the collider is attached, so both changes
        // reach a live collider. The quad covers x from 20 to 21 and z from 0 to 1.
        patch.AddComponent<MeshCollider>().Mesh = Quads((0, 0));
        patch.Layer = Obstacle;
        Assert.True(Physics.Raycast(new Vector3(20.5f, 2f, 0.5f), -Vector3.UnitY, out RaycastHit hit, 1000f, LayerMask.Of(Obstacle)));
        Assert.Equal("patch", hit.SceneObject.Name);
    }

    [Fact]
    public void A_mesh_collider_of_an_L_shape_is_hit_only_over_the_L()
    {
        SceneObject patch = _scene.Object("patch", Vector3.Zero);
        patch.Attach(new MeshCollider { Mesh = Quads((0, 0), (1, 0), (0, 1)) });

        var hitCells = new List<string>();
        // Samples at 0.25, 0.75, 1.25 and 1.75 on both axes give 16 rays, four in each cell, none
        // on an edge or diagonal.
        for (float x = 0.25f; x < 2f; x += 0.5f)
        {
            for (float z = 0.25f; z < 2f; z += 0.5f)
            {
                if (Physics.Raycast(new Vector3(x, 2f, z), -Vector3.UnitY, out RaycastHit hit, 1000f))
                {
                    Assert.Equal(2f, hit.Distance, 5);
                    Assert.Equal(Vector3.UnitY, hit.Normal);
                    // Casting to int drops the fraction, so a hit at x = 1.25, z = 0.75 is filed
                    // under cell 10.
                    hitCells.Add($"{(int)x}{(int)z}");
                }
            }
        }

        // Three cells with four rays each; cell 11 is the notch of the L.
        Assert.Equal(12, hitCells.Count);
        Assert.DoesNotContain("11", hitCells);
        // Along the shared edges and the diagonals inside the quads the ray still finds the surface.
        Assert.True(Physics.Raycast(new Vector3(1f, 2f, 0.5f), -Vector3.UnitY, out _));
        Assert.True(Physics.Raycast(new Vector3(0.5f, 2f, 0.5f), -Vector3.UnitY, out _));
        // A ray from below hits as well, so the mesh is solid to rays from its back side.
        Assert.True(Physics.Raycast(new Vector3(0.5f, -2f, 0.5f), Vector3.UnitY, out _));
        // This point lies on the diagonal shared by the quad's two triangles, yet the collider
        // gives one hit, not one per triangle.
        Assert.Single(Physics.RaycastAll(new Vector3(0.5f, 2f, 0.5f), -Vector3.UnitY));
    }

    /// <summary>A flat mesh of unit quads at y = 0, one per (x, z) cell, front faces up.</summary>
    internal static Mesh Quads(params (int X, int Z)[] cells)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach ((int x, int z) in cells)
        {
            // Index of this cell's first corner. Cells do not share vertices, so neighbours only
            // touch along their edges.
            int i = vertices.Count;
            vertices.Add(new Vector3(x, 0f, z));
            vertices.Add(new Vector3(x + 1, 0f, z));
            vertices.Add(new Vector3(x + 1, 0f, z + 1));
            vertices.Add(new Vector3(x, 0f, z + 1));
            // Front faces up in the engine's winding: Cross(c - a, b - a) points to +Y.
            triangles.AddRange(new[] { i, i + 1, i + 3, i + 1, i + 2, i + 3 });
        }
        var mesh = new Mesh("quads") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        // Checks the winding of the first triangle, so a mesh facing the wrong way fails here and
        // not in a later ray test. It needs at least one cell.
        Assert.Equal(Vector3.UnitY, Mesh.FaceNormal(mesh.Vertices[0], mesh.Vertices[1], mesh.Vertices[3]));
        return mesh;
    }
}

internal sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;

    public Vector3Comparer(float tolerance)
    {
        _tolerance = tolerance;
    }

    /// <summary>
    /// The tolerance limits the straight-line distance between the points, not each component by
    /// itself.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code; a constant is the
    /// simple way to ensure that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
