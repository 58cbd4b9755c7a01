/*
 * Checks the two ways a character moves: JumpingBehavior, which hops on open ground and rolls in
 * snow, and CrawlingBehavior, which circles its limbs and tilts its body. MakeHopper and
 * MakeCrawler build a small hierarchy with a behaviour already initialised, and the tests call its
 * start, stop, snow and end-of-level methods between counted frames. Some effects happen within
 * the call and others over later frames, so many tests read the pose both before and after
 * stepping. A frame lasts 1/16 s, which turns step counts into seconds.
 */
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

public sealed class CharacterMovesTests : IDisposable
{
    private readonly ElementWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The behaviour's own transform takes the hop and the squash, while the model below it takes
    /// the roll, so each movement can be checked without the other.
    /// </summary>
    private sealed record Hopper(JumpingBehavior Behavior, Transform Model, ParticleSystem Splash)
    {
        public Transform State => Behavior.Transform;
    }

    private Hopper MakeHopper()
    {
        SceneObject player = _world.Object("player");
        SceneObject state = _world.Object("small", default, player.Transform);
        SceneObject model = _world.Object("model", default, state.Transform);
        var splash = new ParticleSystem { PlayOnAwake = false, Looping = false };
        _world.Object("splash", default, state.Transform).Attach(splash);
        JumpingBehavior behavior = ElementWorld.Add(state, new JumpingBehavior(), ("_model", model.Transform), ("_sploshFx", splash));
        // Init comes before DoReset, and both before any move, so every test begins standing
        // still, out of snow and at rest scale.
        behavior.Init();
        behavior.DoReset();
        return new Hopper(behavior, model.Transform, splash);
    }

    /// <summary>
    /// Gives the angle to the upright pose, without direction or full turns: a roll of 375 degrees
    /// reads as 15.
    /// </summary>
    private static float RollOf(Transform model) => MathEx.Angle(Quaternion.Identity, model.LocalRotation);

    [Fact]
    public void Moving_out_of_snow_hops_with_a_squash_and_splashes_at_every_landing()
    {
        Hopper hopper = MakeHopper();

        hopper.Behavior.StartMoving();
        // The squash is set by the call itself, before any frame has passed.
        Assert.Equal(new Vector3(1f, 0.8f, 1f), hopper.State.LocalScale);
        _world.Step(4);
        float top = hopper.State.LocalPosition.Y;
        float squash = hopper.State.LocalScale.Y;
        Assert.False(hopper.Splash.IsPlaying);
        // Nine frames, about 0.56 s, are enough for the first landing, which is what starts the
        // splash. Four more find the character high in its next hop.
        _world.Step(5);

        Assert.InRange(top, 0.9f, 1.0001f);
        Assert.Equal(1f, squash, 4);
        Assert.True(hopper.Splash.IsPlaying);
        _world.Step(4);
        Assert.InRange(hopper.State.LocalPosition.Y, 0.5f, 1.0001f);
        Assert.Equal(Quaternion.Identity, hopper.Model.LocalRotation);
    }

    [Fact]
    public void A_hopper_entering_snow_snaps_to_rest_and_rolls_and_leaving_it_stands_up_and_hops_again()
    {
        Hopper hopper = MakeHopper();
        hopper.Behavior.StartMoving();
        _world.Step(3);

        hopper.Behavior.EnterSnow();
        // Entered in mid-hop, snow must put position and scale back at once; otherwise the
        // character would roll while hanging in the air or squashed.
        Assert.Equal(Vector3.Zero, hopper.State.LocalPosition);
        Assert.Equal(Vector3.One, hopper.State.LocalScale);
        _world.Step(4);

        // 180 degrees every 0.3 s: 150 degrees after 0.25 s, and no hopping meanwhile.
        Assert.Equal(150f, RollOf(hopper.Model), 1);
        Assert.Equal(Vector3.Zero, hopper.State.LocalPosition);
        _world.Step(6);
        // Ten frames are 0.625 s, and at 600 degrees a second that makes 375 degrees, one full
        // turn and 15 more.
        Assert.Equal(360f - 15f, 360f - RollOf(hopper.Model), 1);

        hopper.Behavior.ExitSnow();
        Assert.Equal(Quaternion.Identity, hopper.Model.LocalRotation);
        Assert.Equal(new Vector3(1f, 0.8f, 1f), hopper.State.LocalScale);
        _world.Step(4);
        Assert.InRange(hopper.State.LocalPosition.Y, 0.9f, 1.0001f);
        Assert.Equal(Quaternion.Identity, hopper.Model.LocalRotation);
    }

