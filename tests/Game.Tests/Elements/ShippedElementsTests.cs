/*
 * Puts shipped track templates into a level of a ShippedGame and plays the character into them.
 * Level content is added through LevelExtras before Start, because the level is built from it; the
 * elements are then looked up in the built level. The first two tests check what the elements give
 * the game: coins from the guard, multipliers from the zones. The barrier tests share WithBarrier
 * and RunAhead and vary only the character's size, to find when the barrier opens.
 */
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

/// <summary>
/// Shipped track elements on a test level of the shipped game: what they hand to the running game
/// (coins, multipliers) and what they ask of it (a barrier asks the character's size at the contact).
/// </summary>
[Collection(GameStatics.Name)]
public sealed class ShippedElementsTests
{
    /// <summary>
    /// Used both to place the barrier and to judge on which side of it the character ended up.
    /// </summary>
    private const float BarrierZ = 8f;

    [Fact]
    public void Running_into_the_shipped_guard_kills_it_and_credits_one_coin_per_coin_of_its_ring()
    {
        using var scene = new ShippedGame();
        scene.LevelExtras[0] = level => Place(level, "templates/track/guard.json", new Vector3(0f, 0f, 6f));
        scene.Start();
        Enemy guard = scene.Levels.LevelTransform!.SceneObject.GetComponentInChildren<Enemy>()!;
        // Read before the run, so only the coins gained are checked, not a fixed total.
        int before = scene.Coins.Value;

        scene.TouchAndRun();
        Assert.True(scene.Until(() => guard.IsDead, 3), "The character never killed the guard.");

        // The expected gain is the length of the ring the guard itself works out, so the test
        // follows a change in the number of coins.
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
                // The zones stand 4, 11 and 18 units past the finish, so the character meets them
                // one after the other.
                SceneObject zone = Place(row, "templates/track/multiplier-zone.json", new Vector3(0f, 0f, ShippedGame.FinishZ + 4f + (i * 7f)));
                if (i == 2)
                {
                    zone.GetComponent<EndLevelMultiplierZone>()!.IsLastPortal = true;
                }
            }
        };
        scene.Start();
        // Without melting the character can't run out of snow in the end run, so it must be the
        // last portal that ends it.
        scene.Melting.EndLevelMeltingSpeed = 0f;
        var multipliers = new List<int>();

        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndLevel);
        Assert.True(scene.Until(() =>
        {
            // Called again and again while the game runs, this notes the multiplier only when it
            // changes, so a wrong value in between would be caught as well as a wrong last one.
            if (multipliers.Count == 0 || multipliers[^1] != scene.Game.LevelMultiplier)
            {
                multipliers.Add(scene.Game.LevelMultiplier);
            }
            return scene.Step == GameStep.EndScreen;
        }, 10), $"The run never ended (step {scene.Step}).");

        // Each crossing puts its value in place of the one before; adding them up would have given
        // 1, 3, 6.
        Assert.Equal([1, 2, 3], multipliers);
        Assert.Equal("Zone", scene.Game.LastMultiplierCrossed!.Name);
        Assert.True(scene.Game.LastMultiplierCrossed.IsLastPortal);
    }

    /// <summary>
    /// The clone is made under the parent first and then placed by its world position.
    /// </summary>
    private static SceneObject Place(SceneObject parent, string template, Vector3 position)
    {
        SceneObject placed = parent.Engine.Clone(ShippedGame.Content.LoadTemplate(template), parent.Transform);
        placed.Transform.Position = position;
        return placed;
    }


    /// <summary>
    /// The cases lie just below, exactly at and well above the required size: exactly the required
    /// size is enough.
    /// </summary>
    [Theory]
    [InlineData(-0.01f, false)]
    [InlineData(0f, true)]
    [InlineData(0.6f, true)]
    public void A_barrier_opens_only_for_a_character_of_at_least_its_required_size(float aboveRequired, bool opens)
    {
        using ShippedGame scene = WithBarrier(out Func<BlockingObstacle> barrier);
        scene.Player.OnTouchStart();
        scene.Melting.SetSizeValue(barrier().RequiredSize + aboveRequired);

        RunAhead(scene, 3);

        Assert.Equal(opens, barrier().IsOpen);
        // More than 1 unit past the barrier means the character went through and isn't just
        // pressed against it.
        Assert.Equal(opens, scene.Player.Transform.Position.Z > BarrierZ + 1f);
    }

    /// <summary>
    /// The size is compared when the character runs into the barrier, so growing while standing at
    /// it changes nothing until the next contact.
    /// </summary>
    [Fact]
    public void A_character_that_grew_enough_breaks_a_closed_barrier_at_its_next_run_into_it()
    {
        using ShippedGame scene = WithBarrier(out Func<BlockingObstacle> barrier);
        scene.Player.OnTouchStart();
        scene.Melting.SetSizeValue(barrier().RequiredSize - 0.01f);
        RunAhead(scene, 2);
        Assert.False(barrier().IsOpen);
        Assert.True(scene.Player.Transform.Position.Z < BarrierZ, "The closed barrier let the character through.");

        scene.Melting.SetSizeValue(barrier().RequiredSize);
        // No frame has run since the growth, so this shows that setting the size doesn't open the
        // barrier by itself.
        Assert.False(barrier().IsOpen);
        // Back out of its volume, then run into it again.
        scene.Player.Transform.Position = new Vector3(0f, 0f, BarrierZ - 5f);
        // A few frames away from the barrier, so that the old contact has ended and the next one
        // counts as new.
        scene.Frames(3);
        float before = scene.Player.Transform.Position.Z;
        RunAhead(scene, 2);

        Assert.True(barrier().IsOpen);
        Assert.True(scene.Player.Transform.Position.Z > BarrierZ + 1f, $"The open barrier still held the character (from {before} to {scene.Player.Transform.Position.Z}).");
    }

    /// <summary>
    /// Hands the barrier out as a function that looks it up in the current level at each call, so
    /// it doesn't hold on to an object of one build of the level. The caller owns the returned game
    /// and must dispose it.
    /// </summary>
    private static ShippedGame WithBarrier(out Func<BlockingObstacle> barrier)
    {
        var scene = new ShippedGame();
        scene.LevelExtras[0] = level =>
            level.Engine.Clone(ShippedGame.Content.LoadTemplate("templates/track/barrier.json"), level.Transform).Transform.Position = new Vector3(0f, 0f, BarrierZ);
        scene.Start();
        barrier = () => scene.Levels.LevelTransform!.SceneObject.GetComponentInChildren<BlockingObstacle>()!;
        // The game is still in the menu here, so the tests have to start the run themselves with a
        // touch.
        Assert.Equal(GameStep.Menu, scene.Step);
        return scene;
    }

    /// <summary>
    /// The joystick is set once to straight ahead and stays so for the whole time.
    /// </summary>
    private static void RunAhead(ShippedGame scene, double seconds)
    {
        scene.Player.RotateJoystick(new Vector2(0f, 1f));
        scene.Seconds(seconds);
    }
}
