using System.Numerics;
using Snowdrift.Game.Player;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Player;

/// <summary>A patch's visible snow: carved where its pickups were eaten, glinting where snow still stands.</summary>
public sealed class SnowPatchSurfaceTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private const float Height = 0.4f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;

    // A flat-topped heap 10 x 10 (11 x 11 vertices a unit apart), stretched to 4 x 2 on the ground
    // by its object's scale, with pickups a unit apart in world space as the generator lays them.
    private (SnowPatchSurface Surface, Mesh Shared, List<SceneObject> Pickups) Patch(string name = "patch", Mesh? shared = null)
    {
        if (shared is null)
        {
            shared = MeshPrimitives.Plane(10f, 10f, 10);
            shared.Vertices = shared.Vertices.Select(v => v with { Y = Height }).ToArray();
        }
        SceneObject patch = Engine.CreateObject(name);
        patch.Transform.LocalScale = new Vector3(0.4f, 1f, 0.2f);
        patch.AddComponent<MeshFilter>().Mesh = shared;
        patch.AddComponent<MeshRenderer>();
        var pickups = new List<SceneObject>();
        foreach (float x in new[] { -1.5f, -0.5f, 0.5f, 1.5f })
        {
            SceneObject pickup = Engine.CreateObject(SnowPickupGenerator.PickupName, patch.Transform);
            pickup.Tag = Snowdrift.Game.GameTags.Pickup;
            pickup.Transform.Position = new Vector3(x, 0.2f, 0f);
            pickups.Add(pickup);
        }
        SnowPatchSurface surface = patch.AddComponent<SnowPatchSurface>();
        surface.CarveRadius = 0.75f;
        surface.CarvedHeight = 0.03f;
        return (surface, shared, pickups);
    }

    private static Vector3 WorldOf(SnowPatchSurface surface, int vertex) => surface.Transform.TransformPoint(surface.Surface!.Vertices[vertex]);

    private static IEnumerable<int> VerticesWithin(SnowPatchSurface surface, Vector3 world, float radius) =>
        Enumerable.Range(0, surface.Surface!.Vertices.Length).Where(i =>
        {
            Vector3 p = WorldOf(surface, i);
            return new Vector2(p.X - world.X, p.Z - world.Z).Length() < radius;
        });

    [Fact]
    public void An_eaten_pickup_sinks_the_snow_around_it_in_the_patch_own_mesh_and_it_stays_carved()
    {
        (SnowPatchSurface surface, Mesh shared, List<SceneObject> pickups) = Patch();
        (SnowPatchSurface other, _, _) = Patch("neighbour", shared);
        _host.Step(Frame);
        Mesh own = surface.Surface!;
        Assert.NotSame(shared, own);
        Assert.Same(own, surface.GetComponent<MeshRenderer>()!.Mesh);
        int version = own.Version;

        pickups[0].SetActive(false);
        _host.Step(Frame);

        Vector3 eaten = pickups[0].Transform.Position;
        int[] floor = VerticesWithin(surface, eaten, 0.3f).ToArray();
        Assert.NotEmpty(floor);
        Assert.All(floor, i => Assert.Equal(0.03f, own.Vertices[i].Y, 4));
        // Beyond the carving radius, across the ground in world units (the patch is scaled), nothing moved.
        int[] beyond = Enumerable.Range(0, own.Vertices.Length).Except(VerticesWithin(surface, eaten, 0.75f)).ToArray();
        Assert.All(beyond, i => Assert.Equal(Height, own.Vertices[i].Y, 4));
        Assert.True(own.Version > version, "The backend re-uploads the carved mesh.");
        Assert.All(floor, i => Assert.True(own.Colors[i].B > own.Colors[i].R, "The carved floor takes the packed-snow tint."));
        // The shared mesh, and the other patch drawn from it, are untouched.
        Assert.All(shared.Vertices, v => Assert.Equal(Height, v.Y));
        Assert.All(other.Surface!.Vertices, v => Assert.Equal(Height, v.Y));
        Assert.Equal(1, surface.EatenCount);

        // The next pickup carves on; the first groove stays, and carving never fills a groove back up.
        pickups[1].SetActive(false);
        _host.StepFrames(30, Frame);
        Assert.All(floor, i => Assert.Equal(0.03f, own.Vertices[i].Y, 4));
        Assert.All(VerticesWithin(surface, pickups[1].Transform.Position, 0.3f), i => Assert.Equal(0.03f, own.Vertices[i].Y, 4));
        Assert.Equal(2, surface.EatenCount);
        surface.Carve(eaten + new Vector3(0.4f, 0f, 0f));
        Assert.All(floor, i => Assert.Equal(0.03f, own.Vertices[i].Y, 4));
    }

    [Fact]
    public void The_normals_of_the_carved_mesh_lean_out_of_the_groove()
    {
        (SnowPatchSurface surface, _, List<SceneObject> pickups) = Patch();
        _host.Step(Frame);
        Assert.All(surface.Surface!.Normals, n => Assert.True(n.Y > 0.999f, "A flat top faces straight up."));

        pickups[1].SetActive(false);
        _host.Step(Frame);

        // On the groove's wall to the +x side of the eaten pickup, the surface faces back towards it (-x).
        Vector3 eaten = pickups[1].Transform.Position;
        int[] wall = VerticesWithin(surface, eaten, 0.75f).Where(i =>
        {
            Vector3 p = WorldOf(surface, i);
            return p.X - eaten.X > 0.45f && MathF.Abs(p.Z - eaten.Z) < 0.05f;
        }).ToArray();
        Assert.NotEmpty(wall);
        Assert.All(wall, i => Assert.True(surface.Surface.Normals[i].X < -0.1f, $"normal {surface.Surface.Normals[i]}"));
    }

    [Fact]
    public void Glints_twinkle_on_standing_snow_and_a_patch_eaten_bare_stops_glinting()
    {
        (SnowPatchSurface surface, _, List<SceneObject> pickups) = Patch();
        ParticleSystem glints = surface.SceneObject.AddComponent<ParticleSystem>();
        glints.PlayOnAwake = false;
        glints.RateOverTime = 0f;
        glints.SpeedRange = Vector2.Zero;
        glints.ShapeRadius = 0f;
        glints.Shape = ParticleShape.Sphere;
        glints.SimulationSpace = ParticleSimulationSpace.World;
        glints.LifetimeRange = new Vector2(10f, 10f);
        surface.Glints = glints;
        surface.GlintInterval = new Vector2(0.1f, 0.1f);

        // The first wait was drawn from the interval the patch had when it was made (at most 0.45 s).
        _host.StepSeconds(1.5, Frame);

        Assert.InRange(glints.ParticleCount, 10, 15);
        Assert.All(glints.Positions.ToArray(), p => Assert.Equal(Height, p.Y, 3));
        Assert.Single(glints.Positions.ToArray().Select(p => p.Y).Distinct());

        foreach (SceneObject pickup in pickups)
        {
            pickup.SetActive(false);
        }
        // Carve the rest of the heap flat too.
        for (float x = -2f; x <= 2f; x += 0.5f)
        {
            for (float z = -1f; z <= 1f; z += 0.5f)
            {
                surface.Carve(new Vector3(x, 0f, z));
            }
        }
        glints.Clear();
        _host.StepSeconds(1, Frame);
        Assert.Equal(0, glints.ParticleCount);
    }
}