    [Fact]
    public void Snow_entered_while_standing_is_only_noted_and_the_next_start_rolls_until_a_reset_clears_it()
    {
        Hopper hopper = MakeHopper();

        hopper.Behavior.EnterSnow();
        _world.Step(2);
        // Snow alone starts no tween on a standing character; it only sets the state that the next
        // start reads.
        Assert.False(_world.Engine.Tweens.IsTweening(hopper.State.SceneObject));
        hopper.Behavior.StartMoving();
        _world.Step(2);
        // Two frames at the rolling speed make about 75 degrees, far over the limit, while a hop
        // would leave the model upright.
        Assert.True(RollOf(hopper.Model) > 10f);
        Assert.Equal(Vector3.Zero, hopper.State.LocalPosition);

        hopper.Behavior.StopMoving();
        Assert.Equal(Quaternion.Identity, hopper.Model.LocalRotation);
        // Stopping stands the model up but keeps the snow state, since the character is still in
        // the snow. Only the reset below clears it, and the next start hops.
        Assert.True(hopper.Behavior.IsInSnow);
        hopper.Behavior.DoReset();
        hopper.Behavior.StartMoving();
        _world.Step(4);

        Assert.False(hopper.Behavior.IsInSnow);
        Assert.Equal(Quaternion.Identity, hopper.Model.LocalRotation);
        Assert.InRange(hopper.State.LocalPosition.Y, 0.9f, 1.0001f);
    }

    [Fact]
    public void Stopping_a_hop_kills_its_tweens_and_puts_the_character_back_at_rest()
    {
        Hopper hopper = MakeHopper();
        hopper.Behavior.StartMoving();
        _world.Step(3);

        hopper.Behavior.StopMoving();
        // Steps on after the stop so that a tween left alive would show by moving the character
        // off its rest pose.
        _world.Step(3);

        Assert.False(hopper.Behavior.IsMoving);
        Assert.False(_world.Engine.Tweens.IsTweening(hopper.State.SceneObject));
        Assert.Equal(Vector3.Zero, hopper.State.LocalPosition);
        Assert.Equal(Vector3.One, hopper.State.LocalScale);
    }

    [Fact]
    public void Hopping_for_a_long_time_keeps_a_bounded_number_of_tweens()
    {
        Hopper hopper = MakeHopper();
        hopper.Behavior.StartMoving();

        _world.StepTo(20.0);

        // Each hop must let go of its finished tweens, or the count would grow with the time
        // played. The scale check likewise shows that the squash does not add up from hop to hop.
        Assert.InRange(_world.Engine.Tweens.Count, 1, 3);
        Assert.InRange(hopper.State.LocalScale.Y, 0.8f - 1e-4f, 1.0001f);
    }

    private sealed record Crawler(CrawlingBehavior Behavior, Transform Body, Transform Right, Transform Left, Transform EndRight, Transform EndLeft);

    private static readonly Vector3 RightRest = new(0.5f, 0f, 0f);
    private static readonly Vector3 LeftRest = new(-0.5f, 0f, 0f);

    private Crawler MakeCrawler()
    {
        SceneObject state = _world.Object("big");
        // All parts share one parent, so the local poses of the limbs and of their end targets can
        // be compared directly.
        Transform Child(string name, Vector3 at)
        {
            SceneObject obj = _world.Object(name, default, state.Transform);
            obj.Transform.LocalPosition = at;
            return obj.Transform;
        }
        Transform body = Child("body", Vector3.Zero);
        Transform right = Child("right", RightRest);
        Transform left = Child("left", LeftRest);
        Transform endRight = Child("end right", new Vector3(1f, 2f, 3f));
        endRight.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        Transform endLeft = Child("end left", new Vector3(-1f, 2f, 3f));
        // 330 degrees is the same as -30, the mirror image of the right limb's end angle.
        endLeft.LocalEulerAngles = new Vector3(0f, 0f, 330f);
        CrawlingBehavior behavior = ElementWorld.Add(state, new CrawlingBehavior(),
            ("_targetRight", right), ("_targetLeft", left), ("_model", body), ("_endLevelTargetPosRight", endRight), ("_endLevelTargetPosLeft", endLeft));
        behavior.Init();
        // The calls come in the middle of a running game, after a frame has set the frame time.
        _world.Step();
        return new Crawler(behavior, body, right, left, endRight, endLeft);
    }

