/*
 * Drives a PropsMover frame by frame and checks where its object is, in which order it reaches its
 * waypoints, and what it draws as guides. Mover builds the usual scene: an object away from the
 * path, a path container with one child per waypoint, and the mover that joins them. Reached steps
 * the engine and notes each waypoint as the mover turns to the next. Most expected positions
 * follow from one rule: the first frame puts the object on the first waypoint, and travel begins
 * with the second.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.DebugDraw;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Template.Levels;

public sealed class PropsMoverTests
{
    // Frames of 0.1 s at 5 units per second: 0.5 units a frame, so the object lands on each
    // waypoint of this path exactly. A to B is 4 units, B to C 3, C back to A 5.
    private const double FrameTime = 0.1;
    private static readonly Vector3 s_a = new(0f, 0f, 0f);
    private static readonly Vector3 s_b = new(4f, 0f, 0f);
    private static readonly Vector3 s_c = new(4f, 0f, 3f);

    /// <summary>
    /// Example: after 20 looping frames the object has travelled 19 x 0.5 = 9.5 units. Taking off
    /// the 7 to C leaves 2.5 of the 5 back to A, which is the midpoint (2, 0, 1.5). Going back and
    /// forth, 18 frames make 8.5 units, so it is 1.5 past C towards B.
    /// </summary>
    public static TheoryData<bool, float, int, Vector3> Positions => new()
    {
        // The first frame puts the object on A; each later one travels speed x 0.1 s.
        { true, 5f, 1, s_a },
        { true, 5f, 5, new Vector3(2f, 0f, 0f) },
        { true, 5f, 9, s_b },
        { true, 5f, 15, s_c },
        // Looping: straight from C back to A.
        { true, 5f, 20, new Vector3(2f, 0f, 1.5f) },
        { true, 5f, 25, s_a },
        { true, 5f, 27, new Vector3(1f, 0f, 0f) },
        // Back and forth: C, then back to B and A, then forth again.
        { false, 5f, 15, s_c },
        { false, 5f, 18, new Vector3(4f, 0f, 1.5f) },
        { false, 5f, 21, s_b },
        { false, 5f, 25, new Vector3(2f, 0f, 0f) },
        { false, 5f, 29, s_a },
        { false, 5f, 31, new Vector3(1f, 0f, 0f) },
        // Other speeds cover other distances in the same frames.
        { true, 10f, 5, s_b },
        { true, 2f, 11, new Vector3(2f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void The_object_travels_the_path_at_its_speed(bool looping, float speed, int frames, Vector3 expected)
    {
        using var engine = new TestEngine();
        PropsMover mover = Mover(engine, looping, s_a, s_b, s_c);
        mover.Speed = speed;

        engine.Host.StepFrames(frames, FrameTime);

        AssertNear(expected, mover.Props!.Position);
    }

    /// <summary>
    /// The looping path goes from 2 straight to 0, while the other turns round at each end and
    /// lists an end once per visit: 0, 1, 2, 1, 0.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0, 1, 2, 0, 1, 2, 0, 1 })]
    [InlineData(false, new[] { 0, 1, 2, 1, 0, 1, 2, 1 })]
    public void Waypoints_are_reached_round_the_loop_or_back_and_forth(bool looping, int[] expected)
    {
        using var engine = new TestEngine();
        PropsMover mover = Mover(engine, looping, s_a, s_b, s_c);

        List<int> reached = Reached(engine, mover, expected.Length);

        Assert.Equal(expected, reached);
    }

    /// <summary>
    /// The first frame sets the object on A and the second takes it to 0.5. The third would reach
    /// 1.0 but B lies at 0.8, so the object stops there; the 0.2 left over is not spent on the way
    /// to the next waypoint.
    /// </summary>
    [Fact]
    public void A_frame_that_would_pass_the_waypoint_stops_on_it_and_heads_for_the_next_in_that_frame()
    {
        using var engine = new TestEngine();
        var b = new Vector3(0.8f, 0f, 0f);
        PropsMover mover = Mover(engine, looping: false, s_a, b, new Vector3(0.8f, 0f, 5f));
        engine.Host.StepFrames(2, FrameTime);
        AssertNear(new Vector3(0.5f, 0f, 0f), mover.Props!.Position);
        Assert.Equal(1, mover.PlatformIndex);

        engine.Host.Step(FrameTime);

        AssertNear(b, mover.Props.Position);
        Assert.Equal(2, mover.PlatformIndex);
    }

    /// <summary>
    /// The first of the three frames only sets the object on A, and the other two carry it 1.9
    /// units. It counts as arrived without being moved onto B, so the position stays 1.9 while the
    /// index already points back to 0.
    /// </summary>
    [Fact]
    public void The_object_turns_back_within_a_tenth_of_a_unit_of_the_end()
    {
        using var engine = new TestEngine();
        // 0.95 units a frame: the second frame stops 0.05 short of B, close enough to turn back.
        PropsMover mover = Mover(engine, looping: false, s_a, new Vector3(1.95f, 0f, 0f));
        mover.Speed = 9.5f;
        engine.Host.StepFrames(3, FrameTime);

        AssertNear(new Vector3(1.9f, 0f, 0f), mover.Props!.Position);
        Assert.True(mover.IsBackTrack);
        Assert.Equal(0, mover.PlatformIndex);
    }

    /// <summary>
    /// With one waypoint there is no next one, so the index must stay 0 in both modes and not run
    /// off the list. Mover starts the object at (-10, 0, 0), so finding it on the spot shows that
    /// it was put there.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_single_waypoint_holds_the_object_on_it(bool looping)
    {
        using var engine = new TestEngine();
        var spot = new Vector3(3f, 1f, 2f);
        PropsMover mover = Mover(engine, looping, spot);

        engine.Host.StepFrames(20, FrameTime);

        AssertNear(spot, mover.Props!.Position);
        Assert.Equal(0, mover.PlatformIndex);
    }

    /// <summary>
    /// Covers two cases: a mover that never had Create called, so it has neither object nor path,
    /// and one whose path container has no children. Both must get through their frames with an
    /// empty waypoint list, and the second must leave its object where it was.
    /// </summary>
    [Fact]
    public void A_mover_without_a_path_or_with_an_empty_one_stands_still()
    {
        using var engine = new TestEngine();
        var start = new Vector3(1f, 2f, 3f);
        PropsMover noPath = null!;
        PropsMover emptyPath = null!;
        engine.Engine.Build(() =>
        {
            noPath = engine.Engine.CreateObject("NoPath").AddComponent<PropsMover>();
            SceneObject props = engine.Engine.CreateObject("Props");
            props.Transform.Position = start;
            emptyPath = engine.Engine.CreateObject("EmptyPath").AddComponent<PropsMover>();
            emptyPath.Create(props.Transform, engine.Engine.CreateObject("Path").Transform);
        });

        engine.Host.StepFrames(5, FrameTime);

        Assert.Empty(noPath.WayPoints);
        Assert.Empty(emptyPath.WayPoints);
        AssertNear(start, emptyPath.Props!.Position);
    }

    /// <summary>
    /// Twelve frames bring the object 5.5 units along, between B and C. Reset must put it back on A
    /// at once, before another frame runs, and must replace the list: adding to it would give six
    /// waypoints.
    /// </summary>
    [Fact]
    public void Resetting_again_gathers_the_waypoints_afresh_and_starts_over()
    {
        using var engine = new TestEngine();
        PropsMover mover = Mover(engine, looping: false, s_a, s_b, s_c);
        engine.Host.StepFrames(12, FrameTime);

        mover.Reset();

        Assert.Equal(3, mover.WayPoints.Count);
        AssertNear(s_a, mover.Props!.Position);
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 1 }, Reached(engine, mover, 6));
    }

    /// <summary>
    /// The three waypoints and the added child make four spheres. Four points are joined by three
    /// lines, and looping adds a fourth from the last back to the first. DrawGizmos is called
    /// directly and no frame is stepped, so the guides come from this one call.
    /// </summary>
    [Theory]
    [InlineData(GizmosDisplay.Always, false, true, 4, 4)]
    [InlineData(GizmosDisplay.Always, false, false, 4, 3)]
    [InlineData(GizmosDisplay.Selected, true, true, 4, 4)]
    [InlineData(GizmosDisplay.Selected, false, true, 0, 0)]
    [InlineData(GizmosDisplay.Never, true, true, 0, 0)]
    public void The_path_is_drawn_through_every_descendant_when_its_display_asks(GizmosDisplay display, bool selected, bool looping, int spheres, int lines)
    {
        using var engine = new TestEngine();
        engine.Engine.Guides.Enabled = true;
        PropsMover mover = Mover(engine, looping, s_a, s_b, s_c);
        // A waypoint's own child is drawn too, right after its parent.
        engine.Engine.CreateObject("Detour", mover.PathContainer!.GetChild(1)).Transform.Position = new Vector3(4f, 2f, 0f);
        mover.GizmosDisplay = display;
        mover.GizmosColor = Color.Green;

        mover.DrawGizmos(selected);

        Guide[] guides = engine.Engine.Guides.Current.ToArray();
        Assert.Equal(spheres, guides.Count(g => g.Kind == GuideKind.WireSphere && g.B.X == 0.3f));
        Guide[] drawn = guides.Where(g => g.Kind == GuideKind.Line).ToArray();
        Assert.Equal(lines, drawn.Length);
        Assert.All(guides, g => Assert.Equal(Color.Green, g.Color));
        if (lines > 0)
        {
            // The second line leads from B to its child and the third from there to C, which
            // proves that a child is visited before its parent's next sibling.
            Assert.Equal((s_b, new Vector3(4f, 2f, 0f)), (drawn[1].A, drawn[1].B));
            Assert.Equal((new Vector3(4f, 2f, 0f), s_c), (drawn[2].A, drawn[2].B));
        }
    }

    /// <summary>
    /// Three spheres and three lines, the last closing the loop, make the six guides. The display
    /// setting is left at its default, so this also holds that default to drawing a mover that
    /// nobody selected.
    /// </summary>
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 0)]
    public void Frames_draw_the_path_only_while_guides_are_on(bool guidesOn, int expected)
    {
        using var engine = new TestEngine();
        engine.Engine.Guides.Enabled = guidesOn;
        Mover(engine, looping: true, s_a, s_b, s_c);

        engine.Host.Step(FrameTime);

        Assert.Equal(expected, engine.Engine.Guides.Current.Length);
    }

    /// <summary>
    /// Checks that the private field names, object paths, enum name and colour text in a template
    /// reach the mover. The platform starts at (9, 9, 9), so it can only get to the top if both
    /// refs were resolved.
    /// </summary>
    [Fact]
    public void A_mover_in_a_level_template_reads_its_fields_by_name()
    {
        const string Lift = """
            {"name": "Lift", "children": [
              {"name": "Platform", "position": [9, 9, 9]},
              {"name": "Path", "children": [{"name": "Bottom", "position": [0, 0, 0]}, {"name": "Top", "position": [0, 2, 0]}]},
              {"name": "Mover", "components": [{"type": "PropsMover", "fields": {
                "_props": {"ref": "Platform"}, "_pathContainer": {"ref": "Path"}, "_speed": 2.0, "_isLooping": false,
                "_gizmosDisplay": "Selected", "_gizmosColor": "#00FF00"}}]}]}
            """;
        string folder = Path.Combine(Path.GetTempPath(), "snowdrift-props-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "project.json"), "{}");
            File.WriteAllText(Path.Combine(folder, "lift.json"), Lift);
            ContentTypes types = ContentTypes.WithPlatform();
            types.RegisterAssembly(typeof(PropsMover).Assembly);
            var loader = new ContentLoader(new ContentRoot(folder), types);
            // Declared inside the try block, so the engine is disposed before the finally block
            // deletes the folder.
            using var engine = new TestEngine();
            SceneObject lift = engine.Engine.Clone(loader.LoadTemplate("lift.json"));
            PropsMover mover = lift.GetComponentInChildren<PropsMover>()!;

            // 2 units a second: the top is reached after the first frame and ten more, then it turns back.
            engine.Host.StepFrames(11, FrameTime);

            Assert.Equal((false, GizmosDisplay.Selected, Color.Green), (mover.IsLooping, mover.GizmosDisplay, mover.GizmosColor));
            Assert.Equal(new[] { "Bottom", "Top" }, mover.WayPoints.Select(w => w.SceneObject.Name));
            AssertNear(new Vector3(0f, 2f, 0f), mover.Props!.Position);
            Assert.True(mover.IsBackTrack);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A waypoint counts as reached when PlatformIndex moves on from it, so at most one is noted
    /// per frame, and a path with a single waypoint would yield none. The limit of 1000 frames
    /// keeps a stuck mover from hanging the test; the list then comes back short and the caller's
    /// comparison fails.
    /// </summary>
    private static List<int> Reached(TestEngine engine, PropsMover mover, int count)
    {
        var reached = new List<int>();
        int headedFor = mover.PlatformIndex;
        for (int frame = 0; frame < 1000 && reached.Count < count; frame++)
        {
            engine.Host.Step(FrameTime);
            if (mover.PlatformIndex != headedFor)
            {
                reached.Add(headedFor);
                headedFor = mover.PlatformIndex;
            }
        }
        return reached;
    }

    /// <summary>
    /// The order of points becomes the order of the container's children and so of the waypoints.
    /// Speed is left at its default, and several tests count on that being 5 units per second.
    /// Build has to run its callback before it returns, because mover is set in there.
    /// </summary>
    private static PropsMover Mover(TestEngine engine, bool looping, params Vector3[] points)
    {
        PropsMover mover = null!;
        engine.Engine.Build(() =>
        {
            SceneObject props = engine.Engine.CreateObject("Platform");
            // Off the path on purpose, so a test can see that the first frame moves the object
            // onto the first waypoint.
            props.Transform.Position = new Vector3(-10f, 0f, 0f);
            SceneObject path = engine.Engine.CreateObject("Path");
            for (int i = 0; i < points.Length; i++)
            {
                engine.Engine.CreateObject("Point" + i, path.Transform).Transform.Position = points[i];
            }
            mover = engine.Engine.CreateObject("Mover").AddComponent<PropsMover>();
            mover.Create(props.Transform, path.Transform);
            mover.IsLooping = looping;
        });
        return mover;
    }

    /// <summary>
    /// Many steps of 0.1 s add up small float errors, so positions need only agree to within 0.0001
    /// units.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
