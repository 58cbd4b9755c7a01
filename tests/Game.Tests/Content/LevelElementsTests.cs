/*
 * Checks that gates, barriers, movers, lamp arms and floor buttons work inside the shipped levels,
 * not just on their own. Each test starts a game, finds its level by template name through
 * LevelIndex and builds it before looking up any element, because the elements belong to the
 * placed level. The tests then either let RouteRunner play a route, with a callback watching on
 * each frame of the run, or place the character by hand and step a few frames. What they assert is
 * read from the elements' state afterwards.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Content;

/// <summary>The shipped levels' elements do what their place in the level is for.</summary>
[Collection(GameStatics.Name)]
public sealed class LevelElementsTests
{
    [Fact]
    public void The_gates_and_the_house_over_the_street_turn_see_through_while_the_runner_is_under_them()
    {
        using var game = ShippedGame.WithShippedLevels();
        SceneObject camera = game.Engine.FindWithTag("MainCamera")!;
        // Uses the camera's own culling manager if it has one and adds one otherwise, so there is
        // a list of see-through objects to watch.
        CullingManager culling = camera.GetComponent<CullingManager>() ?? camera.AddComponent<CullingManager>();
        game.Build(LevelIndex(game, "Level06"));
        // The lamps' arms turn see-through too; the arches are the culled objects without a light.
        CulledObject[] arches = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<CulledObject>()
            .Where(c => c.GetComponent<ActivationBehavior>() is null).ToArray();
        // Fixes the number of arches first, so that the checks below cannot pass on an empty
        // array.
        Assert.Equal(3, arches.Length);
        var seeThrough = new HashSet<CulledObject>();

        // The callback runs on each frame of the run, and the set keeps an arch that stays
        // see-through for many frames only once.
        RouteRunner.Run result = RouteRunner.Play(game, LevelRoutesTests.Routes["Level06"], () =>
        {
            foreach (CulledObject arch in culling.TransparentObjects)
            {
                seeThrough.Add(arch);
            }
        });

        Assert.True(result.Won, result.ToString());
        // The set takes whatever the culling manager listed, lamps included, so a count of 3 also
        // means that no lamp arm turned see-through on this route.
        Assert.Equal(arches.Length, seeThrough.Count);
        Assert.All(arches, a => Assert.False(a.IsTransparent, $"{a.Name} stayed see-through once the runner was past."));
    }

    [Theory]
    [InlineData(1.1f, true)]
    [InlineData(0.8f, false)]
    public void The_barrier_lane_opens_only_for_a_big_runner(float size, bool opens)
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(LevelIndex(game, "Level03"));
        BlockingObstacle barrier = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<BlockingObstacle>().Single();
        game.Player.MeltingManager!.SetSizeValue(size);
        float furthest = 0f;

        // Into the right lane behind the barrier, then straight along it.
        // The size is held where the case puts it: the snow on the way would otherwise grow the runner.
        RouteRunner.Play(game, [(8, 0), (18, -2.2), (27, -2.6), (41, -2.6), (45, 2.6), (58, 2.6)], () =>
        {
            furthest = MathF.Max(furthest, game.Player.Transform.Position.Z);
            // Compared exactly, so any growth or melting is undone on the next frame and the
            // barrier meets the size of the case all the way.
            if (game.Step == GameStep.InGame && game.Player.SizeValue != size)
            {
                game.Player.MeltingManager!.SetSizeValue(size);
            }
        }, maxSeconds: 16);

        // Opening switches the obstacle's object off, so the search has to include inactive
        // objects; without that it would find nothing in the very case that should count as open.
        bool open = !barrier.GetComponentInChildren<Snowdrift.Platform.Navigation.NavigationObstacle>(includeInactive: true)!.SceneObject.ActiveSelf;
        Assert.Equal(opens, open);
        if (opens)
        {
            // The last waypoint lies at z 58, beyond the barrier, so passing it shows that the
            // lane could be run through and not merely entered.
            Assert.True(furthest > 58f, $"The big runner stopped at z {furthest}.");
        }
        else
        {
            Assert.True(furthest < barrier.Transform.Position.Z, $"The small runner got past the barrier (z {furthest}).");
        }
    }

    [Fact]
    public void Movers_and_rotators_of_a_composed_level_run_where_their_chunk_was_placed()
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(LevelIndex(game, "Level08"));
        Transform chunks = game.Levels.LevelTransform!.SceneObject.GetComponent<ComposedLevel>()!.Composed!.Transform;
        Transform patrol = chunks.Children.Single(c => c.SceneObject.Name == "chunk-patrol");
        Transform searchlight = chunks.Children.Single(c => c.SceneObject.Name == "chunk-searchlight");
        // The chunk has to stand far from the start for this test to tell anything: a path left in
        // chunk coordinates would then lie well short of the range checked below.
        Assert.True(patrol.Position.Z > 40f, $"The patrol chunk stands at z {patrol.Position.Z}.");
        MovingBehavior guard = patrol.SceneObject.GetComponentInChildren<MovingBehavior>()!;
        // The chunk may hold several rotators; exactly one must have a name starting with "Spot",
        // or Single throws.
        Transform orbiting = searchlight.SceneObject.GetComponentsInChildren<RotationBehavior>()
            .Single(r => r.SceneObject.Name.StartsWith("Spot", StringComparison.Ordinal)).Transform;
        float orbitStart = orbiting.Position.Z;

        // 240 frames of 1/60 s are 4 seconds, time for the guard to walk and the lamp to turn.
        game.Host.StepFrames(240, ShippedGame.Frame);

        // The patrol path was turned into world points once the chunk stood in its place.
        Assert.Equal(patrol.Position.Z + 5f, guard.PathPositions[0].Z, 2);
        // The guard may be anywhere between 5 and 19 units into its chunk, with 0.1 to spare at
        // both ends: for a chunk at z 50 that is 54.9 to 69.1.
        Assert.InRange(guard.Transform.Position.Z, patrol.Position.Z + 4.9f, patrol.Position.Z + 19.1f);
        // The lamp circles its pivot in the chunk (radius 1.2), not a pivot near the level's start.
        Assert.InRange(orbiting.Position.Z, orbitStart - 1.3f, orbitStart + 1.3f);
    }

    [Fact]
    public void A_lamp_arm_between_the_camera_and_the_runner_turns_see_through_and_back()
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(LevelIndex(game, "Level03"));
        // A culled object that also has an ActivationBehavior is a lamp; the arches have none.
        CulledObject lamp = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<CulledObject>()
            .First(c => c.GetComponent<ActivationBehavior>() is not null);
        Vector3 head = lamp.Transform.Position;

        // Just past the lamp, where its head hangs between the camera behind and above and the runner.
        game.Player.Transform.Position = new Vector3(head.X, 0f, head.Z + 3.3f);
        game.Frames(3);
        // Read before the runner moves on, because the second placing is meant to clear the same
        // flag.
        bool hidden = lamp.IsTransparent;
        game.Player.Transform.Position = new Vector3(head.X, 0f, head.Z + 12f);
        game.Frames(3);

        Assert.True(hidden, "The lamp's arm and head stayed solid over the runner.");
        Assert.False(lamp.IsTransparent, "The lamp stayed see-through once the runner was far past it.");
    }

    [Fact]
    public void A_pressed_floor_button_still_shows_its_top_above_its_base()
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(LevelIndex(game, "Level04"));
        GameTrigger button = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<GameTrigger>().Single();
        Snowdrift.Platform.Rendering.MeshRenderer cap = button.Transform.Find("Button")!.SceneObject
            .GetComponentInChildren<Snowdrift.Platform.Rendering.MeshRenderer>()!;
        Snowdrift.Platform.Rendering.MeshRenderer pad = button.Transform.Find("Base")!.SceneObject
            .GetComponent<Snowdrift.Platform.Rendering.MeshRenderer>()!;
        bool pressed = false;
        // Subscribed before the character is put on the button, so that the activation cannot be
        // missed.
        button.OnTriggerActivated += () => pressed = true;

        game.Player.Transform.Position = button.Transform.Position;
        game.Seconds(1.0);

        Assert.True(pressed, "The character on the button did not press it.");
        // Bounds are read after the full second, with the button already down; the cap must still
        // stand more than 0.02 units above the base.
        Assert.True(cap.Bounds.Max.Y > pad.Bounds.Max.Y + 0.02f,
            $"The pressed button's top ({cap.Bounds.Max.Y}) sank into its base ({pad.Bounds.Max.Y}).");
    }

    private static int LevelIndex(ShippedGame game, string name)
    {
        // FindIndex gives -1 for an unknown name; the check turns that into a message naming the
        // level instead of a build with a bad number.
        int index = Array.FindIndex(game.Levels.LevelsData!.Levels, t => t.Name == name);
        Assert.True(index >= 0, $"The data set has no {name}.");
        return index;
    }
}
