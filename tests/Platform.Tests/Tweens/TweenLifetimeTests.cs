/*
 * Checks how tweens end: by being killed, by losing their owner, by being completed early, or by a
 * callback that throws or rebuilds the scene. A test starts tweens in a TweenWorld, steps part
 * way, ends them through the engine's tween service or by destroying an object, then steps on to
 * prove that nothing more happens. Callback counters show what ran, while IsActive and IsComplete
 * tell a stopped tween from a finished one. Where errors or leftovers matter, the world's error
 * list and the engine's tween count are checked too.
 */
using System.Numerics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Tests.Platform.Tweens;

public sealed class TweenLifetimeTests
{
    private sealed class Calls
    {
        public int Started;
        public int Stepped;
        public int Completed;

        /// <summary>
        /// Hooks the three counters to a tween and hands back the same static type, so the call can
        /// wrap a fluent chain without losing the concrete tween type.
        /// </summary>
        public T Watch<T>(T tween)
            where T : Tween =>
            tween.WhenStarted(() => Started++).WhenStepped(() => Stepped++).WhenCompleted(() => Completed++);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_killed_tween_stops_where_it_is_and_calls_nothing(bool byTarget)
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("Box");
        SceneObject other = world.Make("Other");
        var calls = new Calls();
        Tween tween = calls.Watch(box.Transform.TweenPositionX(10f, 1f).WithId(box));
        Tween bystander = other.Transform.TweenPositionX(10f, 1f).WithId(other);

        world.Step(10);
        float stoppedAt = box.Transform.Position.X;
        // The count is taken just before the kill, so an extra step callback fails the test
        // whether the kill itself or a later frame raised it.
        int steps = calls.Stepped;
        int killed = byTarget ? world.Engine.Tweens.KillTarget(box.Transform) : world.Engine.Tweens.Kill(box);
        world.Step(100);

        Assert.Equal(1, killed);
        Assert.Equal(stoppedAt, box.Transform.Position.X);
        Assert.Equal(steps, calls.Stepped);
        Assert.Equal(0, calls.Completed);
        Assert.False(tween.IsActive);
        // A killed tween is neither active nor complete, so code waiting for IsComplete alone
        // would never see it end.
        Assert.False(tween.IsComplete);
        Assert.True(bystander.IsComplete);
        Assert.Equal(10f, other.Transform.Position.X);
    }

    [Fact]
    public void Killing_by_id_reaches_tweens_inside_sequences_and_the_sequence_goes_on()
    {
        var world = new TweenWorld();
        SceneObject a = world.Make("A");
        SceneObject b = world.Make("B");
        Sequence sequence = world.Engine.Tweens.Sequence()
            .Insert(0f, a.Transform.TweenPositionX(1f, 1f).WithId("coins"))
            .Insert(0f, b.Transform.TweenPositionX(1f, 1f));

        world.Step(6);
        // The count of 1 covers just the tween carrying the id. The sequence and its other tween
        // are left running, and the sequence still completes with one of its items dead.
        Assert.Equal(1, world.Engine.Tweens.Kill("coins"));
        float stoppedAt = a.Transform.Position.X;
        world.Step(120);

        Assert.Equal(stoppedAt, a.Transform.Position.X);
        Assert.Equal(1f, b.Transform.Position.X);
        Assert.True(sequence.IsComplete);
    }

    /// <summary>
    /// A tween is tied to a scene object or component either through its target or through its id;
    /// the values cover the four combinations.
    /// </summary>
    public enum Owner
    {
        TargetObject,
        IdObject,
        IdComponent,
        TargetComponent,
    }

    [Theory]
    [InlineData(Owner.TargetObject)]
    [InlineData(Owner.IdObject)]
    [InlineData(Owner.IdComponent)]
    [InlineData(Owner.TargetComponent)]
    public void A_tween_whose_owner_is_destroyed_mid_way_dies_silently(Owner owner)
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("Box");
        SceneObject element = world.Make("Element");
        ValueHolder holder = element.AddComponent<ValueHolder>();
        var calls = new Calls();
        Tween tween = owner switch
        {
            Owner.TargetObject => box.Transform.TweenPositionX(10f, 1f),
            Owner.IdObject => box.Transform.TweenPositionX(10f, 1f).WithId(element),
            Owner.IdComponent => world.Engine.Tweens.To(() => holder.Value, v => holder.Value = v, 1f, 1f).WithId(holder),
            _ => world.Engine.Tweens.To(() => holder.Value, v => holder.Value = v, 1f, 1f).WithTarget(holder),
        };
        calls.Watch(tween);

        world.Step(10);
        int steps = calls.Stepped;
        // With IdObject the element is destroyed while the moved box stays alive, so the id alone
        // must be enough to end the tween. In the component cases the holder goes down with its
        // element.
        world.Engine.Destroy(owner == Owner.TargetObject ? box : element);
        world.Step(100);

