/*
 * Checks the Play methods, whose tweens are reused after they end, in two respects: they behave
 * like the tweens made by To and the Tween methods, and they allocate nothing once warm. The
 * comparing tests run the same motion through both kinds in separate worlds and expect identical
 * poses. The allocation tests first run the code once to fill the pool, then measure it with
 * Allocations.Fewest; the test of a new engine measures a single first use. Delegates are created
 * before measuring, since a closure made inside would be counted too.
 */
using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Tests.Platform.Tweens;

public sealed class RecycledTweenTests
{
    /// <summary>
    /// The holder is passed in as an argument and the static lambdas capture nothing, so a call
    /// creates no closure; the allocation test below depends on that.
    /// </summary>
    private static void PlayValue(TweenWorld world, ValueHolder holder, float to, float seconds, Ease ease = Ease.Linear) =>
        world.Engine.Tweens.Play(holder, static h => h.Value, static (h, v) => h.Value = v, to, seconds, ease);

    [Fact]
    public void A_played_value_reaches_its_end_and_once_warm_an_event_that_plays_one_allocates_nothing()
    {
        var world = new TweenWorld();
        var holder = new ValueHolder();
        world.Make("bar").Attach(holder);
        // Warm: the pool and every path the rounds below take, run once each way.
        PlayValue(world, holder, 1f, 0.1f);
        world.Step(10);
        Assert.Equal(1f, holder.Value);
        PlayValue(world, holder, 0f, 0.1f);
        world.Step(10);
        // This leaves the value at 1, so that the first measured round, which plays to 0, has a
        // real way to go.
        PlayValue(world, holder, 1f, 0.1f);
        world.Step(10);

        long allocated = Allocations.Fewest(() =>
        {
            for (int round = 0; round < 5; round++)
            {
                PlayValue(world, holder, round % 2 == 0 ? 0f : 1f, 0.1f);
                world.Step(10);
            }
        });

        // Round 4 is the last of five and plays to 0, so the value ends at 0 however often the
        // action was run.
        Assert.Equal(0f, holder.Value);
        Assert.Equal(0, allocated);
        Assert.Equal(0, world.Engine.Tweens.Count);
    }

    [Fact]
    public void The_first_played_tweens_of_a_new_engine_come_from_tweens_made_with_it()
    {
        // What a guard's first swing, a lamp's first flicker or a coin's first jump plays: a few
        // of each kind at once, the first time in an engine's life, allocate nothing then.
        static void PlayEachKind(TweenWorld world, Transform[] movers, Func<float> get, Action<float> set)
        {
            // With three movers this starts twelve tweens at once, three of each kind, before any
            // has ended and could be reused.
            foreach (Transform t in movers)
            {
                t.PlayPosition(new Vector3(1f, 0f, 0f), 0.1f, new TweenPlay());
                t.PlayLookAt(new Vector3(0f, 0f, 5f), 0.1f, new TweenPlay());
                t.PlayJump(new Vector3(0f, 0f, 1f), 1f, 1, 0.1f, Ease.Linear);
                world.Engine.Tweens.Play(get, set, 1f, 0.1f, new TweenPlay());
            }
        }
        float value = 0f;
        // One pair of delegates serves both engines and is created ahead of the measured part.
        Func<float> get = () => value;
        Action<float> set = v => value = v;
        // Another engine first runs the code once, so that what is measured is the tweens alone.
        var warm = new TweenWorld();
        PlayEachKind(warm, [warm.Make("a").Transform, warm.Make("b").Transform], get, set);
        warm.Step(10);
        var world = new TweenWorld();
        // The objects are made before the counter is read, so their own memory is left out.
        Transform[] movers = [world.Make("a").Transform, world.Make("b").Transform, world.Make("c").Transform];

        // Read directly instead of through Allocations.Fewest: a repeat would find tweens already
        // given back, and the first use is what matters here. The counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayEachKind(world, movers, get, set);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Running the tweens to their end shows that they really played and were all released.
        world.Step(10);
        Assert.Equal(1f, value);
        Assert.Equal(0, world.Engine.Tweens.Count);
    }

