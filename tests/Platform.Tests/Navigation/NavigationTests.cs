/*
 * Runs navigation in a headless engine: where agents may stand, how obstacles cut the surface and
 * when agents are placed. A test lays floors and obstacles, calls Rebuild to get a surface, adds a
 * runner and steps frames. Pusher moves the runner in the frame step, and the agent then pulls it
 * back onto the surface before the late step. Expected positions come from the floor's edges less
 * the agent's radius.
 */
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Navigation;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no objects or surface carry
    /// over between cases.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;

    /// <summary>
    /// Surface is read through this property again for each check, and it stays null until a
    /// rebuild has run.
    /// </summary>
    private NavigationSystem Navigation => (NavigationSystem)Engine.Navigation!;

    /// <summary>A box floor with its top at <paramref name="top"/>, marked walkable.</summary>
    private SceneObject Floor(string name, Vector3 center, Vector2 size, float top = 0f)
    {
        SceneObject floor = Engine.CreateObject(name);
        // The box is 1 high, so its centre lies half a unit under the wanted top. The Y of center
        // is ignored, and the Y of size is the extent along Z.
        floor.Transform.Position = new Vector3(center.X, top - 0.5f, center.Z);
        floor.Attach(new BoxCollider { Size = new Vector3(size.X, 1f, size.Y) });
        floor.AddComponent<WalkableFloor>();
        return floor;
    }

    private SceneObject Obstacle(Vector3 center, Vector3 size)
    {
        SceneObject wall = Engine.CreateObject("wall");
        wall.Transform.Position = center;
        // The wall gets no collider, so it matters to navigation and not as a physics shape.
        wall.Attach(new NavigationObstacle { Size = size });
        return wall;
    }

    private (SceneObject Runner, NavigationAgent Agent, Pusher Pusher) Runner(Vector3 at, Vector3 velocity)
    {
        SceneObject runner = Engine.CreateObject("runner");
        runner.Transform.Position = at;
        // Many expected numbers below rest on this radius: an edge at 5 holds the runner at 4.5.
        var agent = new NavigationAgent { Radius = 0.5f };
        runner.Attach(agent);
        var pusher = new Pusher { Velocity = velocity };
        runner.Attach(pusher);
        return (runner, agent, pusher);
    }

    private void Rebuild()
    {
        SceneObject builder = Engine.CreateObject("builder");
        builder.AddComponent<WalkableSurfaceBuilder>().Rebuild();
    }

    [Fact]
    public void An_agent_pushed_against_the_edge_stays_inside_by_its_radius()
    {
        // The floor spans X from -5 to 5, so the push along X should end at 5 - 0.5 = 4.5 while Z
        // stays at 5.
        Floor("track", new Vector3(0f, 0f, 15f), new Vector2(10f, 30f));
        Rebuild();
        (SceneObject runner, _, _) = Runner(new Vector3(0f, 0f, 5f), new Vector3(6f, 0f, 0f));

        _host.StepFrames(60);

        Assert.Equal(new Vector3(4.5f, 0f, 5f), runner.Transform.Position, new NearComparer(1e-3f));
    }

    [Fact]
    public void An_obstacle_blocks_the_way_until_it_is_deactivated()
    {
        Floor("track", new Vector3(0f, 0f, 15f), new Vector2(10f, 30f));
        // The wall fills Z from 10 to 11 and is wider than the floor, so there is no way round it.
        // The runner's centre stops at 10 - 0.5 = 9.5.
        SceneObject wall = Obstacle(new Vector3(0f, 0.5f, 10.5f), new Vector3(12f, 1f, 1f));
        Rebuild();
        (SceneObject runner, _, _) = Runner(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 6f));

        _host.StepFrames(60);
        Assert.Equal(9.5f, runner.Transform.Position.Z, 3);

        // No rebuild follows; the gap has to open from the deactivation alone. Past 11.5 the
        // runner is clear of the wall's far face at 11 by its radius.
        wall.SetActive(false);
        _host.StepFrames(30);

        Assert.True(runner.Transform.Position.Z > 11.5f, $"passed the gap: {runner.Transform.Position}");
        Assert.Equal(0, Navigation.Surface!.CarvedObstacleCount);
    }

    [Fact]
    public void A_moved_obstacle_cuts_where_it_stands_now_without_a_rebuild()
    {
        Floor("track", new Vector3(0f, 0f, 15f), new Vector2(10f, 30f));
        SceneObject wall = Obstacle(new Vector3(0f, 0.5f, 20f), new Vector3(2f, 1f, 2f));
        Rebuild();
        var probe = new Vector3(0f, 0f, 10f);
        Assert.True(Navigation.Surface!.Contains(probe, 0.5f));

        wall.Transform.Position = new Vector3(0f, 0.5f, 10f);

        // No frame runs between the move and this query, so the surface must take in the
        // obstacle's new place when it is asked. The cut now covers Z from 9 to 11, and the old
        // spot at 20 is free again.
        Assert.False(Navigation.Surface!.Contains(probe, 0.5f));
        Assert.True(Navigation.Surface!.Contains(new Vector3(0f, 0f, 20f), 0.5f));
    }

    [Fact]
    public void An_agent_is_put_onto_the_floor_s_height_and_onto_the_surface_when_it_is_enabled()
    {
        Floor("low", new Vector3(0f, 0f, 0f), new Vector2(10f, 10f), top: 0.25f);
        // This floor spans X from 5 to 9 and touches the low one along X = 5, but its top is 0.75
        // higher.
        Floor("high", new Vector3(7f, 0f, 0f), new Vector2(4f, 4f), top: 1f);
        Rebuild();
        SceneObject runner = Engine.CreateObject("runner");
        runner.Transform.Position = new Vector3(0f, 3f, 8f);
        var agent = new NavigationAgent { Radius = 0.5f, BaseOffset = 0.1f, Enabled = false };
        runner.Attach(agent);
        _host.StepFrames(2);
        Assert.Equal(new Vector3(0f, 3f, 8f), runner.Transform.Position);

        agent.Enabled = true;

        // Checked without a step, so enabling the agent places it at once: Z goes from 8 to the
        // inset edge 4.5, and Y becomes 0.25 + 0.1 = 0.35.
        Assert.Equal(new Vector3(0f, 0.35f, 4.5f), runner.Transform.Position, new NearComparer(1e-3f));
        runner.Transform.Position = new Vector3(7.5f, 0f, 0.5f);
        _host.Step();
        // Over the high floor the height is its top plus the base offset, 1 + 0.1.
        Assert.Equal(new Vector3(7.5f, 1.1f, 0.5f), runner.Transform.Position, new NearComparer(1e-3f));
        Assert.True(agent.IsOnSurface);
    }

    [Fact]
    public void A_disabled_agent_leaves_its_object_where_it_is()
    {
        Floor("track", new Vector3(0f, 0f, 0f), new Vector2(10f, 10f));
        Rebuild();
        (SceneObject runner, NavigationAgent agent, _) = Runner(new Vector3(0f, 0f, 0f), new Vector3(6f, 0f, 0f));
        agent.Enabled = false;

        _host.StepFrames(60);

        // An enabled agent would have held the runner at 4.5; here the same push takes it over the
        // edge at 5.
        Assert.True(runner.Transform.Position.X > 5.5f);
    }

    [Fact]
    public void Agents_are_placed_after_routines_and_before_the_late_step()
    {
        Floor("track", new Vector3(0f, 0f, 0f), new Vector2(10f, 10f));
        // At this speed one frame is enough to leave the floor, so a single step shows both the
        // pushed and the corrected position.
        Rebuild();
        (SceneObject runner, _, Pusher pusher) = Runner(new Vector3(0f, 0f, 0f), new Vector3(600f, 0f, 0f));

        _host.Step();

        Assert.True(pusher.SeenInFrame > 5f, "the frame step moved it out");
        Assert.Equal(4.5f, pusher.SeenInLateFrame, 3);
        Assert.Equal(4.5f, runner.Transform.Position.X, 3);
    }

    [Fact]
    public void A_mesh_floor_is_walkable_only_where_it_has_triangles()
    {
        // The lower arm covers X 0 to 4 and Z 0 to 2, the upright arm X 0 to 2 and Z 2 to 4.
        // Vertex 6 lies in the middle of the edge from vertex 2 to 3, so the arms touch without
        // sharing a whole edge.
        SceneObject patch = Engine.CreateObject("patch");
        var mesh = new Mesh("L")
        {
            Vertices = new[]
            {
                new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 2f), new Vector3(0f, 0f, 2f),
                new Vector3(0f, 0f, 4f), new Vector3(2f, 0f, 4f), new Vector3(2f, 0f, 2f),
            },
            Triangles = new[] { 0, 1, 3, 1, 2, 3, 3, 6, 4, 6, 5, 4 },
        };
        patch.Attach(new MeshCollider { Mesh = mesh });
        patch.AddComponent<WalkableFloor>();
        Rebuild();
        WalkableSurface surface = Navigation.Surface!;

        Assert.True(surface.Contains(new Vector3(3f, 0f, 1f), 0.25f));
        Assert.True(surface.Contains(new Vector3(1f, 0f, 3f), 0.25f));
        // This point is inside the mesh's bounding box but in the corner with no triangles.
        Assert.False(surface.Contains(new Vector3(3f, 0f, 3f), 0.25f));
        // The sideways distance is 3 - 1.75 = 1.25 to the upright arm against 3.5 - 1.75 = 1.75 to
        // the lower one. Being 5 units above the floor does not stop the search.
        Assert.True(surface.TryClosestPoint(new Vector3(3f, 5f, 3.5f), 0.25f, out Vector3 closest));
        // The upright arm's edge (x = 1.75) is nearer than the lower arm's (z = 1.75).
        Assert.Equal(new Vector3(1.75f, 0f, 3.5f), closest, new NearComparer(1e-3f));
    }

    [Fact]
    public void Without_a_rebuild_there_is_no_surface_and_agents_do_nothing()
    {
        // The runner starts well outside this floor and above it, so any placement would show as a
        // changed position.
        Floor("track", Vector3.Zero, new Vector2(10f, 10f));
        (SceneObject runner, _, _) = Runner(new Vector3(20f, 3f, 0f), Vector3.Zero);

        _host.StepFrames(3);

        Assert.Null(Navigation.Surface);
        Assert.Equal(new Vector3(20f, 3f, 0f), runner.Transform.Position);
    }

    /// <summary>Moves its object in the per-frame step and records where it was seen afterwards.</summary>
    private sealed class Pusher : Component
    {
        public Vector3 Velocity { get; set; }

        public float SeenInFrame { get; private set; }

        public float SeenInLateFrame { get; private set; }

        protected internal override void OnFrame()
        {
            Transform.Position += Velocity * Time.DeltaTime;
            // Read right after the object's own move, before the agent corrects it.
            SeenInFrame = Transform.Position.X;
        }

        protected internal override void OnLateFrame() => SeenInLateFrame = Transform.Position.X;
    }

    private sealed class NearComparer : IEqualityComparer<Vector3>
    {
        private readonly float _tolerance;

        public NearComparer(float tolerance)
        {
            _tolerance = tolerance;
        }

        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;

        /// <summary>
        /// Nearness within a tolerance gives no usable hash, so one constant keeps equal vectors
        /// from getting different codes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