        Assert.Equal(steps, calls.Stepped);
        Assert.Equal(0, calls.Completed);
        Assert.False(tween.IsActive);
        Assert.Empty(world.Errors);
        Assert.Equal(0, world.Engine.Tweens.Count);
    }

    [Fact]
    public void Completing_at_once_reads_the_start_jumps_to_the_end_and_runs_every_callback_once()
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("Box");
        var calls = new Calls();
        Tween tween = calls.Watch(box.Transform.TweenPosition(new Vector3(1f, 2f, 3f), 1f).WithDelay(5f).WithId(box));

        world.Step(3);
        // Three steps leave the tween inside its 5 s delay, so no callback has run yet. Completing
        // it therefore has to do the start, one step and the completion in this call, which makes
        // the counts (1, 1, 1). A second call returns 0, as the tween is no longer active.
        Assert.Equal(1, world.Engine.Tweens.Complete(box));

        Assert.Equal(new Vector3(1f, 2f, 3f), box.Transform.Position);
        Assert.True(tween.IsComplete);
        Assert.Equal((1, 1, 1), (calls.Started, calls.Stepped, calls.Completed));

        world.Step(400);
        Assert.Equal((1, 1, 1), (calls.Started, calls.Stepped, calls.Completed));
        Assert.Equal(0, world.Engine.Tweens.Complete(box));
    }

    /// <summary>
    /// A loop is 8 steps of a sixteenth, and completion goes to the end of the current loop. After
    /// one whole loop, back-and-forth is returning to 0, restart ends at 1 again, and incremental
    /// adds a second 1 to reach 2.
    /// </summary>
    [Theory]
    [InlineData(LoopKind.BackAndForth, 1, 0f)]
    [InlineData(LoopKind.BackAndForth, 0, 1f)]
    [InlineData(LoopKind.Restart, 1, 1f)]
    [InlineData(LoopKind.Incremental, 1, 2f)]
    public void An_endless_tween_completes_at_the_end_of_the_loop_it_is_in(LoopKind kind, int loopsPlayed, float expected)
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("Box");
        Tween tween = box.Transform.TweenPositionX(1f, 0.5f).WithLoops(-1, kind).WithEase(Ease.Linear);

        // A quarter loop into the loop after loopsPlayed whole ones.
        world.Step((loopsPlayed * 8) + 2, 0.0625);
        world.Engine.Tweens.CompleteTarget(box.Transform);

        Assert.True(tween.IsComplete);
        Assert.Equal(expected, box.Transform.Position.X, 5);
    }

    [Fact]
    public void A_completion_that_destroys_the_level_and_builds_the_next_one_breaks_nothing()
    {
        var world = new TweenWorld();
        int levelsBuilt = 0;
        int elementCompletions = 0;
        SceneObject? level = null;

        SceneObject BuildLevel()
        {
            levelsBuilt++;
            SceneObject root = world.Make($"Level {levelsBuilt}");
            for (int i = 0; i < 20; i++)
            {
                SceneObject element = world.Make($"Element {i}", root.Transform);
                element.Transform.TweenLocalPositionY(1f, 0.5f).WithId(element).WhenCompleted(() => elementCompletions++);
                element.Transform.TweenScale(2f, 0.5f).WithId(element).WhenStepped(() => { });
                world.Engine.Tweens.Sequence().WithId(root)
                    .Append(element.Transform.TweenPath(new[] { Vector3.Zero, Vector3.UnitX }, 0.5f))
                    .AppendCall(() => elementCompletions++);
            }
            return root;
        }

        // Made before the level, so in the frame where everything ends its completion runs
        // first; the old level's tweens still due in that frame must then not run at all.
        int levelEnds = 0;
        // The lambda captures the variable level, not its value, so it may be created before the
        // first level exists; it reads whichever level is current when it runs.
        world.Engine.Tweens.To(() => 0f, _ => { }, 1f, 0.5f).WhenCompleted(() =>
        {
            levelEnds++;
            world.Engine.Destroy(level);
            level = BuildLevel();
        });
        level = BuildLevel();
        // The callback overwrites level with the new root, so a separate reference is kept to
        // check that the old one died.
        SceneObject firstLevel = level;

        world.StepUntil(() => levelEnds == 1);

        Assert.Equal(2, levelsBuilt);
        Assert.False(firstLevel.IsAlive());
        Assert.Equal(0, elementCompletions);
        // The new level's tweens were created during this frame's update and must not have moved
        // yet, so the scale is still 1.
        Assert.Equal(1f, level.Transform.GetChild(0).LocalScale.X);

        world.Step(40);
        // Twenty elements each count one position tween and one sequence call, which makes 40. A
        // larger number would mean that the destroyed level also contributed.
        Assert.Equal(40, elementCompletions);
        Assert.Equal(new Vector3(2f), level.Transform.GetChild(0).LocalScale);
        Assert.Equal(1, levelEnds);
        Assert.Empty(world.Errors);
        Assert.Equal(0, world.Engine.Tweens.Count);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_the_target_name_and_ends_only_that_tween()
    {
        var world = new TweenWorld();
        SceneObject faulty = world.Make("Faulty Lamp");
        SceneObject healthy = world.Make("Healthy");
        int faultySteps = 0;
        Tween broken = faulty.Transform.TweenPositionX(1f, 1f).WhenStepped(() =>
        {
            faultySteps++;
            throw new InvalidOperationException("boom");
        });
        Tween fine = healthy.Transform.TweenPositionX(1f, 1f);

        world.Step(120);

        // One call proves that the tween ended with its first throw. The exception does not escape
        // from Step either, or the test would stop before reaching this line.
        Assert.Equal(1, faultySteps);
        Assert.False(broken.IsActive);
        Assert.True(fine.IsComplete);
        string error = Assert.Single(world.Errors);
        Assert.Contains("Faulty Lamp", error);
        Assert.Contains("boom", error);
    }
}
