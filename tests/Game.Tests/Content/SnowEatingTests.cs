/*
 * Plays the first shipped level and judges its snow by what a run leaves behind: switched-off
 * pickups, the height of the patch's surface vertices, and the runner's feedback. Each test builds
 * level 0 of its own game before it reads the level or player, then steers through a callback or
 * places the player directly. The surface tests take the lowest vertex near a spot in world space,
 * so a low reading means sunken snow. Sharing an xUnit collection keeps these tests from running
 * in parallel with the other classes in it.
 */
using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Content;

/// <summary>Eating in the shipped game: the snow a runner eats is carved away, and only that snow.</summary>
[Collection(GameStatics.Name)]
public sealed class SnowEatingTests
{
    [Fact]
    public void Running_through_the_first_patch_of_level_1_carves_a_trail_where_its_pickups_were_eaten()
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(0);
        SnowPatchSurface patch = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<SnowPatchSurface>()
            .OrderBy(p => p.Transform.Position.Z).First();
        float beyond = patch.Transform.Position.Z + 4f;
        // Through the patch's right half: the left of it is left standing.
        float lane = patch.Transform.Position.X + 1.2f;

        game.RunWhile(() => game.Player.Transform.Position.Z < beyond, () =>
        {
            Vector3 p = game.Player.Transform.Position;
            // Steers back to the lane while always moving ahead: 1.2 to the side gives (1.2, 3),
            // normalised to about (0.37, 0.93), and on the lane it gives (0, 1). The fixed 3 also
            // keeps the vector from being zero, which could not be normalised.
            return Vector2.Normalize(new Vector2(lane - p.X, 3f));
        }, 10);

