/*
 * Checks how a sequence lays tweens, waits, callbacks and nested sequences on one timeline and
 * plays them. A test builds a TweenWorld, fills a sequence from the engine's tween service, then
 * steps the world and compares positions, callback order or thrown exceptions. Filling comes
 * before stepping, because a sequence that has begun refuses further items. The tests share
 * nothing but a constant step length, so their order does not matter.
 */
using System.Numerics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Tests.Platform.Tweens;

public sealed class SequenceTests
{
    /// <summary>
    /// A sixteenth is a power of two, so these steps add up exactly in binary floating point. Clock
    /// times and sampled positions can then be compared with plain equality.
    /// </summary>
    private const double Sixteenth = 0.0625;

    /// <summary>
    /// Y is appended after X and runs from 1 s to 2 s, while Z is inserted at 0.5 s and overlaps
    /// both. At 1.5 s X has ended, Y is half way and Z has just finished, which gives (1, 0.5, 1).
    /// </summary>
    [Fact]
    public void Appended_inserted_and_called_items_play_on_one_timeline()
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("Box");
        Transform t = box.Transform;
        var events = new List<string>();
        void Note(string what) => events.Add($"{what}@{world.Engine.Clock.TimeAsDouble}");

        Sequence sequence = world.Engine.Tweens.Sequence()
            .Append(t.TweenPositionX(1f, 1f).WithEase(Ease.Linear).WhenCompleted(() => Note("x")))
            .Append(t.TweenPositionY(1f, 1f).WithEase(Ease.Linear).WhenStarted(() => Note("y starts")).WhenCompleted(() => Note("y")))
            .Insert(0.5f, t.TweenPositionZ(1f, 1f).WithEase(Ease.Linear).WhenCompleted(() => Note("z")))
            .InsertCall(0.25f, () => Note("call"))
            .AppendCall(() => Note("end call"))
            .WhenCompleted(() => Note("sequence"));
        Assert.Equal(2f, sequence.Duration);
        Assert.Equal(Ease.Linear, sequence.Ease);

        var samples = new Dictionary<double, Vector3>();
        // Forty steps reach 2.5 s, half a second past the end, so a callback that ran again after
        // completion would show up in the events.
        for (int i = 1; i <= 40; i++)
        {
            world.Step(1, Sixteenth);
            samples[i * Sixteenth] = t.Position;
        }

