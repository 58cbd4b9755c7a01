/*
 * Plays each shipped level from start to end with RouteRunner, once along a written route that
 * must win and once straight ahead, which must melt the runner past the tutorials. A route comes
 * from the Routes table by level name or, for a composed level, is joined from the routes of the
 * chunks it drew, so it can only be worked out after the level is built. Missing snow is laid
 * before a run, since the runner's size depends on what it eats. A further test rebuilds the
 * randomly composed level several times to see its chunks change and its finish follow them.
 */
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Content;

/// <summary>
/// Every shipped level is played to its end: a runner steering a safe route wins it, and past the
/// tutorials a runner holding straight on through the lamps melts before the end.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class LevelRoutesTests
{
    // Safe routes as (z, x) waypoints, written by looking at each level: the runner heads for the
    // first waypoint still ahead of it, then straight on to the finish.
    internal static readonly Dictionary<string, (double Z, double X)[]> Routes = new()
    {
        ["Level01"] = [],
        ["Level02"] = [(10, 0), (22, 1.8), (29, 2.6), (33, 0.6), (42, -0.6), (48, -0.9), (53, 0.6), (62, 0.4), (70, 0)],
        ["Level03"] = [(8, -1.8), (18, -2.2), (27, -2.6), (44, -2.4), (49, -1.3), (57, -1.3), (61, 2.6), (66, 2.6), (80, 2.6), (86, 1)],
        ["Level04"] = [(7, -1.8), (12, -2.4), (19, -2.4), (24, -2.0), (32, 2.0), (38, 2.0), (42, 0), (52, 0), (58, 2.9), (66, 2.9), (71, -0.6), (80, -1.2)],
        ["Level05"] = [(6, -1.8), (13, -1.8), (22, -2.6), (30, -2.6), (34, 1.2), (44, 1.6), (52, 2.4), (56, 0), (60, -0.2), (66, 1.0), (70, 2.6), (76, 2.6), (82, 0.2), (86, -1.6), (92, -2.4), (104, -2.4)],
        ["Level06"] = [(6, -1.8), (10, -0.4), (16, 0), (26, -2.6), (34, -2.6), (44, -2.4), (48, -2.4), (54, 0), (58, 0.2), (66, -0.4), (70, -1.4), (78, -2.6), (86, -2.4), (92, -2)],
        ["Level07"] = [(6, -1.8), (12, -2.6), (20, -2.6), (24, 2.0), (28, 3.6), (40, 3.6), (46, 0), (50, 0.6), (56, -0.6), (62, 0), (66, -2.6), (78, -2.6), (82, 0.4), (86, 2)],
        ["Level09"] = [(6, -1.8), (12, 0.8), (19, 0.8), (23, -0.8), (28, -0.8), (32, -3), (38, -3), (44, 0), (50, -1.5), (58, -2.5), (64, -2.5), (70, -2.5), (76, 0), (80, 0), (86, 0.4), (92, -1.5), (98, -1.5)],
        ["Level11"] = [(6, -1.8), (14, -2), (20, -2.3), (24, -1.3), (44, -1.3), (48, -2.3), (52, -2.6), (57, 0.95), (84, 0.95), (88, 2.4), (96, 2.6), (104, 2.5)],
        ["Level12"] = [(6, -1.8), (10, -2.4), (18, -2.4), (22, 0), (30, 0), (34, 0.6), (42, 0.8), (46, 2.2), (50, 0.6), (56, 2.2), (62, 2.2), (66, 1.0), (70, -1.8), (74, -1.8), (78, -2.4), (86, 0), (94, 1.4), (100, -0.6), (104, -2.2), (112, -2.4), (116, 0.8), (122, 1.5)],
        // Chunks of the composed levels, in each chunk's own coordinates (entered at z 0).
        ["chunk-zigzag"] = [(2, -1.8), (11, -1.8), (14, 1.8), (20, 2.4), (28, 2.4)],
        ["chunk-gate"] = [(2, 1.2), (8, 1.4), (14, -1.2), (20, -1.2), (26, 0)],
        ["chunk-patrol"] = [(2, -2.6), (20, -2.6), (26, -1)],
        ["chunk-pond"] = [(2, -2.6), (18, -2.6), (26, 0)],
        ["chunk-searchlight"] = [(2, 0.7), (28, 0.7)],
        ["chunk-watch"] = [(2, 2.2), (8, 2.2), (14, -1.2), (22, -1.2), (28, 0)],
        ["chunk-button"] = [(2, 2.2), (24, 2.2), (28, 0)],
    };

    // The shipped data set's tutorial levels (content/data/levels.json).
    private const int TutorialLevels = 2;

    /// <summary>
    /// Shares the list of the other test class, so a level added to the data set is played here too
    /// and then needs a route.
    /// </summary>
    public static TheoryData<int> LevelNumbers() => ShippedLevelsTests.LevelNumbers();

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void A_runner_on_the_safe_route_wins_the_level(int levelId)
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(levelId);
        // Must follow Build, because the route is read off the level just placed and, for a
        // composed one, off the chunks drawn for it.
        IReadOnlyList<(double Z, double X)> route = RouteOf(game);
        RouteRunner.LayMissingPickups(game);

        RouteRunner.Run result = RouteRunner.Play(game, route);

        Assert.True(result.Won, $"Level {levelId + 1} was not won on its route: {result}");
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void A_runner_holding_straight_on_melts_past_the_tutorials(int levelId)
    {
        // Level numbers count from 0, so 0 and 1 are the tutorials; their cases pass without a
        // run.
        if (levelId < TutorialLevels)
        {
            return;
        }
        using var game = ShippedGame.WithShippedLevels();
        game.Build(levelId);
        RouteRunner.LayMissingPickups(game);

        // With no waypoints the runner heads along +z on every frame.
        RouteRunner.Run result = RouteRunner.Play(game, []);

        Assert.False(result.Won, $"Level {levelId + 1} was won running straight through its lamps: {result}");
        // Not winning is not enough, as a runner stuck until time runs out does not win either.
        // MeltedAt is set only when the run itself ended on the end screen, and it must lie before
        // the finish.
        Assert.True(result.MeltedAt is { } z && z < game.Levels.FinishLine!.Position.Z, $"Level {levelId + 1}: {result}");
    }

    [Fact]
    public void The_random_composed_level_draws_its_chunks_anew_at_each_reset_and_ends_at_its_finish()
    {
        using var game = ShippedGame.WithShippedLevels();
        int levelId = IndexOf(game, "Level10");
        // Holds each distinct sequence of chunk names; the same chunks in another order count as a
        // different draw.
        var drawn = new HashSet<string>();
        for (int attempt = 0; attempt < 6; attempt++)
        {
            game.Build(levelId);
            // Looked up again after each build, since a reset replaces the level and its chunks.
            ComposedLevel composed = game.Levels.LevelTransform!.SceneObject.GetComponent<ComposedLevel>()!;
            Transform chunks = composed.Composed!.Transform;
            Assert.InRange(chunks.ChildCount, 4, 5);
            drawn.Add(string.Join(",", chunks.Children.Select(c => c.SceneObject.Name)));
            LevelChunk last = chunks.GetChild(chunks.ChildCount - 1).SceneObject.GetComponent<LevelChunk>()!;
            // The finish must sit at the end point of the last chunk's end tile, to three
            // decimals, however many chunks were drawn.
            Assert.Equal(last.EndTile!.EndPoint!.Position.Z, game.Levels.FinishLine!.Position.Z, 3);
            Assert.True(game.Levels.FinishLine.IsChildOf(game.Levels.LevelTransform!), "The finish belongs to the placed level.");
        }
        // Equal draws may happen now and then; the test fails only if all six agree.
        Assert.True(drawn.Count > 1, "Six builds of the random level all drew the same chunks.");
        // Each reset took the previous composed level away with its template.
        Assert.Single(game.Engine.FindAll<LevelComposed>());
    }

    private static int IndexOf(ShippedGame game, string templateName)
    {
        IObjectTemplate[] levels = game.Levels.LevelsData!.Levels;
        // Gives -1 if no template has the name.
        return Array.FindIndex(levels, t => t.Name == templateName);
    }

    /// <summary>The level's route; a composed level's is joined from the routes of the chunks it drew.</summary>
    private static List<(double Z, double X)> RouteOf(ShippedGame game)
    {
        SceneObject level = game.Levels.LevelTransform!.SceneObject;
        // The pattern also asks for Composed to be set; any other level takes its route by name
        // below.
        if (level.GetComponent<ComposedLevel>() is { Composed: { } composed })
        {
            var route = new List<(double Z, double X)>();
            foreach (Transform chunk in composed.Transform.Children)
            {
                float z0 = chunk.Position.Z;
                // Moves a chunk's waypoints to where the chunk stands: with chunk-gate at z 30,
                // (2, 1.2) becomes (32, 1.2). X is kept, so chunks are taken to follow one another
                // along z without a sideways shift. Their order matters too, because the runner
                // takes the first waypoint in the list that is still ahead.
                route.AddRange(Routes[chunk.SceneObject.Name].Select(p => (p.Z + z0, p.X)));
            }
            return route;
        }
        // A new level that is not composed fails here until a route is added under its name.
        Assert.True(Routes.TryGetValue(level.Name, out (double Z, double X)[]? own), $"No route is written for {level.Name}.");
        // Hands out a new list, so nothing done to it reaches the shared table.
        return own.ToList();
    }
}