        Assert.Equal(GameStep.InGame, game.Step);
        SceneObject[] pickups = patch.Transform.Children.Select(c => c.SceneObject).ToArray();
        SceneObject[] eaten = pickups.Where(p => !p.ActiveSelf).ToArray();
        Assert.NotEmpty(eaten);
        Assert.True(eaten.Length < pickups.Length, "A run through one side eats a lane, not the whole patch.");
        // Ties the patch's own count to the pickups that are really switched off, so neither can
        // drift from the other.
        Assert.Equal(eaten.Length, patch.EatenCount);
        Vector3[] surface = patch.Surface!.Vertices;
        // Distance is measured in X and Z only, so a vertex counts for a spot whatever its height.
        // With no vertex in the radius the result is NaN, which fails both the range check and the
        // "greater than" check below instead of passing unnoticed.
        float Lowest(Vector3 at, float radius) => Enumerable.Range(0, surface.Length)
            .Where(i =>
            {
                Vector3 p = patch.Transform.TransformPoint(surface[i]);
                return new Vector2(p.X - at.X, p.Z - at.Z).Length() < radius;
            })
            .Select(i => patch.Transform.TransformPoint(surface[i]).Y).DefaultIfEmpty(float.NaN).Min();
        foreach (SceneObject pickup in eaten)
        {
            Assert.InRange(Lowest(pickup.Transform.Position, 0.3f), 0f, 0.06f);
        }
        // Snow that was not eaten still stands, well above the trail.
        SceneObject[] standing = pickups.Where(p => p.ActiveSelf
            && eaten.All(e => Vector3.Distance(e.Transform.Position, p.Transform.Position) > patch.CarveRadius + 0.2f)).ToArray();
        // Without this, an empty selection would let the loop below pass with nothing checked.
        Assert.NotEmpty(standing);
        foreach (SceneObject pickup in standing)
        {
            Assert.True(Lowest(pickup.Transform.Position, 0.2f) > 0.2f, $"The snow at {pickup.Transform.Position} was carved without being eaten.");
        }
    }

    [Fact]
    public void The_snow_gives_way_under_a_character_standing_in_a_patch_so_a_small_ball_is_not_buried()
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(0);
        SnowPatchSurface patch = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<SnowPatchSurface>()
            .OrderBy(p => p.Transform.Position.Z).First();
        SceneObject[] pickups = patch.Transform.Children.Select(c => c.SceneObject).ToArray();
        // The snow is not eaten here (every pickup switched off from eating), so only the press can sink it.
        foreach (SceneObject pickup in pickups)
        {
            pickup.Tag = "Untagged";
        }
        Vector3 spot = patch.Transform.Position + new Vector3(0.6f, 0f, -0.4f);
        // Fetched once and read again after each move, so the test sees the snow sink only because
        // the surface changes this same array in place.
        Vector3[] surface = patch.Surface!.Vertices;
        float Lowest(Vector3 at, float radius) => Enumerable.Range(0, surface.Length)
            .Where(i =>
            {
                Vector3 p = patch.Transform.TransformPoint(surface[i]);
                return new Vector2(p.X - at.X, p.Z - at.Z).Length() < radius;
            })
            .Select(i => patch.Transform.TransformPoint(surface[i]).Y).DefaultIfEmpty(float.NaN).Min();
        Assert.True(Lowest(spot, 0.3f) > 0.2f, "The heap stands where the character is about to go.");

        game.Player.Transform.Position = spot;
        game.Frames(2);
        Assert.InRange(Lowest(spot, 0.3f), 0f, 0.06f);
        // Away from the character the heap still stands, and after it leaves its hollow stays.
        Vector3[] far = surface.Select(v => patch.Transform.TransformPoint(v))
            .Where(p => new Vector2(p.X - spot.X, p.Z - spot.Z).Length() > patch.CarveRadius + 0.1f).ToArray();
        Assert.NotEmpty(far);
        Assert.Contains(far, p => p.Y > 0.2f);
        // Far vertices may stand above 0.05 or lie at the ground below 0.02, as at a patch's rim.
        // A height between the two, such as 0.03, counts as pressed snow.
        Assert.All(far, p => Assert.True(p.Y > 0.05f || p.Y < 0.02f, $"The snow at {p}, away from the character, was pressed."));
        game.Player.Transform.Position = patch.Transform.Position + new Vector3(0f, 0f, -20f);
        game.Frames(2);
        Assert.InRange(Lowest(spot, 0.3f), 0f, 0.06f);
    }

    [Fact]
    public void Each_pickup_puffs_snow_and_pops_the_figure_which_settles_back_at_rest()
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(0);
        PickupFeedback feedback = game.Player.GetComponent<PickupFeedback>()!;
        Transform figure = feedback.PopTarget!;
        ParticleSystem puff = feedback.PuffFx!;
        var scales = new List<float>();
        int mostPuffs = 0;
        float beyond = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<SnowPatchSurface>()
            .Min(p => p.Transform.Position.Z) + 4f;

        game.RunWhile(() => game.Player.Transform.Position.Z < beyond, () =>
        {
            scales.Add(figure.LocalScale.X);
            // Particles die away during the run, so the peak is kept rather than the count at the
            // end.
            mostPuffs = Math.Max(mostPuffs, puff.ParticleCount);
            return new Vector2(0f, 1f);
        }, 10);

        // Summed over all patches, because the feedback counts pickups for the player and not for
        // one patch.
        int eaten = game.Engine.FindAll<SnowPatchSurface>().Sum(p => p.EatenCount);
        Assert.True(eaten >= 3, $"{eaten} pickups eaten");
        Assert.Equal(eaten, feedback.Pickups);
        Assert.True(mostPuffs >= feedback.PuffCount, "Snow puffed up at the pickups.");
        Assert.True(scales.Max() > 1.08f, $"The figure swelled to {scales.Max()} at most.");
        Assert.True(scales.Min() < 1f, "It settles with a small dip below its rest size.");

        game.Host.StepSeconds(1, ShippedGame.Frame);
        Assert.False(feedback.IsPopping);
        // Compared exactly, so the pop has to end by landing on the rest scale and not merely near
        // it.
        Assert.Equal(Vector3.One, figure.LocalScale);
    }
}
