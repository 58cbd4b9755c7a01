/*
 * Checks that PlanarShadows reuses shadows between calls to Build without ever showing an outdated
 * one. A test builds once, changes the scene, builds again with the same instance and looks at
 * Replanned, which counts the shadows worked out in the latest Build. The results are then held
 * against a fresh instance or against heights worked out by hand. The last test covers the search
 * for the floor under a caster, comparing it with a plain loop over every floor.
 */
using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Raylib.Rendering;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Tests.Platform.Raylib.Rendering;

/// <summary>Shadows kept from frame to frame: worked out again exactly when what they follow from changes.</summary>
public sealed class KeptShadowTests
{
    /// <summary>
    /// Three casters: the ball and the crate above the track, whose top is at 0.1, and the pillar
    /// on the ground at 0. The track spans x from -3 to 3, so the pillar at x = 12 is not over it.
    /// </summary>
    private sealed class Level
    {
        public Level()
        {
            Sun = Scene.Sun(new Vector3(50f, -30f, 0f));
            Scene.Object("Ground", MeshPrimitives.Cube(), new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f));
            Track = Scene.Object("Track", MeshPrimitives.Cube(), new Vector3(0f, 0.05f, 0f), new Vector3(6f, 0.1f, 40f));
            Ball = Scene.Object("Snowball", MeshPrimitives.Sphere(), new Vector3(0f, 1.1f, 0f));
            Crate = Scene.Object("Crate", MeshPrimitives.Cube(), new Vector3(-1f, 2.1f, 5f), new Vector3(1f, 4f, 1f));
            Scene.Object("Pillar", MeshPrimitives.Cube(), new Vector3(12f, 1f, 0f), new Vector3(1f, 2f, 1f));
            // A floor that moves (a lamp's head, a floe), far from every caster to begin with.
            Slab = Scene.Object("Slab", MeshPrimitives.Cube(), new Vector3(15f, 0.3f, 30f), new Vector3(2f, 0.1f, 2f));
        }

        public MeshRenderer Slab { get; }

        public SceneBuilder Scene { get; } = new();

        public Light Sun { get; }

        public MeshRenderer Track { get; }

        public MeshRenderer Ball { get; }