    [Fact]
    public void A_reused_tween_starts_fresh_and_no_longer_touches_its_old_target()
    {
        var world = new TweenWorld();
        var first = new ValueHolder();
        var second = new ValueHolder();
        world.Make("first").Attach(first);
        world.Make("second").Attach(second);
        // An eased tween killed half-way: what it had (target, ease, progress) must not leak into the next.
        PlayValue(world, first, 10f, 1f, Ease.OutQuad);
        world.Step(30);
        // The return value is the number of tweens killed; the holder itself serves as the key.
        Assert.Equal(1, world.Engine.Tweens.KillTarget(first));
        float stoppedAt = first.Value;
        // A step between the kill and the next play gives a tween that was still running the
        // chance to move the value.
        world.Step();

        PlayValue(world, second, 4f, 1f);
        float fresh = 0f;
        // A tween made by To with the same range, time and ease serves as the measure: a reused
        // one that kept OutQuad or old progress would drift from it.
        world.Engine.Tweens.To(() => fresh, v => fresh = v, 4f, 1f).WithEase(Ease.Linear);
        world.Step(30);

        // The old target has to stand still while the reused tween drives the second holder.
        Assert.Equal(stoppedAt, first.Value);
        Assert.Equal(fresh, second.Value);
        // Rules out that the two values agree only because neither has moved or both have
        // finished.
        Assert.InRange(second.Value, 1f, 3f);
        Assert.Equal(1, world.Engine.Tweens.CompleteTarget(second));
        Assert.Equal(4f, second.Value);
    }

    [Fact]
    public void A_target_destroyed_mid_way_ends_its_played_tween_without_a_call()
    {
        var world = new TweenWorld();
        var holder = new ValueHolder();
        SceneObject obj = world.Make("bar");
        obj.Attach(holder);
        PlayValue(world, holder, 1f, 1f);
        world.Step(10);
        // The holder is attached to this object, so destroying it takes away the tween's target
        // with most of the way still to go.
        world.Engine.Destroy(obj);
        world.Step(100);

        Assert.Empty(world.Errors);
        Assert.Equal(0, world.Engine.Tweens.Count);
    }

    [Fact]
    public void A_played_tween_takes_every_setting_of_its_play()
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("box");
        float value = 0f;
        int started = 0;
        int completed = 0;
        Action start = () => started++;
        Action end = () => completed++;
        // This tween and the next share the start and end callbacks, so each counter must come to
        // exactly 2.
        world.Engine.Tweens.Play(() => value, v => value = v, 1f, 0.5f, new TweenPlay
        {
            Ease = Ease.Linear, Delay = 0.5f, Loops = 2, LoopKind = LoopKind.BackAndForth, Id = box, Started = start, Completed = end,
        });
        box.Transform.PlayPosition(new Vector3(0f, 0f, 3f), 0.5f, new TweenPlay { Delay = 0.5f, Started = start, Completed = end });

        world.Step(20);
        // Still within the delay: no value may be written and no start reported.
        Assert.Equal(0f, value);
        Assert.Equal(0, started);
        // A tween waiting out its delay already counts, and it is found by the box it was given as
        // Id.
        Assert.True(world.Engine.Tweens.IsTweening(box));
        world.Step(25);
        Assert.Equal(2, started);
        // Strictly between the ends, so the first pass is under way or has turned back.
        Assert.InRange(value, 0.1f, 0.9f);
        world.Step(60);

