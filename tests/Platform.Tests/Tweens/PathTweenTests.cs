/*
 * Checks that a tween made by TweenPath moves a transform along its points at constant speed and
 * reports each point's index in order, also across loops, repeated points, a kill and an early
 * completion. Each test builds a TweenWorld, starts a path on a new object, advances the world
 * with Step and compares the indices collected by WhenWaypoint.
 */
using System.Numerics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Tests.Platform.Tweens;

public sealed class PathTweenTests
{
    /// <summary>
    /// A power of two is exact in binary, so the summed frame times can be compared without
    /// tolerance.
    /// </summary>
    private const double Sixteenth = 0.0625;

    /// <summary>
    /// Two legs of 3 and 4 units at a right angle, 7 in all.
    /// </summary>
    private static readonly Vector3[] s_corner = { Vector3.Zero, new(3f, 0f, 0f), new(3f, 4f, 0f) };

    [Fact]
    public void A_path_runs_at_constant_speed_and_reports_each_point_once_in_order()
    {
        var world = new TweenWorld();
        SceneObject mover = world.Make("Mover");
        var reached = new List<(int Index, double Time, Vector3 Position)>();
        // 7 units in 1.75 seconds is 4 units a second, and 1.75 / 0.0625 makes 28 frames.
        PathTween path = mover.Transform.TweenPath(s_corner, 7f / 4f)
            .WithEase(Ease.Linear)
            .WhenWaypoint(i => reached.Add((i, world.Engine.Clock.TimeAsDouble, mover.Transform.Position)));
        Assert.Equal(7f, path.Length);

        var positions = new List<Vector3>();
        while (path.IsActive)
        {
            world.Step(1, Sixteenth);
            positions.Add(mover.Transform.Position);
        }

        // 4 units a second: a quarter unit per frame, corner or not.
        Assert.Equal(28, positions.Count);
        for (int i = 0; i < positions.Count; i++)
        {
            float along = 0.25f * (i + 1);
            Vector3 expected = along <= 3f ? new Vector3(along, 0f, 0f) : new Vector3(3f, along - 3f, 0f);
            Assert.True(Vector3.Distance(expected, positions[i]) < 1e-4f, $"frame {i}: {positions[i]}");
        }
        Assert.Equal(new[] { 0, 1, 2 }, reached.Select(r => r.Index));
        // Point 0 is reported in the first frame, not when the tween is made; the corner comes
        // after 3 / 4 = 0.75 seconds.
        Assert.Equal(new[] { Sixteenth, 0.75, 1.75 }, reached.Select(r => r.Time));
        Assert.True(Vector3.Distance(s_corner[1], reached[1].Position) < 1e-4f);
        // The end must be hit exactly, whereas the corner is allowed a rounding error.
        Assert.Equal(s_corner[2], reached[2].Position);
    }

    [Theory]
    [InlineData(LoopKind.Restart, new[] { 0, 1, 2, 0, 1, 2 })]
    [InlineData(LoopKind.BackAndForth, new[] { 0, 1, 2, 2, 1, 0 })]
    public void Each_loop_reports_its_points_from_where_it_begins(LoopKind kind, int[] expected)
    {
        var world = new TweenWorld();
        SceneObject mover = world.Make("Mover");
        var reached = new List<int>();
        mover.Transform.TweenPath(s_corner, 1f).WithLoops(2, kind).WhenWaypoint(reached.Add);

        world.Step(200);

        // Going back and forth, the second loop begins at point 2, so that index is reported twice
        // in a row: as an end and as a start.
        Assert.Equal(expected, reached);
    }

    [Fact]
    public void A_closed_path_and_a_repeated_point_report_every_index()
    {
        var world = new TweenWorld();
        SceneObject mover = world.Make("Mover");
        // Points 1 and 2 coincide, which makes a leg of length zero, and the last point equals the
        // first. Telling points apart by position would lose some of the five indices.
        Vector3[] points = { Vector3.Zero, Vector3.UnitX, Vector3.UnitX, new(1f, 0f, 1f), Vector3.Zero };
        var reached = new List<int>();
        mover.Transform.TweenPath(points, 0.5f).WhenWaypoint(reached.Add);

        world.Step(40);

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, reached);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }

    [Fact]
    public void A_point_callback_that_kills_the_tween_stops_the_rest()
    {
        var world = new TweenWorld();
        SceneObject mover = world.Make("Mover");
        var reached = new List<int>();
        bool completed = false;
        mover.Transform.TweenPath(s_corner, 0.2f).WithId(mover)
            .WhenWaypoint(i =>
            {
                reached.Add(i);
                if (i == 1)
                {
                    // The kill comes from inside the tween's own callback, so the tween must
                    // notice it before it reports point 2 or completes.
                    world.Engine.Tweens.Kill(mover);
                }
            })
            .WhenCompleted(() => completed = true);

        world.Step(60);

        Assert.Equal(new[] { 0, 1 }, reached);
        Assert.False(completed);
    }

    [Fact]
    public void Completing_a_path_at_once_reports_the_points_not_yet_reached()
    {
        var world = new TweenWorld();
        SceneObject mover = world.Make("Mover");
        var reached = new List<int>();
        mover.Transform.TweenPath(s_corner, 10f).WithId(mover).WhenWaypoint(reached.Add);

        // Two steps of a ten-second path come nowhere near the corner, so Complete has to report
        // the points still ahead as well as move to the end.
        world.Step(2);
        world.Engine.Tweens.Complete(mover);

        Assert.Equal(new[] { 0, 1, 2 }, reached);
        Assert.Equal(s_corner[2], mover.Transform.Position);
    }
}
