using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Player;

[Collection(GameStatics.Name)]
public sealed class SnowPickupTests
{
    private static readonly float[][] s_rectangle = [[-5f, 5f, -2f, 2f]];

    // A 10 x 2 bar along the near edge and a 2 x 2 upright at its left end: bounds 10 x 4.
    private static readonly float[][] s_lShape = [[-5f, 5f, -2f, 0f], [-5f, -3f, 0f, 2f]];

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
        using var scene = new ShippedGame();
        SnowPickupGenerator generator = Patch(scene, patch == "rectangle" ? s_rectangle : s_lShape, new Vector2(borderX, borderZ), spacing);

        generator.GeneratePickups();

        Transform[] pickups = generator.Transform.Children.ToArray();
        Assert.Equal(columns * rows, pickups.Length);
        if (columns > 0)
        {
            float[] xs = pickups.Select(p => p.Position.X).Distinct().Order().ToArray();
            Assert.Equal(columns, xs.Length);
            Assert.Equal(-((10f - borderX) * 0.5f) + (spacing * 0.5f), xs[0], 4);
            Assert.Equal(rows, pickups.Select(p => p.Position.Z).Distinct().Count());
        }
    }

    [Fact]
    public void The_counts_are_fractional_and_the_grid_runs_their_rounded_up_values()
    {
        using var scene = new ShippedGame();
        SnowPickupGenerator generator = Patch(scene, s_rectangle, Vector2.Zero, 2f);

        Assert.Equal(new Vector2(4.5f, 1.5f), generator.GetPickupsCount());
    }

    [Fact]
    public void Pickups_are_tagged_spheres_on_the_interactable_layer_and_the_temporary_collider_goes_at_the_end_of_the_frame()
    {
        using var scene = new ShippedGame();
        SnowPickupGenerator generator = Patch(scene, s_rectangle, Vector2.Zero, 1f);

        generator.GeneratePickups();
        Assert.NotNull(generator.GetComponent<MeshCollider>());
        scene.Step1();

        Assert.Null(generator.GetComponent<MeshCollider>());
        Assert.Equal(scene.Engine.Settings.RequireLayer("PickupGenerator"), generator.SceneObject.Layer);
        Transform first = generator.Transform.GetChild(0);
        Assert.Equal("Pickup_Collider", first.SceneObject.Name);
        Assert.Equal("Pickup", first.SceneObject.Tag);
        Assert.Equal(scene.Engine.Settings.RequireLayer("Interactable"), first.SceneObject.Layer);
        Assert.Equal(0.5f, first.SceneObject.GetComponent<SphereCollider>()!.Radius);
        Assert.Equal(0f, first.Position.Y);
    }

    [Fact]
    public void Generating_twice_replaces_the_first_grid()
    {
        using var scene = new ShippedGame();
        SnowPickupGenerator generator = Patch(scene, s_rectangle, Vector2.Zero, 1f);

        generator.GeneratePickups();
        scene.Step1();
        generator.GeneratePickups();
        scene.Step1();

        Assert.Equal(40, generator.Transform.ChildCount);
    }

    [Fact]
    public void An_L_shaped_patch_gets_pickups_only_over_its_L()
    {
        using var scene = new ShippedGame();
        SnowPickupGenerator generator = Patch(scene, s_lShape, Vector2.Zero, 1f);

        generator.GeneratePickups();

        Vector3[] points = generator.Transform.Children.Select(c => c.Position).ToArray();
        Assert.Equal(20 + 4, points.Length);
        Assert.All(points, p => Assert.True(p.Z < 0f || p.X < -3f, $"a pickup at {p} lies outside the L"));
    }

    public static TheoryData<string, bool, string, bool, int> Growth => new()
    {
        // size before (below the maximum by a fraction of the increment), past the finish line, size after, golden, coins
        { "start", false, "start + increment", false, 0 },
        { "max - half an increment", false, "max + half an increment", true, 0 },
        { "max", false, "max", true, 1 },
        { "start", true, "start + increment", false, 0 },
        { "max - half an increment", true, "max + half an increment", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Growth))]
    public void A_pickup_grows_the_character_by_one_increment_or_pays_a_coin_at_full_size(string beforeSize, bool pastFinish, string afterSize, bool golden, int coins)
    {
        using ShippedGame scene = new ShippedGame().Start();
        scene.Player.OnTouchStart();
        if (pastFinish)
        {
            scene.Melting.EndLevelMeltingSpeed = 0f;
            scene.TouchAndRun();
            scene.RunUntil(GameStep.EndLevel);
        }
        MeltingManager melting = scene.Melting;
        float increment = pastFinish ? melting.EndLevelGrowIncrement : melting.GrowIncrement;
        float Size(string name) => name switch
        {
            "start" => melting.InitSizeValue,
            "start + increment" => melting.InitSizeValue + increment,
            "max" => melting.MaxSizeValue,
            "max - half an increment" => melting.MaxSizeValue - (increment * 0.5f),
            _ => melting.MaxSizeValue + (increment * 0.5f),
        };
        float before = Size(beforeSize);
        scene.Melting.SetSizeValue(before);

        SceneObject pickup = DropPickupOn(scene);
        // Two frames of 1/60 s hold at least one physics step of 0.02 s, wherever the step's clock stands.
        scene.Frames(2);

        Assert.False(pickup.ActiveSelf);
        Assert.Equal(Size(afterSize), scene.Melting.SizeValue, 4);
        Assert.Equal(golden, scene.Melting.IsGoldenMode);
        Assert.Equal(coins, scene.Coins.Value);
    }

    private static SceneObject DropPickupOn(ShippedGame scene)
    {
        SceneObject pickup = scene.Engine.CreateObject("Pickup_Collider");
        pickup.Tag = "Pickup";
        pickup.Layer = scene.Engine.Settings.RequireLayer("Interactable");
        pickup.Transform.Position = scene.Player.Transform.Position;
        SphereCollider sphere = pickup.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        return pickup;
    }

    private static SnowPickupGenerator Patch(ShippedGame scene, float[][] rectangles, Vector2 border, float spacing)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (float[] r in rectangles)
        {
            int i = vertices.Count;
            vertices.AddRange([new(r[0], 0f, r[2]), new(r[1], 0f, r[2]), new(r[1], 0f, r[3]), new(r[0], 0f, r[3])]);
            triangles.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        var mesh = new Mesh("Patch") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        SceneObject patch = scene.Engine.CreateObject("SnowPatch");
        patch.AddComponent<MeshRenderer>().Mesh = mesh;
        SnowPickupGenerator generator = patch.AddComponent<SnowPickupGenerator>();
        generator.PickupBorderSize = border;
        generator.PickupSize = spacing;
        return generator;
    }
}