        // There and back again for the value, to the end for the box; each started and ended once.
        Assert.Equal(0f, value, 4);
        Assert.Equal(new Vector3(0f, 0f, 3f), box.Transform.Position);
        Assert.Equal(2, completed);
        Assert.Equal(0, world.Engine.Tweens.Count);
    }

    [Fact]
    public void Legs_played_one_after_another_from_their_own_completion_allocate_nothing_once_warm()
    {
        var world = new TweenWorld();
        SceneObject walker = world.Make("walker");
        Vector3[] points = { new(0f, 0f, 2f), new(2f, 0f, 2f), Vector3.Zero };
        int legs = 0;
        // Declared before it is assigned because the lambda passes itself on as the next
        // Completed; one delegate thus serves every leg.
        Action? next = null;
        next = () =>
        {
            legs++;
            // legs is raised first, so after the leg to points[0] comes points[1], then points[2],
            // then points[0] again. Playing must be allowed from inside the completion of the
            // previous leg.
            walker.Transform.PlayPosition(points[legs % points.Length], 0.1f, new TweenPlay { Id = walker, Completed = next });
        };
        walker.Transform.PlayPosition(points[0], 0.1f, new TweenPlay { Id = walker, Completed = next });
        world.Step(30);

        int legsBefore = legs;
        long allocated = Allocations.Fewest(() => world.Step(60));

        // legs counts over all runs of the measured action. Without this check a chain that had
        // stopped would pass too, as it also allocates nothing.
        Assert.True(legs - legsBefore >= 24, $"only {legs - legsBefore} legs");
        Assert.Equal(0, allocated);
        // Just one leg is in flight at a time, so the kill finds one tween and ends the chain.
        Assert.Equal(1, world.Engine.Tweens.Kill(walker));
    }

    [Fact]
    public void A_played_jump_lands_calls_back_with_its_transform_and_chains_without_allocating()
    {
        var world = new TweenWorld();
        SceneObject coin = world.Make("coin");
        SceneObject player = world.Make("player");
        player.Transform.Position = new Vector3(0f, 0f, 5f);
        var landings = new List<string>();
        // The outward lambda captures this variable, not its value: it is still null when that
        // lambda is created but must be set before the coin first lands.
        Action<Transform>? home = null;
        Action<Transform> outward = t =>
        {
            landings.Add("out");
            // Keeping the world pose stops the coin from leaping when it gets its new parent; the
            // jump that follows is then in the player's local space.
            t.SetParent(player.Transform, keepWorldPose: true);
            t.PlayJump(new Vector3(0f, 1f, 0f), 1f, 1, 0.1f, Ease.Linear, id: t.SceneObject, delay: 0.05f, local: true, landed: home);
        };
        home = t =>
        {
            landings.Add("home");
            t.SetParent(null, keepWorldPose: true);
        };

        coin.Transform.PlayJump(new Vector3(2f, 0f, 0f), 1f, 1, 0.1f, Ease.Linear, id: coin, landed: outward);
        world.Step(30);
        Assert.Equal(new[] { "out", "home" }, landings);
        // Local (0, 1, 0) under a player at (0, 0, 5) is (0, 1, 5) in the world, and leaving the
        // parent must not change it.
        Assert.Equal(new Vector3(0f, 1f, 5f), coin.Transform.Position);

        landings.Clear();
        // Room for the entries is reserved up front, so growth of the list cannot show up in the
        // measurement.
        landings.Capacity = 8;
        long allocated = Allocations.Fewest(() =>
        {
            landings.Clear();
            coin.Transform.PlayJump(new Vector3(2f, 0f, 0f), 1f, 1, 0.1f, Ease.Linear, id: coin, landed: outward);
            world.Step(30);
        });

        // The list is cleared at the start of each run, so it holds the landings of the last one
        // only.
        Assert.Equal(new[] { "out", "home" }, landings);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_played_jump_killed_by_its_id_stays_where_it_is_and_never_lands()
    {
        var world = new TweenWorld();
        SceneObject coin = world.Make("coin");
        int landed = 0;
        coin.Transform.PlayJump(new Vector3(2f, 0f, 0f), 1f, 1, 1f, Ease.Linear, id: coin, landed: _ => landed++);
        world.Step(20);
        Assert.Equal(1, world.Engine.Tweens.Kill(coin));
        // The position is taken after the kill, so both a snap to the end and later movement would
        // be told apart from standing still.
        Vector3 stoppedAt = coin.Transform.Position;
        world.Step(100);

        Assert.Equal(0, landed);
        Assert.Equal(stoppedAt, coin.Transform.Position);
    }
    [Fact]
    public void A_played_shake_moves_as_a_made_one_reuses_its_tween_and_swings_and_once_warm_allocates_nothing()
    {
        // A long shake, a short one in the same reused tween (its kept swings longer than it needs),
        // then a long one again: each pose as a made shake with the same draws gives.
        float[] durations = [0.5f, 0.2f, 0.5f];

        static List<Quaternion> Run(float[] durations, bool played)
        {
            // Each run gets a new world with the same seed, so the made and the played shakes draw
            // the same random numbers.
            var world = new TweenWorld(seed: 5);
            SceneObject door = world.Make("door");
            Quaternion start = MathEx.FromEuler(0f, 30f, 0f);
            var poses = new List<Quaternion>();
            foreach (float seconds in durations)
            {
                // Each shake starts from the same pose, which also serves as the one it has to
                // return to.
                door.Transform.LocalRotation = start;
                if (played)
                {
                    door.Transform.PlayShakeRotation(seconds, 8f, 15, 45f, fade: false, new TweenPlay { Ease = Ease.Linear, Id = door });
                }
                else
                {
                    door.Transform.ShakeRotation(seconds, 8f, 15, 45f, fade: false).WithEase(Ease.Linear).WithId(door);
                }
                // Forty steps outlast even the longest shake, and the fixed number keeps both pose
                // lists the same length.
                for (int i = 0; i < 40; i++)
                {
                    world.Step();
                    poses.Add(door.Transform.LocalRotation);
                }
                // Even without fading out, a shake must end within a thousandth of the angle it
                // started from.
                Assert.True(MathEx.Angle(start, door.Transform.LocalRotation) < 1e-3f);
                Assert.Equal(0, world.Engine.Tweens.Count);
            }
            return poses;
        }

        // Compares 120 poses, 40 for each of the three shakes, in order and without tolerance.
        Assert.Equal(Run(durations, played: false), Run(durations, played: true));

        var warm = new TweenWorld();
        SceneObject shaken = warm.Make("door");
        // The warm-up shake is longer than the measured ones, so what it leaves in the pool is
        // large enough for them.
        shaken.Transform.PlayShakeRotation(0.5f, 8f, 15, 45f, fade: true, new TweenPlay { Id = shaken });
        warm.Step(40);
        long allocated = Allocations.Fewest(() =>
        {
            shaken.Transform.PlayShakeRotation(0.3f, 8f, 15, 45f, fade: true, new TweenPlay { Id = shaken });
            warm.Step(40);
        });
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(RotationMode.Shortest)]
    [InlineData(RotationMode.Beyond360)]
    [InlineData(RotationMode.By)]
    public void A_played_rotation_turns_as_a_made_one_in_a_reused_tween_and_once_warm_allocates_nothing(RotationMode mode)
    {
        // Two turns in a row from different starts, the second in the tween the first gave back.
        Vector3[] turns = [new(0f, -180f, 0f), new(30f, 400f, 10f)];

        static List<Quaternion> Run(Vector3[] turns, RotationMode mode, bool played)
        {
            var world = new TweenWorld();
            SceneObject body = world.Make("body");
            var poses = new List<Quaternion>();
            int done = 0;
            Action completed = () => done++;
            // The rotation is not reset in between, so the second turn starts where the first one
            // ended.
            foreach (Vector3 euler in turns)
            {
                if (played)
                {
                    body.Transform.PlayRotation(euler, 0.3f, mode, new TweenPlay { Ease = Ease.Linear, Id = body, Completed = completed });
                }
                else
                {
                    body.Transform.TweenRotation(euler, 0.3f, mode).WithEase(Ease.Linear).WithId(body).WhenCompleted(completed);
                }
                for (int i = 0; i < 25; i++)
                {
                    world.Step();
                    poses.Add(body.Transform.Rotation);
                }
                // No tween may be left before the next turn is played; only then can that turn
                // take over the one just given back.
                Assert.Equal(0, world.Engine.Tweens.Count);
            }
            // Completed must come once for each turn, also from the reused tween.
            Assert.Equal(turns.Length, done);
            return poses;
        }

        Assert.Equal(Run(turns, mode, played: false), Run(turns, mode, played: true));

        var warm = new TweenWorld();
        SceneObject turned = warm.Make("body");
        turned.Transform.PlayRotation(turns[0], 0.3f, mode, new TweenPlay { Id = turned });
        warm.Step(25);
        long allocated = Allocations.Fewest(() =>
        {
            turned.Transform.PlayRotation(turns[1], 0.3f, mode, new TweenPlay { Id = turned });
            warm.Step(25);
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_played_path_moves_and_reports_its_points_as_a_made_one_in_a_reused_tween_and_once_warm_allocates_nothing()
    {
        // A long round, then a shorter one back in the tween (and arrays) the first gave back.
        Vector3[][] rounds = [[new(0f, 0f, 0f), new(2f, 0f, 0f), new(2f, 0f, 3f), new(0f, 0f, 3f)], [new(0f, 0f, 3f), new(0f, 0f, 0f)]];

        static (List<Vector3> Poses, List<int> Points) Run(Vector3[][] rounds, bool played)
        {
            var world = new TweenWorld();
            SceneObject guard = world.Make("guard");
            var poses = new List<Vector3>();
            var points = new List<int>();
            // Both kinds report to the same list through one delegate, so indices of the two paths
            // follow each other.
            Action<int> reached = points.Add;
            foreach (Vector3[] path in rounds)
            {
                if (played)
                {
                    guard.Transform.PlayPath(path, 0.4f, new TweenPlay { Ease = Ease.Linear, Id = guard }, reached);
                }
                else
                {
                    guard.Transform.TweenPath(path, 0.4f).WhenWaypoint(reached).WithEase(Ease.Linear).WithId(guard);
                }
                for (int i = 0; i < 30; i++)
                {
                    world.Step();
                    poses.Add(guard.Transform.Position);
                }
                Assert.Equal(0, world.Engine.Tweens.Count);
            }
            return (poses, points);
        }

        (List<Vector3> madePoses, List<int> madePoints) = Run(rounds, played: false);
        (List<Vector3> playedPoses, List<int> playedPoints) = Run(rounds, played: true);
        Assert.Equal(madePoses, playedPoses);
        // The second path must stop at index 1; a 2 or 3 after it would be a point left over from
        // the first path.
        Assert.Equal([0, 1, 2, 3, 0, 1], madePoints);
        Assert.Equal(madePoints, playedPoints);

        var warm = new TweenWorld();
        SceneObject walker = warm.Make("guard");
        int count = 0;
        // The lambda captures count, so its closure is made here, ahead of the measured action.
        Action<int> counted = _ => count++;
        walker.Transform.PlayPath(rounds[0], 0.4f, new TweenPlay { Id = walker }, counted);
        warm.Step(30);
        long allocated = Allocations.Fewest(() =>
        {
            walker.Transform.PlayPath(rounds[1], 0.4f, new TweenPlay { Id = walker }, counted);
            warm.Step(30);
        });
        Assert.Equal(0, allocated);
        // The warm-up path reports 4 points and each measured run 2. The total of 10 holds only if
        // Allocations.Fewest runs its action three times, so changing that number means changing
        // this line.
        Assert.Equal(4 + (3 * 2), count);
    }
}
