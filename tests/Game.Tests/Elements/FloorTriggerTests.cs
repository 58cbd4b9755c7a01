/*
 * Checks that a floor button starts the elements linked to it once, on the player's first contact,
 * and that unlinked elements start by themselves. Trigger builds a pad at the origin with a
 * sinking button, and Probe builds elements that append to the shared _calls list when they start.
 * Probes must be made after the trigger they are linked to and before the player is moved to the
 * origin, which is inside the pad's volume. Since each entry carries a frame number, the tests can
 * check both order and timing.
 */
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

public sealed class FloorTriggerTests : IDisposable
{
    private readonly ElementWorld _world = new();
    /// <summary>
    /// Shared by all probes of a test, so the order of entries is the order of starts across
    /// elements. An entry reads name@frame.
    /// </summary>
    private readonly List<string> _calls = new();

    public void Dispose() => _world.Dispose();

    private TriggeredProbe Probe(string name, GameTrigger? trigger)
    {
        SceneObject obj = _world.Object(name);
        // The frame number is read through a delegate when the probe starts, not when it is built.
        var probe = new TriggeredProbe { Calls = _calls, FrameOf = () => _world.Engine.Clock.FrameCount };
        // Without a trigger the two fields keep their defaults, which is the case of an element
        // that starts on its own.
        return trigger is null
            ? ElementWorld.Add(obj, probe)
            : ElementWorld.Add(obj, probe, ("_isTriggerActivated", true), ("_gameTrigger", trigger));
    }

    private (GameTrigger Trigger, BoxCollider Volume, Transform Button) Trigger()
    {
        SceneObject pad = _world.Object("pad", new Vector3(0f, 0f, 0f));
        BoxCollider volume = ElementWorld.TriggerBox(pad, new Vector3(2f, 1f, 2f));
        SceneObject button = _world.Object("button", default, pad.Transform);
        // The button starts at local height 0.3, so a final height of 0 proves that it moved.
        button.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        GameTrigger trigger = ElementWorld.Add(pad, new GameTrigger(), ("_button", button.Transform), ("_collider", volume));
        return (trigger, volume, button.Transform);
    }

    [Fact]
    public void An_element_that_waits_for_no_trigger_starts_at_its_first_frame()
    {
        Probe("lamp", null);

        _world.Step();
        // Read after the step, this is the number of the frame just run, which is the one the
        // probe must have recorded. The five further frames would reveal a repeated start.
        long first = _world.Engine.Clock.FrameCount;
        _world.Step(5);

        Assert.Equal(new[] { $"lamp@{first}" }, _calls);
    }

    [Fact]
    public void Three_linked_elements_start_in_subscription_order_in_the_frame_the_player_presses_the_button_and_only_once()
    {
        (GameTrigger trigger, BoxCollider volume, Transform button) = Trigger();
        Probe("first", trigger);
        Probe("second", trigger);
        Probe("third", trigger);
        SceneObject player = _world.Mover("Player");
        _world.Step(3);
        Assert.Empty(_calls);

        player.Transform.Position = Vector3.Zero;
        _world.Step();
        long pressed = _world.Engine.Clock.FrameCount;

        Assert.Equal(new[] { $"first@{pressed}", $"second@{pressed}", $"third@{pressed}" }, _calls);
        Assert.False(volume.Enabled);

        // Twelve frames are 0.75 seconds, longer than the half second the button takes to sink.
        _world.Step(12);
        Assert.Equal(0f, button.LocalPosition.Y, 5);
        // The player leaves and steps back on; with the volume disabled no new contact may start
        // the elements, so the count stays at three.
        player.Transform.Position = new Vector3(50f, 0f, 0f);
        _world.Step();
        player.Transform.Position = Vector3.Zero;
        _world.Step(2);
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void The_button_sinks_to_local_height_zero_over_half_a_second()
    {
        (_, _, Transform button) = Trigger();
        SceneObject player = _world.Mover("Player");
        _world.Step();

        player.Transform.Position = Vector3.Zero;
        _world.Step();
        // Four frames of 1/16 s are a quarter of a second, half of the travel time. The wide range
        // at that point only requires the button to be on its way, without fixing the easing
        // curve.
        _world.Step(4);
        float quarter = button.LocalPosition.Y;
        _world.Step(4);

        Assert.InRange(quarter, 0.01f, 0.29f);
        Assert.Equal(0f, button.LocalPosition.Y, 5);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Pickup")]
    [InlineData("Snow")]
    public void A_collider_not_tagged_Player_does_nothing_and_the_button_stays_armed(string tag)
    {
        (GameTrigger trigger, BoxCollider volume, _) = Trigger();
        Probe("lamp", trigger);
        SceneObject other = _world.Mover(tag, "prop");
        SceneObject player = _world.Mover("Player");
        _world.Step();

        _world.Touch(other, Vector3.Zero);
        Assert.Empty(_calls);
        Assert.True(volume.Enabled);

        // The same button must still respond to the player, which shows that the earlier contact
        // did not use it up.
        player.Transform.Position = Vector3.Zero;
        _world.Step();
        Assert.Single(_calls);
    }

    [Fact]
    public void An_element_that_waits_for_a_trigger_it_does_not_have_warns_with_its_name_and_stays_idle()
    {
        // Asks to wait for a trigger but sets no _gameTrigger, so the element must neither start
        // at once nor throw.
        ElementWorld.Add(_world.Object("orphan lamp"), new TriggeredProbe { Calls = _calls }, ("_isTriggerActivated", true));

        _world.Step(5);

        Assert.Empty(_calls);
        Assert.Contains(_world.Warnings, w => w.Contains("orphan lamp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_built_again_has_its_button_armed_and_its_elements_idle()
    {
        SceneObject player = _world.Mover("Player");
        for (int attempt = 0; attempt < 2; attempt++)
        {
            _calls.Clear();
            (GameTrigger trigger, BoxCollider volume, _) = Trigger();
            Probe("lamp", trigger);
            _world.Step(2);
            Assert.Empty(_calls);
            Assert.True(volume.Enabled);

            player.Transform.Position = Vector3.Zero;
            _world.Step();
            Assert.Single(_calls);

            // The player is reused by the second pass, so it must leave before a new pad is built
            // on the same spot; otherwise that pad would be pressed during the two idle frames and
            // the empty check would fail.
            player.Transform.Position = new Vector3(0f, 100f, -1000f);
            _world.Engine.Destroy(trigger.SceneObject);
            // Only one probe exists in each pass, so the first one found is the one to remove. If
            // it were left, the next pass could find it instead of its own.
            _world.Engine.Destroy(_world.Engine.FindFirst<TriggeredProbe>()!.SceneObject);
            _world.Step();
        }
    }
}
