/*
 * Places a barrier across the track of a test level and runs the character into it at sizes just
 * under, at and over the required one. WithBarrier starts the game and leaves it in the menu step;
 * a test then touches to start, sets the size and calls RunAhead. Opening is judged twice, by the
 * barrier's own flag and by whether the character gets past it.
 */
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

/// <summary>The shipped barrier on a test level of the shipped game: it asks the character's size when the character runs into it.</summary>
[Collection(GameStatics.Name)]
public sealed class BarrierTests
{
    private const float BarrierZ = 8f;

    [Theory]
    [InlineData(-0.01f, false)]
    [InlineData(0f, true)]
    [InlineData(0.6f, true)]
    public void A_barrier_opens_only_for_a_character_of_at_least_its_required_size(float aboveRequired, bool opens)
    {
        using ShippedGame scene = WithBarrier(out Func<BlockingObstacle> barrier);
        scene.Player.OnTouchStart();
        // Sizes are set relative to the barrier's own requirement, so the cases hold if that
        // number changes. The zero case fixes the comparison as inclusive: exactly the required
        // size opens it.
        scene.Melting.SetSizeValue(barrier().RequiredSize + aboveRequired);

        RunAhead(scene, 3);

        Assert.Equal(opens, barrier().IsOpen);
        Assert.Equal(opens, scene.Player.Transform.Position.Z > BarrierZ + 1f);
    }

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
        // Growing while the barrier is closed does not open it; the size is asked again only at a
        // new contact.
        Assert.False(barrier().IsOpen);
        // Back out of its volume, then run into it again.
        scene.Player.Transform.Position = new Vector3(0f, 0f, BarrierZ - 5f);
        scene.Frames(3);
        float before = scene.Player.Transform.Position.Z;
        RunAhead(scene, 2);

        Assert.True(barrier().IsOpen);
        Assert.True(scene.Player.Transform.Position.Z > BarrierZ + 1f, $"The open barrier still held the character (from {before} to {scene.Player.Transform.Position.Z}).");
    }

    private static ShippedGame WithBarrier(out Func<BlockingObstacle> barrier)
    {
        var scene = new ShippedGame();
        // Must be registered before Start, which builds the level that the barrier is cloned into.
        scene.LevelExtras[0] = level =>
            level.Engine.Clone(ShippedGame.Content.LoadTemplate("templates/track/barrier.json"), level.Transform).Transform.Position = new Vector3(0f, 0f, BarrierZ);
        scene.Start();
        // Handed out as a function so that each call looks in the level present at that moment,
        // rather than holding on to one object.
        barrier = () => scene.Levels.LevelTransform!.SceneObject.GetComponentInChildren<BlockingObstacle>()!;
        Assert.Equal(GameStep.Menu, scene.Step);
        return scene;
    }

    private static void RunAhead(ShippedGame scene, double seconds)
    {
        // The stick is set once and not released, so the character is still being steered ahead
        // when a later step moves it back.
        scene.Player.RotateJoystick(new Vector2(0f, 1f));
        scene.Seconds(seconds);
    }
}