        Assert.Equal(new Vector3(0.5f, 0f, 0f), samples[0.5]);
        Assert.Equal(new Vector3(1f, 0f, 0.5f), samples[1.0]);
        Assert.Equal(new Vector3(1f, 0.5f, 1f), samples[1.5]);
        Assert.Equal(new Vector3(1f, 1f, 1f), samples[2.0]);
        Assert.Equal(new[] { "call@0.25", "x@1", "y starts@1", "z@1.5", "y@2", "end call@2", "sequence@2" }, events);
    }

    [Fact]
    public void A_tween_in_a_sequence_reads_its_start_when_the_sequence_reaches_it()
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("Box");
        world.Engine.Tweens.Sequence()
            .Append(box.Transform.TweenPositionX(2f, 0.5f))
            .AppendWait(0.25f)
            .Append(box.Transform.TweenPositionX(5f, 0.5f).WithEase(Ease.Linear).WithDelay(0.25f));

        world.Step(14, Sixteenth);
        // Fourteen steps end at 0.875 s, inside the second move's delay (0.75 s to 1 s). The new
        // position tells the possible start values apart: half way to 5 is 4 from here, but 3.5
        // from the 2 where the first move ended and 2.5 from the 0 at creation.
        box.Transform.Position = new Vector3(3f, 0f, 0f);
        world.Step(6, Sixteenth);

        // The second move began at 1.0 s from x = 3 and is half way.
        Assert.Equal(4f, box.Transform.Position.X, 5);
    }

    [Fact]
    public void Tweens_placed_alongside_start_together_and_the_sequence_ends_with_the_longest()
    {
        var world = new TweenWorld();
        SceneObject coins = world.Make("Coins");
        var ends = new List<string>();
        Sequence sequence = world.Engine.Tweens.Sequence().WithId(coins);
        for (int i = 0; i < 3; i++)
        {
            SceneObject coin = world.Make($"Coin {i}", coins.Transform);
            // A for loop has one i that its closures share, so without this copy the callbacks
            // would report the loop's final value, 3.
            int index = i;
            sequence.Insert(0f, coin.Transform.TweenPosition(new Vector3(i, 1f, 0f), 0.25f * (i + 1))
                .WhenCompleted(() =>
                {
                    ends.Add($"coin {index}");
                    // The coin's next leg is a tween of its own, outside the sequence.
                    coin.Transform.TweenScale(0f, 0.1f).WithId(coins);
                }));
        }
        sequence.Alongside(world.Engine.Tweens.To(() => 0f, _ => { }, 1f, 0.1f).WhenCompleted(() => ends.Add("alongside")));
        sequence.WhenCompleted(() => ends.Add("sequence"));

        // Twelve steps make 0.75 s, the length of the longest coin tween. The others end at 0.1,
        // 0.25 and 0.5 s, which gives the expected order.
        world.Step(12, Sixteenth);
        Assert.Equal(new[] { "alongside", "coin 0", "coin 1", "coin 2", "sequence" }, ends);
        world.Step(8);
        Assert.Equal(Vector3.Zero, coins.Transform.GetChild(2).LocalScale);
    }

    /// <summary>
    /// On the way back Y unwinds first, so X stays at 1 until 1.5 s and has fallen to 0.5 by 1.75
    /// s. A restart instead drops X to 0 at 1 s and repeats the rise.
    /// </summary>
    [Theory]
    // At 1 s a restarting sequence is back at its start; a back-and-forth one turns at its end.
    [InlineData(LoopKind.Restart, new[] { 0.5f, 1f, 1f, 0f, 0.5f, 1f, 1f })]
    [InlineData(LoopKind.BackAndForth, new[] { 0.5f, 1f, 1f, 1f, 1f, 1f, 0.5f })]
    public void A_looping_sequence_replays_its_tweens(LoopKind kind, float[] expectedX)
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("Box");
        world.Engine.Tweens.Sequence()
            .Append(box.Transform.TweenPositionX(1f, 0.5f).WithEase(Ease.Linear))
            .Append(box.Transform.TweenPositionY(1f, 0.5f).WithEase(Ease.Linear))
            .WithLoops(2, kind);

        // Sampled every quarter second.
        var xs = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            world.Step(4, Sixteenth);
            xs.Add(box.Transform.Position.X);
        }

        Assert.Equal(expectedX, xs);
    }

    [Fact]
    public void A_sequence_inside_a_sequence_takes_its_full_length()
    {
        var world = new TweenWorld();
        Transform t = world.Make("Box").Transform;
        Sequence inner = world.Engine.Tweens.Sequence()
            .Append(t.TweenPositionX(1f, 0.5f).WithEase(Ease.Linear))
            .Append(t.TweenPositionY(1f, 0.5f).WithEase(Ease.Linear));
        Sequence outer = world.Engine.Tweens.Sequence()
            .Append(inner)
            .Append(t.TweenPositionZ(1f, 0.5f).WithEase(Ease.Linear));

        // The inner sequence fills the first second, so after 20 steps (1.25 s) Z is half way.
        // Four more steps reach the outer end at 1.5 s.
        world.Step(20, Sixteenth);
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 0.5f), t.Position) < 1e-5f);
        world.Step(4, Sixteenth);
        Assert.True(outer.IsComplete);
        Assert.Equal(Vector3.One, t.Position);
    }

    [Fact]
    public void A_sequence_is_filled_before_it_starts_and_takes_only_new_tweens()
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("Box");
        Tween running = box.Transform.TweenPositionX(1f, 1f);
        // This step starts the running tween. The sequence is made afterwards and is still open,
        // so the rejections below concern the item: already started, endless, the sequence itself,
        // or placed in another sequence.
        world.Step();
        Sequence sequence = world.Engine.Tweens.Sequence();

        Assert.Throws<ArgumentException>(() => sequence.Append(running));
        Assert.Throws<ArgumentException>(() => sequence.Append(box.Transform.TweenPositionY(1f, 1f).WithLoops(-1)));
        Assert.Throws<ArgumentException>(() => sequence.Append(sequence));
        Tween placed = box.Transform.TweenPositionZ(1f, 1f);
        Sequence other = world.Engine.Tweens.Sequence().Append(placed);
        Assert.Throws<ArgumentException>(() => sequence.Append(placed));

        // After this step the other sequence has begun, so even a brand-new tween is refused, now
        // as an invalid operation instead of a bad argument.
        world.Step();
        Assert.Throws<InvalidOperationException>(() => other.Append(box.Transform.TweenScale(2f, 1f)));
    }

    [Fact]
    public void Killing_a_sequence_stops_everything_in_it_silently()
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("Box");
        int calls = 0;
        Tween inner = box.Transform.TweenPositionX(1f, 1f).WhenCompleted(() => calls++);
        Sequence sequence = world.Engine.Tweens.Sequence().WithId("window").Append(inner).AppendCall(() => calls++);

        world.Step(10);
        world.Engine.Tweens.Kill("window");
        float x = box.Transform.Position.X;
        world.Step(100);

        // The inner tween's completion and the appended call share this counter, so zero rules out
        // both.
        Assert.Equal(0, calls);
        Assert.Equal(x, box.Transform.Position.X);
        Assert.False(inner.IsActive);
        Assert.False(sequence.IsActive);
    }
}
