using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

/// <summary>Shipped track elements on a test level of the shipped game: what they hand to the running game.</summary>
[Collection(GameStatics.Name)]
public sealed class ShippedElementsTests
{
    [Fact]
    public void Running_into_the_shipped_guard_kills_it_and_credits_one_coin_per_coin_of_its_ring()
    {
        using var scene = new ShippedGame();
        scene.LevelExtras[0] = level => Place(level, "templates/track/guard.json", new Vector3(0f, 0f, 6f));
        scene.Start();
        Enemy guard = scene.Levels.LevelTransform!.SceneObject.GetComponentInChildren<Enemy>()!;
        int before = scene.Coins.Value;

        scene.TouchAndRun();
        Assert.True(scene.Until(() => guard.IsDead, 3), "The character never killed the guard.");

        Assert.Equal(before + Enemy.CoinRing(Vector3.Zero, 6).Length, scene.Coins.Value);
    }

    [Fact]
    public void Crossing_the_shipped_zones_past_the_finish_replaces_the_multiplier_and_the_last_ends_the_run()
    {
        using var scene = new ShippedGame();
        scene.LevelExtras[0] = level =>
        {
            SceneObject row = level.Engine.CreateObject("Zones", level.Transform);
            for (int i = 0; i < 3; i++)
            {
                SceneObject zone = Place(row, "templates/track/multiplier-zone.json", new Vector3(0f, 0f, ShippedGame.FinishZ + 4f + (i * 7f)));
                if (i == 2)
                {
                    zone.GetComponent<EndLevelMultiplierZone>()!.IsLastPortal = true;
                }
            }
        };
        scene.Start();
        scene.Melting.EndLevelMeltingSpeed = 0f;
        var multipliers = new List<int>();

        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndLevel);
        Assert.True(scene.Until(() =>
        {
            if (multipliers.Count == 0 || multipliers[^1] != scene.Game.LevelMultiplier)
            {
                multipliers.Add(scene.Game.LevelMultiplier);
            }
            return scene.Step == GameStep.EndScreen;
        }, 10), $"The run never ended (step {scene.Step}).");

        Assert.Equal([1, 2, 3], multipliers);
        Assert.Equal("Zone", scene.Game.LastMultiplierCrossed!.Name);
        Assert.True(scene.Game.LastMultiplierCrossed.IsLastPortal);
    }

    private static SceneObject Place(SceneObject parent, string template, Vector3 position)
    {
        SceneObject placed = parent.Engine.Clone(ShippedGame.Content.LoadTemplate(template), parent.Transform);
        placed.Transform.Position = position;
        return placed;
    }
}
