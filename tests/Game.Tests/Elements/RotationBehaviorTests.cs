/*
 * Runs RotationBehavior in an ElementWorld and checks its yaw, position, shake and events at
 * chosen times. Rotator builds the object at Start and logs its start and stop events into
 * _events, with times counted from the activation frame. YawAt steps the world to a time and reads
 * the heading, so readings in a test go in rising time. The shake is a tween found by the scene
 * object, while the swing goes on without that tween, and the last test stops the two separately.
 */
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

public sealed class RotationBehaviorTests : IDisposable
{
    /// <summary>
    /// Away from the world's origin, so turning about the pivot can be told from turning about the
    /// world's centre.
    /// </summary>
    private static readonly Vector3 Start = new(5f, 0f, 0f);

    private readonly ElementWorld _world = new();
    private readonly List<(string Event, double Time)> _events = new();

    public void Dispose() => _world.Dispose();

    private RotationBehavior Rotator(params (string, object?)[] fields)
    {
        SceneObject obj = _world.Object("rotator", Start);
        RotationBehavior rotator = ElementWorld.Add(obj, new RotationBehavior(), fields);
        rotator.OnStartMoving += () => _events.Add(("start", _world.Time - ElementWorld.Frame));
        rotator.OnStopMoving += () => _events.Add(("stop", _world.Time - ElementWorld.Frame));
        return rotator;
    }

    private float YawAt(RotationBehavior rotator, double seconds)
    {
        _world.StepTo(seconds + ElementWorld.Frame);
        return ElementWorld.Yaw(rotator.Transform);
    }

    /// <summary>
    /// The pivot is an offset from the object: -2 puts it at world x 3, 2 units from the object at
    /// x 5. A quarter turn takes that arm from +x to -z, giving (3, -2), and a half turn gives (1,
    /// 0). With pivot 0 the object turns on the spot.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 5f, 0f)]
    [InlineData(-2f, 3f, -2f, 1f, 0f)]
    public void Continuous_turning_at_90_degrees_a_second_about_up_through_the_pivot(float pivotX, float quarterX, float quarterZ, float halfX, float halfZ)
    {
        RotationBehavior rotator = Rotator(("_rotationSpeed", 90f), ("_pivotPoint", new Vector3(pivotX, 0f, 0f)));

        float quarter = YawAt(rotator, 1.0);
        Vector3 quarterAt = rotator.Transform.Position;
        float half = YawAt(rotator, 2.0);
        Vector3 halfAt = rotator.Transform.Position;

        // A positive turn about up brings forward (+z) towards right (+x).
        Assert.Equal(90f, quarter, 3);
        // 180 and -180 are the same heading, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(half), 3);
        Assert.True(Vector3.Distance(new Vector3(quarterX, 0f, quarterZ), quarterAt) < 1e-3f, $"{quarterAt}");
        Assert.True(Vector3.Distance(new Vector3(halfX, 0f, halfZ), halfAt) < 1e-3f, $"{halfAt}");
        // An initial delay of 0 is a wait of one frame.
        Assert.Equal(new[] { ("start", ElementWorld.Frame) }, _events);
    }

