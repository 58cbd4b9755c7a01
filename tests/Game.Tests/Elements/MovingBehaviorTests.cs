/*
 * Runs MovingBehavior in an ElementWorld and checks where the mover is, and which start and stop
 * events it raises, at chosen times. Mover builds the object at Origin, sets its path and fields,
 * and subscribes handlers that log into the shared _events list. Tests then step the world's
 * clock, through AssertAt or directly, and compare positions or the log with times worked out from
 * path length and speed. WaitAt and NextLeg are also asked directly, without stepping, so the
 * rules for waits and turns are checked apart from the motion.
 */
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

public sealed class MovingBehaviorTests : IDisposable
{
    // One frame of travel at the speeds below is 0.25 units; positions are read within about that.
    private const float Slack = 0.3f;

    /// <summary>
    /// Path offsets are added to this point. It is not zero, so a mover that took its offsets for
    /// world positions would fail: offset 4 must end at x 14.
    /// </summary>
    private static readonly Vector3 Origin = new(10f, 0f, 0f);

    private readonly ElementWorld _world = new();
    /// <summary>
    /// Filled by the handlers set up in Mover, in the order the events are raised, with the mover's
    /// position at that moment.
    /// </summary>
    private readonly List<(string Event, double Time, Vector3 At)> _events = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the world and the event log
    /// start empty and the world is released after the case.
    /// </summary>
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The path goes in before the component is added, and the other settings go in as named
    /// fields. The object's name matters too: the one-point test looks for it in the warning.
    /// </summary>
    private MovingBehavior Mover(Vector3[] offsets, params (string, object?)[] fields)
    {
        SceneObject obj = _world.Object("mover", Origin);
        var mover = new MovingBehavior { PathPositions = offsets };
        ElementWorld.Add(obj, mover, fields);
        // Times count from the activation frame.
        mover.OnStartMoving += () => _events.Add(("start", _world.Time - ElementWorld.Frame, obj.Transform.Position));
        mover.OnStopMoving += () => _events.Add(("stop", _world.Time - ElementWorld.Frame, obj.Transform.Position));
        return mover;
    }

    /// <summary>
    /// Offsets along x only: Xs(0, 4) gives (0,0,0) and (4,0,0), which is world x 10 to 14 from
    /// Origin.
    /// </summary>
    private static Vector3[] Xs(params float[] xs) => xs.Select(x => new Vector3(x, 0f, 0f)).ToArray();

    /// <summary>
    /// Times count from the activation frame, so one frame is added before stepping. The world is
    /// stepped on from where it is, so calls within a test go in rising time.
    /// </summary>
    private void AssertAt(MovingBehavior mover, double time, Vector3 expected)
    {
        _world.StepTo(time + ElementWorld.Frame);
        Vector3 actual = mover.Transform.Position;
        Assert.True(Vector3.Distance(expected, actual) <= Slack, $"at {time} s: expected {expected}, was {actual}");
    }

    [Fact]
    public void An_open_path_runs_forward_and_back_for_ever_with_the_loop_delay_before_every_later_run()
    {
        MovingBehavior mover = Mover(Xs(0f, 4f), ("_speed", 4f), ("_loopDelay", 0.5f));

        // Runs of 1 s: forward 0-1 s, back 1.5-2.5 s, forward 3-4 s.
        AssertAt(mover, 0.5, new Vector3(12f, 0f, 0f));
        // 1.25 s falls in the loop delay after the first run (1 to 1.5 s), so the mover rests at
        // the far end.
        AssertAt(mover, 1.25, new Vector3(14f, 0f, 0f));
        AssertAt(mover, 2.0, new Vector3(12f, 0f, 0f));
        AssertAt(mover, 2.75, new Vector3(10f, 0f, 0f));
        AssertAt(mover, 3.5, new Vector3(12f, 0f, 0f));

        // By 3.5 s the third run has begun. Running the whole path in one go raises a start for
        // each run but no stop.
        Assert.Equal(3, _events.Count(e => e.Event == "start"));
        Assert.DoesNotContain(_events, e => e.Event == "stop");
        // Rounding to quarter seconds absorbs the lateness of whole frames: 1.56 s becomes 6.24,
        // then 6, then 1.5 s.
        Assert.Equal(new[] { 0.0, 1.5, 3.0 }, _events.Select(e => Math.Round(e.Time * 4.0) / 4.0));
    }

    [Fact]
    public void A_one_time_path_runs_once_and_stays_at_its_last_point()
    {
        MovingBehavior mover = Mover(Xs(0f, 4f), ("_speed", 4f), ("_oneTimeMovement", true));

        // The run takes 1 s, so at 5 s a second run or a return would have moved the mover off x
        // 14 or logged another start.
        AssertAt(mover, 5.0, new Vector3(14f, 0f, 0f));

        Assert.Single(_events);
        Assert.Equal("start", _events[0].Event);
    }

