/*
 * Checks the grid of pickups that a generator lays over a patch's mesh: their number, spacing,
 * tags and layers, and that they follow the shape of the mesh and not just its bounds. The private
 * Patch method builds a flat mesh from rectangles and sets the border and spacing, and a test then
 * calls GeneratePickups and reads the generator's children. Pickups exist as soon as that call
 * returns, but the temporary collider is removed at the end of a frame, so tests that look at
 * removal step the world first.
 */
using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Player;

/// <summary>A snow patch lays out its pickups; no game runs, so these tests run beside others.</summary>
public sealed class SnowPatchTests : IDisposable
{
    private readonly Elements.ElementWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each row holds the lowest x, highest x, lowest z and highest z of one rectangle.
    /// </summary>
    private static readonly float[][] s_rectangle = [[-5f, 5f, -2f, 2f]];

    // A 10 x 2 bar along the near edge and a 2 x 2 upright at its left end: bounds 10 x 4.
    private static readonly float[][] s_lShape = [[-5f, 5f, -2f, 0f], [-5f, -3f, 0f, 2f]];

    /// <summary>
    /// The border is the total taken off an axis, not the amount per side: 10 less 2 leaves 8
    /// columns at spacing 1. In the last row 0.5 is left, which gives a count of 0.5 / 1 - 0.5 = 0,
    /// so there are no columns and no pickups.
    /// </summary>
    public static TheoryData<string, float, float, float, int, int> Grids => new()
    {
        // patch, border x, border z, spacing, columns, rows (pickups where the patch is)
        { "rectangle", 0f, 0f, 1f, 10, 4 },
        { "rectangle", 0f, 0f, 2f, 5, 2 },
        { "rectangle", 2f, 1f, 1f, 8, 3 },
        { "rectangle", 9.5f, 0f, 1f, 0, 4 },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_patch_gets_one_pickup_per_grid_point_over_its_inset(string patch, float borderX, float borderZ, float spacing, int columns, int rows)
    {
        SnowPickupGenerator generator = Patch(patch == "rectangle" ? s_rectangle : s_lShape, new Vector2(borderX, borderZ), spacing);

        generator.GeneratePickups();

        Transform[] pickups = generator.Transform.Children.ToArray();
        Assert.Equal(columns * rows, pickups.Length);
        // With no columns there is no first x to read.
        if (columns > 0)
        {
            float[] xs = pickups.Select(p => p.Position.X).Distinct().Order().ToArray();
            Assert.Equal(columns, xs.Length);
            // The first pickup sits half a spacing inside the inset edge. For a border of 2 and a
            // spacing of 1 that is -4 + 0.5 = -3.5.
            Assert.Equal(-((10f - borderX) * 0.5f) + (spacing * 0.5f), xs[0], 4);
            Assert.Equal(rows, pickups.Select(p => p.Position.Z).Distinct().Count());
        }
    }

    [Fact]
    public void The_counts_are_fractional_and_the_grid_runs_their_rounded_up_values()
    {
        SnowPickupGenerator generator = Patch(s_rectangle, Vector2.Zero, 2f);

        // The count is the extent over the spacing, less a half: 10 / 2 - 0.5 = 4.5 and 4 / 2 -
        // 0.5 = 1.5. Rounded up, they give the 5 by 2 grid of the table above.
        Assert.Equal(new Vector2(4.5f, 1.5f), generator.GetPickupsCount());
    }

    [Fact]
    public void Pickups_are_tagged_spheres_on_the_interactable_layer_and_the_temporary_collider_goes_at_the_end_of_the_frame()
    {
        SnowPickupGenerator generator = Patch(s_rectangle, Vector2.Zero, 1f);

        generator.GeneratePickups();
        // The collider is still there right after the call, which is what makes the check after
        // the step meaningful.
        Assert.NotNull(generator.GetComponent<MeshCollider>());
        _world.Step();

        Assert.Null(generator.GetComponent<MeshCollider>());
        Assert.Equal(_world.Engine.Settings.RequireLayer("PickupGenerator"), generator.SceneObject.Layer);
        Transform first = generator.Transform.GetChild(0);
        Assert.Equal("Pickup_Collider", first.SceneObject.Name);
        Assert.Equal("Pickup", first.SceneObject.Tag);
        Assert.Equal(_world.Engine.Settings.RequireLayer("Interactable"), first.SceneObject.Layer);
        Assert.Equal(0.5f, first.SceneObject.GetComponent<SphereCollider>()!.Radius);
        Assert.Equal(0f, first.Position.Y);
    }

    [Fact]
    public void Generating_twice_replaces_the_first_grid()
    {
        SnowPickupGenerator generator = Patch(s_rectangle, Vector2.Zero, 1f);

        generator.GeneratePickups();
        _world.Step();
        generator.GeneratePickups();
        _world.Step();

        // One grid is 10 by 4; a first grid left in place would make it 80.
        Assert.Equal(40, generator.Transform.ChildCount);
    }

    [Fact]
    public void An_L_shaped_patch_gets_pickups_only_over_its_L()
    {
        SnowPickupGenerator generator = Patch(s_lShape, Vector2.Zero, 1f);

        generator.GeneratePickups();

        Vector3[] points = generator.Transform.Children.Select(c => c.Position).ToArray();
        // The bar holds 10 by 2 and the upright 2 by 2. A grid over the bounds alone would give
        // 40.
        Assert.Equal(20 + 4, points.Length);
        Assert.All(points, p => Assert.True(p.Z < 0f || p.X < -3f, $"a pickup at {p} lies outside the L"));
    }

    /// <summary>
    /// Builds a flat patch at height 0 with one quad per rectangle, and leaves the call to
    /// GeneratePickups to the test.
    /// </summary>
    private SnowPickupGenerator Patch(float[][] rectangles, Vector2 border, float spacing)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (float[] r in rectangles)
        {
            // The index of this quad's first corner, taken before its corners are added; the
            // triangles below count from it.
            int i = vertices.Count;
            vertices.AddRange([new(r[0], 0f, r[2]), new(r[1], 0f, r[2]), new(r[1], 0f, r[3]), new(r[0], 0f, r[3])]);
            // Both triangles are wound so that the cross product of their edges points up, in the
            // order i, i + 2, i + 1. Swapping two indices would turn the face downwards.
            triangles.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        var mesh = new Mesh("Patch") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        SceneObject patch = _world.Engine.CreateObject("SnowPatch");
        patch.AddComponent<MeshRenderer>().Mesh = mesh;
        SnowPickupGenerator generator = patch.AddComponent<SnowPickupGenerator>();
        generator.PickupBorderSize = border;
        generator.PickupSize = spacing;
        return generator;
    }
}