    /// <summary>
    /// Allows a small distance, because the limb positions come from sines and cosines in float.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void Crawling_runs_the_limbs_round_a_quarter_cycle_apart_and_rolls_the_body()
    {
        Crawler crawler = MakeCrawler();
        var lift = new Vector3(0f, 0.5f, 0f);

        crawler.Behavior.StartMoving();
        // The cycle starts at angle zero inside the call: the right limb is at (cos 0, sin 0) =
        // (1, 0) in Y and Z, and the left, a quarter turn ahead, at (0, 1). Both circle round a
        // point 0.5 above their rest position.
        Near(RightRest + lift + new Vector3(0f, 1f, 0f), crawler.Right.LocalPosition);
        Near(LeftRest + lift + new Vector3(0f, 0f, 1f), crawler.Left.LocalPosition);
        Assert.Equal(MathF.Cos(MathF.PI / 4f) * 10f, crawler.Body.LocalEulerAngles.Z, 2);

        _world.Step();
        // The cycle runs at 5 radians a second, so one frame of 1/16 s gives 0.3125.
        float a = 5f * (float)ElementWorld.Frame;
        Near(RightRest + lift + new Vector3(0f, MathF.Cos(a), MathF.Sin(a)), crawler.Right.LocalPosition);
        Near(LeftRest + lift + new Vector3(0f, MathF.Cos(a + (MathF.PI / 2f)), MathF.Sin(a + (MathF.PI / 2f))), crawler.Left.LocalPosition);
        _world.Step(5);
        Assert.Equal(25f, crawler.Body.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void Stopping_a_crawl_puts_the_limbs_back_at_once_and_eases_the_body_upright()
    {
        Crawler crawler = MakeCrawler();
        crawler.Behavior.StartMoving();
        _world.Step(8);

        crawler.Behavior.StopMoving();
        Assert.Equal(RightRest, crawler.Right.LocalPosition);
        Assert.Equal(LeftRest, crawler.Left.LocalPosition);
        Assert.Equal(0f, crawler.Body.LocalEulerAngles.Z, 3);
        // Limbs and sideways roll are back within the call, but the forward tilt takes several
        // frames. One frame later it must lie between 25 and 0, and after five it must be gone.
        _world.Step();
        float easing = crawler.Body.LocalEulerAngles.X;
        _world.Step(4);

        Assert.InRange(easing, 1f, 24.9f);
        Assert.Equal(0f, crawler.Body.LocalEulerAngles.X, 3);
        Assert.Equal(RightRest, crawler.Right.LocalPosition);
    }

    [Fact]
    public void A_second_start_does_not_run_the_crawl_cycle_twice_as_fast()
    {
        Crawler crawler = MakeCrawler();
        crawler.Behavior.StartMoving();
        crawler.Behavior.StartMoving();

        _world.Step();

        // Two cycles running together would have reached twice this angle, 0.625 instead of
        // 0.3125.
        float a = 5f * (float)ElementWorld.Frame;
        Near(RightRest + new Vector3(0f, 0.5f, 0f) + new Vector3(0f, MathF.Cos(a), MathF.Sin(a)), crawler.Right.LocalPosition);
    }

    [Fact]
    public void At_the_end_of_the_level_the_limbs_reach_their_end_poses_0_7_s_after_the_call()
    {
        Crawler crawler = MakeCrawler();
        _world.Step();

        crawler.Behavior.DoEndLevel();
        _world.Step(2);
        // After two frames, 0.125 s, the limbs have not left their rest position, so the move
        // begins with a wait.
        Assert.Equal(RightRest, crawler.Right.LocalPosition);
        _world.Step(5);
        Vector3 halfway = crawler.Right.LocalPosition;
        _world.Step(5);

        // At seven frames, about 0.44 s, the limb is at neither end, which shows it travels
        // instead of jumping. Twelve frames, 0.75 s, are just past the 0.7 s it needs.
        Assert.NotEqual(RightRest, halfway);
        Assert.NotEqual(crawler.EndRight.LocalPosition, halfway);
        Near(crawler.EndRight.LocalPosition, crawler.Right.LocalPosition);
        Near(crawler.EndLeft.LocalPosition, crawler.Left.LocalPosition);
        // Compares by angle because a quaternion and its negative are the same rotation, which a
        // comparison of components would miss.
        Assert.True(MathEx.Angle(crawler.EndRight.LocalRotation, crawler.Right.LocalRotation) < 0.01f);
        Assert.True(MathEx.Angle(crawler.EndLeft.LocalRotation, crawler.Left.LocalRotation) < 0.01f);
    }
}