    [Fact]
    public void A_closed_path_passes_its_points_and_its_first_again_then_loops_the_same_way()
    {
        // A right triangle with sides 4, 3 and 5. The closing side makes the length 12, which at
        // speed 4 takes 3 s.
        var offsets = new[] { Vector3.Zero, new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 3f) };
        MovingBehavior mover = Mover(offsets, ("_speed", 4f), ("_closePath", true));

        Assert.Equal(12f, mover.PathLength, 4);
        Assert.Equal(3f, mover.PathDuration, 4);
        // A closed path stores its first point again at the end, so three offsets give four world
        // positions.
        Assert.Equal(new[] { Origin, Origin + offsets[1], Origin + offsets[2], Origin }, mover.PathPositions);
        AssertAt(mover, 1.0, new Vector3(14f, 0f, 0f));
        AssertAt(mover, 1.75, new Vector3(14f, 0f, 3f));
        // 2.375 s at speed 4 is 9.5 units: 4 and 3 for the first two sides, then 2.5 of the
        // closing 5, the middle of that side.
        AssertAt(mover, 2.375, new Vector3(12f, 0f, 1.5f));
        // One second into the second lap. A path that turned back would be on the closing side
        // instead.
        AssertAt(mover, 4.0, new Vector3(14f, 0f, 0f));
        AssertAt(mover, 4.75, new Vector3(14f, 0f, 3f));
    }

    /// <summary>
    /// From the far end the mover goes straight to point one, not to the point before the end: with
    /// four points it goes 3, 1, 0. With two points the far end is point one, so that leg has no
    /// length and 1 is logged twice.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f, 2f, 3f }, new[] { 1f, 2f, 3f, 1f, 0f, 1f, 2f, 3f, 1f, 0f })]
    [InlineData(new[] { 0f, 1f, 2f }, new[] { 1f, 2f, 1f, 0f, 1f, 2f, 1f })]
    [InlineData(new[] { 0f, 1f }, new[] { 1f, 1f, 0f, 1f, 1f, 0f })]
    public void Point_to_point_on_an_open_path_turns_round_at_point_one(float[] xs, float[] arrivals)
    {
        Mover(Xs(xs), ("_speed", 16f), ("_hasPathWaitTimes", true));

        _world.Step(80);

        // The compare is exact, so a stop must be raised with the mover set on its point, not
        // within a frame's travel of it. Take drops later arrivals, since the steps run longer
        // than the list.
        float[] stops = _events.Where(e => e.Event == "stop").Select(e => e.At.X - Origin.X).Take(arrivals.Length).ToArray();
        Assert.Equal(arrivals, stops);
        // Every leg, the zero-length ones too, reports its start and its end.
        Assert.InRange(_events.Count(e => e.Event == "start") - _events.Count(e => e.Event == "stop"), 0, 1);
    }

    [Fact]
    public void Point_to_point_on_a_closed_path_goes_round_the_same_way()
    {
        // Arrivals go 1, 2, 0 and round again. The third leg closes the path on the first point,
        // and the next one leads to point one in the same direction.
        var offsets = new[] { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f) };
        Mover(offsets, ("_speed", 16f), ("_hasPathWaitTimes", true), ("_closePath", true));

        _world.Step(60);

        Vector3[] stops = _events.Where(e => e.Event == "stop").Select(e => e.At - Origin).Take(6).ToArray();
        Assert.Equal(new[] { offsets[1], offsets[2], offsets[0], offsets[1], offsets[2], offsets[0] }, stops);
    }

    [Fact]
    public void Point_to_point_waits_the_wait_of_each_point_it_arrives_at()
    {
        // Legs of 0.5 s; waits: B 1 s, C (index 2, no wait of its own) 0, back at B 1 s, at A the
        // last wait (0.25 s).
        Mover(Xs(0f, 2f, 4f), ("_speed", 4f), ("_hasPathWaitTimes", true), ("_waitTimes", new[] { 1f, 0.25f }));

        _world.StepTo(5.5);

        var expected = new (string, double)[]
        {
            ("start", 0.0), ("stop", 0.5), ("start", 1.5), ("stop", 2.0), ("start", 2.0), ("stop", 2.5),
            ("start", 3.5), ("stop", 4.0), ("start", 4.25), ("stop", 4.75),
        };
        // The order of events is compared before their times, so a missing or extra event fails
        // here and not as a wrong time.
        Assert.Equal(expected.Select(e => e.Item1), _events.Take(expected.Length).Select(e => e.Event));
        for (int i = 0; i < expected.Length; i++)
        {
            // Moves and waits end on frames, so lateness can add up over the run; 0.15 s leaves
            // room for that and is still shorter than the shortest wait of 0.25 s.
            Assert.True(Math.Abs(expected[i].Item2 - _events[i].Time) <= 0.15, $"event {i} ({expected[i].Item1}) at {_events[i].Time} s, expected {expected[i].Item2} s");
        }
    }

    /// <summary>
    /// Arrival at index k uses wait k - 1, and index 0 uses the last. With two waits, index 2 gives
    /// 0 on an open path but 20 on a closed one.
    /// </summary>
    [Theory]
    // Open path of three points, three waits: arriving at 1, 2 and back at 0 (the last wait).
    [InlineData(3, false, 3, 1, 10f)]
    [InlineData(3, false, 3, 2, 20f)]
    [InlineData(3, false, 3, 0, 30f)]
    // Fewer waits than points: index n or more waits 0 on an open path...
    [InlineData(4, false, 2, 1, 10f)]
    [InlineData(4, false, 2, 2, 0f)]
    [InlineData(4, false, 2, 3, 0f)]
    // ...but a closed path's arrival at index n waits the last wait.
    [InlineData(3, true, 3, 3, 30f)]
    [InlineData(3, true, 2, 2, 20f)]
    [InlineData(3, true, 2, 3, 0f)]
    // No waits at all: nothing to wait.
    [InlineData(3, false, 0, 1, 0f)]
    public void The_wait_at_a_point(int points, bool closed, int waits, int index, float expected)
    {
        // The waits are 10, 20, 30, so the result tells which entry was picked. The world is not
        // stepped: WaitAt answers from the fields and the path alone.
        MovingBehavior mover = Mover(Xs(Enumerable.Range(0, points).Select(i => (float)i).ToArray()),
            ("_hasPathWaitTimes", true), ("_closePath", closed), ("_waitTimes", Enumerable.Range(1, waits).Select(i => i * 10f).ToArray()));

        Assert.Equal(expected, mover.WaitAt(index));
    }

    /// <summary>
    /// At the last of four open points (index 3) the next leg goes to 1, backward; at 0 it turns
    /// forward again. On a closed path of three, index 3 is the first point again, so the next is
    /// 1, still forward.
    /// </summary>
    [Theory]
    [InlineData(4, false, 3, true, 1, false)]
    [InlineData(4, false, 1, false, 0, false)]
    [InlineData(4, false, 0, false, 1, true)]
    [InlineData(4, false, 1, true, 2, true)]
    [InlineData(2, false, 1, true, 1, false)]
    [InlineData(3, true, 3, true, 1, true)]
    public void The_next_leg(int points, bool closed, int index, bool forward, int nextIndex, bool nextForward)
    {
        MovingBehavior mover = Mover(Xs(Enumerable.Range(0, points).Select(i => (float)i).ToArray()), ("_closePath", closed));

        Assert.Equal((nextIndex, nextForward), mover.NextLeg(index, forward));
    }

    [Fact]
    public void Turning_towards_the_target_delays_each_move_by_the_turn()
    {
        MovingBehavior mover = Mover(Xs(0f, 4f), ("_speed", 4f), ("_hasPathWaitTimes", true), ("_rotateTowardsTarget", true), ("_rotationDuration", 0.5f));

        _world.StepTo(0.4);
        Assert.Equal(Origin, mover.Transform.Position);
        // The target lies along +x, a yaw of 90. A range strictly between 0 and 90 shows the turn
        // in progress, not a snap, and the start event waits until the turn is over.
        Assert.InRange(ElementWorld.Yaw(mover.Transform), 1f, 89f);
        Assert.Empty(_events);

        _world.StepTo(0.9);
        Assert.Equal(90f, ElementWorld.Yaw(mover.Transform), 3);
        // The turn ends at 0.5 s and the leg takes 1 s, so at 0.9 s the mover is under way and
        // already faces its target.
        Assert.True(mover.Transform.Position.X > Origin.X);
    }

    [Fact]
    public void A_mover_waiting_for_its_trigger_keeps_the_path_of_where_it_was_created()
    {
        // The trigger must exist before the mover, which takes it as a field. It stands 50 units
        // off, away from the mover's path.
        SceneObject pad = _world.Object("pad", new Vector3(0f, 0f, 50f));
        ElementWorld.TriggerBox(pad, new Vector3(2f, 1f, 2f));
        GameTrigger trigger = ElementWorld.Add(pad, new GameTrigger());
        MovingBehavior mover = Mover(Xs(0f, 4f), ("_speed", 4f), ("_oneTimeMovement", true), ("_isTriggerActivated", true), ("_gameTrigger", trigger));
        SceneObject player = _world.Mover("Player");
        _world.Step(2);

        // Moved while still waiting. If the path were worked out at activation it would end at x
        // -96, not at 14.
        mover.Transform.Position = new Vector3(-100f, 0f, 0f);
        _world.Step(2);
        Assert.Empty(_events);
        player.Transform.Position = pad.Transform.Position;
        _world.Step(40);

        Assert.Equal(new Vector3(14f, 0f, 0f), mover.Transform.Position);
        Assert.Single(_events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_path_of_one_point_stands_still_and_says_so(bool pointToPoint)
    {
        MovingBehavior mover = Mover(Xs(3f), ("_hasPathWaitTimes", pointToPoint));

        _world.StepTo(2.0);

        // The single offset of 3 is not applied either: the mover stays at Origin, in both ways of
        // moving.
        Assert.Equal(Origin, mover.Transform.Position);
        Assert.Empty(_events);
        Assert.Contains(_world.Warnings, w => w.Contains("'mover'", StringComparison.Ordinal));
    }
}