        public MeshRenderer Crate { get; }
    }

    /// <summary>
    /// Each row names a change and how many of the three shadows it must renew. Raising the track
    /// touches the two casters above it, while a new floor or a new light direction touches all
    /// three.
    /// </summary>
    public static TheoryData<string, int> Changes => new()
    {
        { "nothing", 0 },
        { "a slab far from every caster slides", 0 },
        { "a slab slides under the ball", 1 },
        { "the slab under the ball slides away", 1 },
        { "the ball rolls", 1 },
        { "the crate is carried by a moving parent", 1 },
        { "the ball's mesh grows", 1 },
        { "the track rises", 2 },
        { "a floor is laid", 3 },
        { "the moon turns", 3 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_shadow_is_worked_out_again_exactly_when_it_must_and_then_matches_a_fresh_one(string change, int replanned)
    {
        var level = new Level();
        if (change == "the slab under the ball slides away")
        {
            // Has to happen before the first Build, so that the slab is already the ball's floor
            // when the change takes it away.
            level.Slab.Transform.Position = new Vector3(0f, 0.3f, 0f);
        }
        var kept = new PlanarShadows();
        var proxies = new ShadowProxies();
        kept.Build(level.Sun.Transform.Forward, level.Sun.CullingMask.Value, level.Scene.World.Renderers);
        // Nothing is kept yet, so the ball, the crate and the pillar are all worked out.
        Assert.Equal(3, kept.Replanned);
        // Placed once, as a frame that draws them would.
        for (int c = 0; c < kept.Casters.Count; c++)
        {
            // Gives the kept shadows placed vertices that could go out of date. Without this call,
            // the comparison at the end could not catch old ones being handed out again.
            kept.PlacedVertices(c, proxies.For(kept.Casters[c].Mesh));
        }

        Change(level, change);
        kept.Build(level.Sun.Transform.Forward, level.Sun.CullingMask.Value, level.Scene.World.Renderers);

        Assert.Equal(replanned, kept.Replanned);
        // Has nothing kept, so its results follow from the changed scene alone and serve as the
        // reference.
        var fresh = new PlanarShadows();
        fresh.Build(level.Sun.Transform.Forward, level.Sun.CullingMask.Value, level.Scene.World.Renderers);
        Assert.Equal(fresh.Casters.Count, kept.Casters.Count);
        for (int c = 0; c < fresh.Casters.Count; c++)
        {
            // Compared index by index, so the kept shadows must also come in the same order as
            // fresh ones.
            Assert.Same(fresh.Casters[c].Renderer, kept.Casters[c].Renderer);
            Assert.Equal(fresh.Casters[c].World, kept.Casters[c].World);
            Assert.Equal(fresh.ShadowBounds[c], kept.ShadowBounds[c]);
            Mesh proxy = proxies.For(fresh.Casters[c].Mesh);
            Assert.Equal(fresh.PlacedVertices(c, proxy), kept.PlacedVertices(c, proxy));
        }
    }

    /// <summary>
    /// The names must match the rows of Changes. An unknown one throws, so a misspelt row cannot
    /// pass as a change that did nothing.
    /// </summary>
    private static void Change(Level level, string change)
    {
        switch (change)
        {
            case "nothing":
                break;
            case "a slab far from every caster slides":
                level.Slab.Transform.Position += new Vector3(1f, 0f, 1f);
                break;
            case "a slab slides under the ball":
                // The slab's top is then at 0.35, above the track's 0.1, so the ball's shadow has
                // to move up to it.
                level.Slab.Transform.Position = new Vector3(0f, 0.3f, 0f);
                break;
            case "the slab under the ball slides away":
                level.Slab.Transform.Position = new Vector3(15f, 0.3f, 30f);
                break;
            case "the ball rolls":
                level.Ball.Transform.Position += new Vector3(1f, 0f, 2f);
                break;
            case "the crate is carried by a moving parent":
                var cart = level.Scene.Engine.CreateObject("Cart");
                level.Crate.Transform.SetParent(cart.Transform);
                // Only the parent is moved, so the change has to be noticed from where the crate
                // ends up in the world.
                cart.Transform.Position = new Vector3(1.5f, 0f, -3f);
                break;
            case "the ball's mesh grows":
                Mesh sphere = level.Ball.Mesh!;
                // The Mesh object stays the same and only its vertex array is replaced, so
                // checking for another mesh would miss this.
                sphere.Vertices = sphere.Vertices.Select(v => v * 1.5f).ToArray();
                break;
            case "the track rises":
                level.Track.Transform.Position += new Vector3(0f, 0.3f, 0f);
                break;
            case "a floor is laid":
                level.Scene.Object("Step", MeshPrimitives.Cube(), new Vector3(-1f, 0.15f, 5f), new Vector3(2f, 0.1f, 2f));
                break;
            case "the moon turns":
                level.Sun.Transform.Rotation = MathEx.FromEuler(60f, -10f, 0f);
                break;
            default:
                throw new ArgumentException(change, nameof(change));
        }
    }

    [Fact]
    public void A_caster_away_while_a_floor_moved_under_it_looks_for_its_floor_again()
    {
        var level = new Level();
        var shadows = new PlanarShadows();
        void Build() => shadows.Build(level.Sun.Transform.Forward, level.Sun.CullingMask.Value, level.Scene.World.Renderers);
        Build();

        level.Ball.Enabled = false;
        // The slab moves under the ball while the ball casts nothing, and then rises in a second
        // Build. By the time the ball is back no floor is moving, so its absence alone must make
        // it look again.
        level.Slab.Transform.Position = new Vector3(0f, 0.3f, 0f);
        Build();
        level.Slab.Transform.Position += new Vector3(0f, 0.1f, 0f);
        Build();
        level.Ball.Enabled = true;
        Build();

        Assert.Equal(1, shadows.Replanned);
        (_, _, Matrix4x4 world, _) = Assert.Single(shadows.Casters, c => c.Renderer == level.Ball);
        // The ball's origin, flattened by the shadow's matrix, lands on the shadow plane: the
        // slab's centre at 0.4, half its thickness of 0.1, and Lift. The last argument compares to
        // 4 decimals.
        Assert.Equal(0.4f + 0.05f + PlanarShadows.Lift, Vector3.Transform(Vector3.Zero, world).Y, 4);
    }

    [Fact]
    public void The_shadows_of_a_destroyed_level_are_not_kept_for_ever()
    {
        var scene = new SceneBuilder();
        Light sun = scene.Sun(new Vector3(50f, 0f, 0f));
        scene.Object("Ground", MeshPrimitives.Cube(), new Vector3(0f, -0.05f, 0f), new Vector3(400f, 0.1f, 400f));
        var shadows = new PlanarShadows();
        var level = new List<MeshRenderer>();
        for (int build = 0; build < 5; build++)
        {
            foreach (MeshRenderer old in level)
            {
                // Each round destroys the crates of the one before, so just 150 are alive at every
                // Build although 750 are made in all.
                scene.Engine.Destroy(old.SceneObject);
            }
            level.Clear();
            for (int i = 0; i < 150; i++)
            {
                level.Add(scene.Object($"Crate {build}.{i}", MeshPrimitives.Cube(), new Vector3(i, 0.5f, build)));
            }
            shadows.Build(sun.Transform.Forward, sun.CullingMask.Value, scene.World.Renderers);
            Assert.Equal(150, shadows.Casters.Count);
        }

        // Shadows of destroyed crates may linger, but no more than 64 beyond the living ones.
        // Keeping them all would give 750.
        Assert.InRange(shadows.KeptCount, 150, 150 + 64);
    }

    [Fact]
    public void A_moved_caster_drops_its_shadow_once_no_floor_is_under_it_and_gets_it_back()
    {
        var level = new Level();
        var shadows = new PlanarShadows();
        void Build() => shadows.Build(level.Sun.Transform.Forward, level.Sun.CullingMask.Value, level.Scene.World.Renderers);
        Build();
        Assert.Contains(shadows.Casters, c => c.Renderer == level.Ball);

        // The ground ends at x = 20, so nothing lies under the ball at 100 and it must leave the
        // list of casters.
        level.Ball.Transform.Position = new Vector3(100f, 1f, 0f);
        Build();
        Assert.DoesNotContain(shadows.Casters, c => c.Renderer == level.Ball);

        level.Ball.Transform.Position = new Vector3(2f, 1.1f, 0f);
        Build();
        (_, _, Matrix4x4 world, _) = Assert.Single(shadows.Casters, c => c.Renderer == level.Ball);
        // Back above the track, so the shadow lies at the track's top of 0.1 plus Lift, not at its
        // old place.
        Assert.Equal(0.1f + PlanarShadows.Lift, Vector3.Transform(Vector3.Zero, world).Y, 4);
    }

    [Fact]
    public void The_floor_under_a_caster_is_the_one_a_look_at_every_floor_finds()
    {
        // Floors of a long level: a ground, slabs along it (some sharing edges), a few across it.
        var scene = new SceneBuilder();
        // The fixed seed repeats the same floors and casters on each run, so a failure can be
        // reproduced.
        var random = new Random(5);
        scene.Object("Ground", MeshPrimitives.Cube(), new Vector3(0f, -0.05f, 100f), new Vector3(20f, 0.1f, 220f));
        // The ground's own ends are where the whole index starts and stops.
        var edges = new List<float> { -10f, 210f };
        for (int i = 0; i < 40; i++)
        {
            float z = i * 5f;
            // Slabs start every 5 units and are 5 to 15 long, so neighbours overlap and a caster
            // often has several floors to choose from.
            float length = 5f + (random.NextSingle() * 10f);
            var size = new Vector3(2f + (random.NextSingle() * 8f), 0.1f + (random.NextSingle() * 0.3f), length);
            var at = new Vector3((random.NextSingle() * 12f) - 6f, random.NextSingle() * 2f, z + (length / 2f));
            scene.Object($"Slab {i}", MeshPrimitives.Cube(), at, size);
            // Both ends are remembered so that casters can be put exactly on them below.
            edges.Add(z);
            edges.Add(z + length);
        }
        scene.Object("Bridge", MeshPrimitives.Cube(), new Vector3(0f, 3f, 60f), new Vector3(30f, 0.2f, 3f));
        Light sun = scene.Sun(new Vector3(50f, 0f, 0f));
        var shadows = new PlanarShadows();
        shadows.Build(sun.Transform.Forward, sun.CullingMask.Value, scene.World.Renderers);
        // The ground, 40 slabs and the bridge.
        Assert.Equal(42, shadows.Floors.Count);

        int found = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Every other caster is centred exactly on a floor's end, where slices meet.
            float z = i % 2 == 0 ? edges[random.Next(edges.Count)] : (random.NextSingle() * 240f) - 20f;
            // Reaches x = 12 on either side while the ground ends at 10, so some casters find no
            // floor. Heights up to 4 put some above the bridge, whose top is at 3.1.
            var center = new Vector3((random.NextSingle() * 24f) - 12f, random.NextSingle() * 4f, z);
            var caster = new Bounds(center, new Vector3(0.5f, 0.2f + random.NextSingle(), 0.5f));

            float? expected = ByLookingAtEveryFloor(shadows.Floors, caster);
            Assert.Equal(expected, shadows.FloorUnder(caster));
            found += expected is null ? 0 : 1;
        }
        // Guards the test itself: at least 1000 casters must find a floor and at least 100 must
        // not, or one of the two outcomes would hardly be tried.
        Assert.InRange(found, 1000, 2900);
    }

    // The rule written out plainly: the highest floor top under the centre that the bottom stands
    // on or above, not the caster itself.
    private static float? ByLookingAtEveryFloor(IReadOnlyList<Bounds> floors, Bounds caster)
    {
        // Stays null when no floor qualifies, which is also what FloorUnder must return then.
        float? best = null;
        Vector3 c = caster.Center;
        foreach (Bounds f in floors)
        {
            // The edges count as inside, so a centre exactly on a floor's end is still over it.
            bool under = c.X >= f.Min.X && c.X <= f.Max.X && c.Z >= f.Min.Z && c.Z <= f.Max.Z;
            // The caster may sink up to 0.05 into its floor: with its bottom at 0.1, a top at 0.12
            // counts and one at 0.2 does not. The floor must also end clearly below the caster's
            // own top, which rules out the caster's own box.
            if (under && f.Max.Y <= caster.Min.Y + 0.05f && f.Max.Y < caster.Max.Y - 1e-3f && (best is null || f.Max.Y > best))
            {
                best = f.Max.Y;
            }
        }
        return best;
    }
}