    [Fact]
    public void Back_and_forth_swings_out_at_once_then_pauses_shakes_and_swings_back_to_the_start_pose()
    {
        RotationBehavior rotator = Rotator(("_isBackAndForth", true), ("_angleRotation", 90f), ("_rotationSpeed", 45f), ("_backAndForthDelay", 1f));
        // Tweens are looked up by the scene object, so this key finds the shake.
        object id = rotator.SceneObject;

        // Out 0-2 s, pause 2-3 s, shake 3-3.5 s, back 3.5-5.5 s, pause, shake, out again from 7 s.
        Assert.False(_world.Engine.Tweens.IsTweening(id));
        // 90 degrees at 45 a second takes 2 s, so after 1 s the yaw is near 45. The margin of 5
        // covers a frame or so of turning.
        Assert.InRange(YawAt(rotator, 1.0), 40f, 50f);
        // Read during the pause. Three decimals can only match if the swing ends exactly on its
        // pose and not a frame's turn past it.
        Assert.Equal(90f, YawAt(rotator, 2.5), 3);
        Assert.True(rotator.IsBack);
        _world.StepTo(3.3);
        Assert.True(_world.Engine.Tweens.IsTweening(id));
        Assert.InRange(YawAt(rotator, 4.5), 40f, 50f);
        Assert.Equal(0f, YawAt(rotator, 6.0), 3);
        Assert.False(rotator.IsBack);
        Assert.InRange(YawAt(rotator, 8.0), 40f, 50f);

        // From a stop to the next start is 1.5 s: the 1 s pause and then the 0.5 s shake. The
        // shake therefore comes before the start event.
        var expected = new (string, double)[] { ("start", 0.0), ("stop", 2.0), ("start", 3.5), ("stop", 5.5), ("start", 7.0) };
        Assert.Equal(expected.Select(e => e.Item1), _events.Select(e => e.Event));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Math.Abs(expected[i].Item2 - _events[i].Time) <= 0.15, $"event {i} at {_events[i].Time} s, expected {expected[i].Item2} s");
        }
    }

    [Fact]
    public void A_negative_angle_swings_about_the_axis_first_but_snaps_to_the_negative_pose()
    {
        // The swing takes 1 s and the delay is 5 s, so the reading at 2 s falls in the pause.
        // Halfway through, the yaw is about +45, yet at the end it is -90.
        RotationBehavior rotator = Rotator(("_isBackAndForth", true), ("_angleRotation", -90f), ("_rotationSpeed", 90f), ("_backAndForthDelay", 5f));

        float midSwing = YawAt(rotator, 0.5);
        float snapped = YawAt(rotator, 2.0);

        Assert.InRange(midSwing, 30f, 60f);
        Assert.Equal(-90f, snapped, 3);
    }

    /// <summary>
    /// Without a delay the swing is under way at 0.25 s and has logged its start. With a delay of
    /// 0.5 s, the shake runs from 0.5 to 1 s, so at 0.75 s it is shaking and nothing is logged yet.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25, false)]
    [InlineData(0.5f, 0.75, true)]
    public void Only_a_first_swing_after_a_delay_is_shaken_first(float initialDelay, double at, bool shaking)
    {
        RotationBehavior rotator = Rotator(("_isBackAndForth", true), ("_angleRotation", 90f), ("_rotationSpeed", 45f), ("_initialDelay", initialDelay));

        _world.StepTo(at + ElementWorld.Frame);

        Assert.Equal(shaking, _world.Engine.Tweens.IsTweening(rotator.SceneObject));
        Assert.Equal(shaking ? 0 : 1, _events.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_one_time_rotation_swings_once_by_its_angle_and_stays(bool backAndForth)
    {
        // After the 0.5 s delay the swing takes 1 s and ends near 1.5 s. The readings at 2 s and 6
        // s must agree, which rules out a second swing or a swing back.
        RotationBehavior rotator = Rotator(("_oneTimeMovement", true), ("_isBackAndForth", backAndForth), ("_angleRotation", -90f), ("_rotationSpeed", 90f), ("_initialDelay", 0.5f));

        Assert.Equal(0f, YawAt(rotator, 0.4), 3);
        float end = YawAt(rotator, 2.0);
        float later = YawAt(rotator, 6.0);

        // The swing size is the angle's size, about +axis, with no snap: it may overshoot by one frame's turn.
        Assert.InRange(end, 90f, 90f + (90f * (float)ElementWorld.Frame) + 1e-3f);
        Assert.Equal(end, later);
        Assert.Empty(_events);
    }

    [Fact]
    public void Killing_the_element_s_tweens_stops_its_shake_and_stopping_its_routines_stops_the_swing()
    {
        RotationBehavior rotator = Rotator(("_isBackAndForth", true), ("_angleRotation", 90f), ("_rotationSpeed", 45f), ("_initialDelay", 0.5f));
        _world.StepTo(0.75);
        Assert.True(_world.Engine.Tweens.IsTweening(rotator.SceneObject));

        // A result above zero shows that a tween was really there to be killed.
        Assert.True(_world.Engine.Tweens.Kill(rotator.SceneObject) > 0);
        Assert.False(_world.Engine.Tweens.IsTweening(rotator.SceneObject));

        // Losing its shake doesn't hold up the swing: it starts at 1 s as usual, so at 1.5 s the
        // yaw is about 22.5.
        float midSwing = YawAt(rotator, 1.5);
        rotator.StopBehavior();
        float stopped = YawAt(rotator, 4.0);

        Assert.InRange(midSwing, 10f, 40f);
        // Left running, the swing would have reached 90 degrees by 3 s, so an unchanged yaw at 4 s
        // means it was cut off where it stood.
        Assert.Equal(midSwing, stopped, 2);
    }
}
