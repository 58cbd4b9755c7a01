/*
 * Steps shipped levels through the melting and holds its timing to fixed limits. One test puts the
 * character in the light pool of the first level's nearest lamp, steps frame by frame while noting
 * when each warning first shows, and compares those times with the moment the run ends. The other
 * builds every level in order and compares its melt rate with the character's own and with the
 * level before. Each test starts its own game, but the managers are reached through statics, so
 * the class belongs to the collection named for them.
 */
using System.Globalization;
using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Tests.Game.Content;

/// <summary>
/// The first lamp a player meets teaches before it kills: standing still in its full pool from the
/// start size, the character steams, sags, shrinks to a snowball and sees the danger halo, with
/// time to step out before it melts away; the later levels melt faster.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class DangerLessonTests(ITestOutputHelper output)
{
    [Fact]
    public void Standing_in_the_full_pool_of_the_first_lamp_shows_the_danger_and_takes_over_two_seconds_to_kill()
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(0);
        Light lamp = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<Light>()
            .Where(l => l.Type == LightType.Spot).OrderBy(l => l.Transform.Position.Z).First();
        // Where the lamp's axis meets the snow: the middle of its pool.
        Vector3 head = lamp.Transform.Position;
        // Follows the lamp's axis down to y 0: a head 4 units up with a forward Y of -0.8 gives 4
        // / 0.8 = 5 units along the axis, which drops exactly 4. The lamp must point downwards, or
        // the point would fall behind it.
        Vector3 pool = head + (lamp.Transform.Forward * (head.Y / -lamp.Transform.Forward.Y));
        game.Player.Transform.Position = pool with { Y = 0f };
        MeltingManager melting = game.Melting;
        Assert.Equal(melting.InitSizeValue, melting.SizeValue);
        SkinnedMeshRenderer snowman = game.States.CurrentCharacterState!.Mesh!;
        float sagAtStart = snowman.GetBlendShapeWeight(0);

        game.Player.OnTouchStart();
        Assert.Equal(GameStep.InGame, game.Step);
        double seconds = 0;
        double? steamAt = null, snowballAt = null, haloAt = null;
        float sag = sagAtStart;
        // The 10 second cap ends the loop if the character never melts; the end screen check below
        // then fails.
        while (game.Step == GameStep.InGame && seconds < 10)
        {
            game.Step1();
            seconds += ShippedGame.Frame;
            // The right side stays null until the effect shows, so ??= keeps the first time and
            // ignores later frames.
            steamAt ??= melting.SteamFx!.IsEmitting ? seconds : null;
            haloAt ??= melting.DeathHaloFeedback!.Opacity >= 0.3f ? seconds : null;
            if (snowman.IsActiveAndEnabled)
            {
                // Once the snowball replaces the snowman this renderer is inactive, so the largest
                // sag comes from the frames before that.
                sag = MathF.Max(sag, snowman.GetBlendShapeWeight(0));
            }
            else
            {
                snowballAt ??= seconds;
            }
        }
        string figures = string.Create(CultureInfo.InvariantCulture,
            $"steam at {steamAt:0.00} s, snowball at {snowballAt:0.00} s, halo at {haloAt:0.00} s, melted away at {seconds:0.00} s");
        output.WriteLine(figures);

        Assert.Equal(GameStep.EndScreen, game.Step);
        Assert.InRange(seconds, 2.0, 3.0);
        // A time that is still null compares as false, so a warning that never showed fails here
        // as well.
        Assert.True(steamAt < 0.1, figures);
        Assert.True(sag > sagAtStart + 10f, $"The snowman sagged from a melt weight of {sagAtStart} to {sag} only.");
        Assert.True(snowballAt is > 0.4 and < 1.2, figures);
        Assert.True(haloAt < seconds - 0.5, figures);
    }

    [Fact]
    public void The_tutorials_melt_at_the_character_own_rates_and_every_later_level_melts_faster()
    {
        using var game = ShippedGame.WithShippedLevels();
        MeltingManager melting = game.Melting;
        float previous = 0f;
        for (int level = 0; level < game.LevelCount; level++)
        {
            game.Build(level);
            if (level < 2)
            {
                Assert.Equal(melting.MeltingSpeed, melting.CurrentMeltingSpeed);
                Assert.Equal(melting.GrowIncrement, melting.CurrentGrowIncrement);
            }
            else
            {
                Assert.True(melting.CurrentMeltingSpeed > melting.MeltingSpeed * 1.3f, $"Level {level + 1} melts at {melting.CurrentMeltingSpeed}.");
                // Equal speeds pass: a level may repeat the rate of the one before it but not fall
                // below it.
                Assert.True(melting.CurrentMeltingSpeed >= previous, $"Level {level + 1} melts slower than the one before it.");
            }
            previous = melting.CurrentMeltingSpeed;
        }
    }
}
