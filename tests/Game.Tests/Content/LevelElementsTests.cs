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
        using var game = new ShippedGame();
        SceneObject camera = game.Engine.FindWithTag("MainCamera")!;
        CullingManager culling = camera.GetComponent<CullingManager>() ?? camera.AddComponent<CullingManager>();
        game.Build(LevelIndex(game, "Level06"));
        CulledObject[] arches = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<CulledObject>();
        Assert.Equal(3, arches.Length);
        var seeThrough = new HashSet<CulledObject>();

        RouteRunner.Run result = RouteRunner.Play(game, LevelRoutesTests.Routes["Level06"], () =>
        {
            foreach (CulledObject arch in culling.TransparentObjects)
            {
                seeThrough.Add(arch);
            }
        });

        Assert.True(result.Won, result.ToString());
        Assert.Equal(arches.Length, seeThrough.Count);
        Assert.All(arches, a => Assert.False(a.IsTransparent, $"{a.Name} stayed see-through once the runner was past."));
    }

    [Theory]
    [InlineData(1.1f, true)]
    [InlineData(0.8f, false)]
    public void The_barrier_lane_opens_only_for_a_big_runner(float size, bool opens)
    {
        using var game = new ShippedGame();
        game.Build(LevelIndex(game, "Level03"));
        BlockingObstacle barrier = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<BlockingObstacle>().Single();
        game.Player.MeltingManager!.SetSizeValue(size);
        float furthest = 0f;

        // Into the right lane behind the barrier, then straight along it.
        RouteRunner.Play(game, [(8, 0), (18, -2.2), (27, -2.6), (41, -2.6), (45, 2.6), (58, 2.6)], () =>
            furthest = MathF.Max(furthest, game.Player.Transform.Position.Z), maxSeconds: 16);

        bool open = !barrier.GetComponentInChildren<Snowdrift.Platform.Navigation.NavigationObstacle>(includeInactive: true)!.SceneObject.ActiveSelf;
        Assert.Equal(opens, open);
        if (opens)
        {
            Assert.True(furthest > 58f, $"The big runner stopped at z {furthest}.");
        }
        else
        {
            Assert.True(furthest < barrier.Transform.Position.Z, $"The small runner got past the barrier (z {furthest}).");
        }
    }

    private static int LevelIndex(ShippedGame game, string name)
    {
        int index = Array.FindIndex(game.Levels.LevelsData!.Levels, t => t.Name == name);
        Assert.True(index >= 0, $"The data set has no {name}.");
        return index;
    }
}
