/*
 * Checks how the brain picks one virtual camera and gives its pose to the real camera, as a cut or
 * as a blend. Each test builds its objects in a headless engine, changes priorities, activation or
 * targets, and then steps frames; the results are read only after a step, because that is when the
 * brain acts. The constructor sets up the shared main camera with a linear blend of one second, so
 * elapsed time and blend progress are the same number. Tests that want a cut set the blend time to
 * zero.
 */
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.CameraRig;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Tests.Platform.CameraRig;

public sealed class CameraRigTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CameraBrain _brain;
    private readonly Camera _camera;

    public CameraRigTests()
    {
        SceneObject main = Engine.CreateObject("Main Camera");
        _camera = main.AddComponent<Camera>();
        _brain = main.AddComponent<CameraBrain>();
        _brain.DefaultBlendTime = 1f;
        _brain.DefaultBlendEase = Ease.Linear;
    }

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;

    private VirtualCamera Virtual(string name, Vector3 position, int priority = 10, float fov = 60f, bool active = true)
    {
        SceneObject obj = Engine.CreateObject(name);
        obj.Transform.Position = position;
        // Switched off before the camera is attached, so the camera does not count as activated
        // until the test turns its object on. The tie-break depends on that order.
        if (!active)
        {
            obj.SetActive(false);
        }
        var vcam = new VirtualCamera { Priority = priority, FieldOfView = fov };
        obj.Attach(vcam);
        return vcam;
    }

    [Fact]
    public void The_live_camera_takes_the_pose_of_the_highest_priority_and_on_a_tie_the_latest_activated()
    {
        _brain.DefaultBlendTime = 0f;
        VirtualCamera low = Virtual("low", new Vector3(1f, 0f, 0f), priority: 5);
        VirtualCamera high = Virtual("high", new Vector3(2f, 0f, 0f), priority: 20);
        // Has the same priority as "high" but starts inactive, so "high" wins the first step and
        // loses once this one is activated after it.
        VirtualCamera tie = Virtual("tie", new Vector3(3f, 0f, 0f), priority: 20, active: false);

        _host.Step();
        Assert.Same(high, _brain.ActiveCamera);
        Assert.Equal(new Vector3(2f, 0f, 0f), _brain.Transform.Position);

        tie.SceneObject.SetActive(true);
        _host.Step();
        Assert.Same(tie, _brain.ActiveCamera);

        // Turning it off and on again makes it the latest activated, which wins the tie back.
        high.SceneObject.SetActive(false);
        high.SceneObject.SetActive(true);
        _host.Step();
        Assert.Same(high, _brain.ActiveCamera);

        // The two ways out of the contest are used side by side: a disabled component and an
        // inactive object. Only the lower priority is left.
        high.Enabled = false;
        tie.SceneObject.SetActive(false);
        _host.Step();
        Assert.Same(low, _brain.ActiveCamera);
        Assert.Equal(new Vector3(1f, 0f, 0f), _brain.Transform.Position);
    }

    [Fact]
    public void A_blend_starts_at_the_old_pose_and_ends_exactly_at_the_new_one()
    {
        VirtualCamera gameplay = Virtual("gameplay", new Vector3(0f, 5f, -10f), fov: 40f);
        gameplay.Transform.Rotation = MathEx.FromEuler(30f, 0f, 0f);
        VirtualCamera endLevel = Virtual("endLevel", new Vector3(10f, 8f, -4f), fov: 70f, active: false);
        endLevel.Transform.Rotation = MathEx.FromEuler(45f, -20f, 0f);
        // The first camera has nothing to blend from, so its pose is taken at once. Both poses are
        // then stored before the switch, as the values to compare with.
        _host.Step(0.05);
        CameraPose old = gameplay.ComputePose();
        CameraPose target = endLevel.ComputePose();
        Assert.Equal(old.Position, _brain.Transform.Position);

        gameplay.SceneObject.SetActive(false);
        endLevel.SceneObject.SetActive(true);
        // The frame of the switch is the blend's time zero: it still shows the old pose exactly,
        // whatever the frame's length.
        _host.Step(0.05);
        Assert.True(_brain.IsBlending);
        Assert.Equal(old.Position, _brain.Transform.Position);
        Assert.Equal(old.FieldOfView, _camera.FieldOfView);

        // Ten steps of 0.05 s are half of the one-second blend, so the position lies midway and
        // the field of view is (40 + 70) / 2 = 55.
        _host.StepFrames(10, 0.05);
        Assert.Equal(Vector3.Lerp(old.Position, target.Position, 0.5f), _brain.Transform.Position, new Near(1e-3f));
        Assert.Equal(55f, _camera.FieldOfView, 2);

        _host.StepFrames(10, 0.05);
        // After the full second the blend is over and the pose is compared without tolerance, so
        // no rest of the interpolation may remain.
        Assert.False(_brain.IsBlending);
        Assert.Equal(target.Position, _brain.Transform.Position);
        Assert.Equal(target.Rotation, _brain.Transform.Rotation);
        Assert.Equal(70f, _camera.FieldOfView);
    }

    [Fact]
    public void A_blend_named_for_the_pair_wins_over_the_default()
    {
        VirtualCamera a = Virtual("a", new Vector3(0f, 0f, 0f));
        VirtualCamera b = Virtual("b", new Vector3(5f, 0f, 0f), active: false);
        // A null From matches any camera. This entry also fits the switch and is listed first, so
        // the test fails if the first match wins instead of the exact pair; its 3 s would leave
        // the camera blending.
        _brain.Blends.Add(new CameraBlend { From = null, To = b, Time = 3f });
        _brain.Blends.Add(new CameraBlend { From = a, To = b, Time = 0f });
        _host.Step();

        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true);
        _host.Step();

        Assert.False(_brain.IsBlending);
        Assert.Equal(new Vector3(5f, 0f, 0f), _brain.Transform.Position);
    }

    [Fact]
    public void A_following_camera_keeps_its_world_offset_and_a_rewritten_offset_applies_in_the_next_late_step()
    {
        SceneObject player = Engine.CreateObject("player");
        var runner = new Runner { Velocity = new Vector3(0f, 0f, 5f) };
        player.Attach(runner);
        VirtualCamera gameplay = Virtual("gameplay", new Vector3(0f, 6f, -8f));
        gameplay.Follow = player.Transform;
        // The player stands at the origin, so the camera's own position is the offset between the
        // two.
        gameplay.FollowOffset = gameplay.Transform.Position;

        _host.StepFrames(10, 0.02);
        Assert.Equal(player.Transform.Position + new Vector3(0f, 6f, -8f), _brain.Transform.Position, new Near(1e-4f));
        Assert.Equal(gameplay.Transform.Position, _brain.Transform.Position);

        // The camera is not rotated and looks along +Z, so half a unit backwards turns the
        // offset's -8 into -8.5.
        gameplay.FollowOffset += gameplay.Transform.Forward * -0.5f;
        _host.Step(0.02);

        Assert.Equal(player.Transform.Position + new Vector3(0f, 6f, -8.5f), _brain.Transform.Position, new Near(1e-4f));
    }

    [Fact]
    public void A_camera_that_looks_at_a_target_turns_towards_it()
    {
        _brain.DefaultBlendTime = 0f;
        SceneObject target = Engine.CreateObject("target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        VirtualCamera vcam = Virtual("vcam", Vector3.Zero);
        vcam.LookAt = target.Transform;

        _host.Step();

        Assert.Equal(Vector3.UnitX, _brain.Transform.Forward, new Near(1e-4f));
    }

    [Fact]
    public void Switching_during_a_blend_starts_the_next_blend_from_where_the_camera_is()
    {
        VirtualCamera a = Virtual("a", new Vector3(0f, 0f, 0f));
        VirtualCamera b = Virtual("b", new Vector3(10f, 0f, 0f), active: false);
        VirtualCamera c = Virtual("c", new Vector3(10f, 10f, 0f), active: false);
        _host.Step(0.05);
        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true);
        // The first of the 11 steps is the blend's time zero and the other ten add 0.5 s, so the
        // camera is halfway between 0 and 10.
        _host.StepFrames(11, 0.05);
        Vector3 between = _brain.Transform.Position;
        Assert.Equal(5f, between.X, 3);

        b.SceneObject.SetActive(false);
        c.SceneObject.SetActive(true);
        _host.Step(0.05);

        // The new blend must start from the pose on screen, not from b's own pose at X = 10, which
        // would show as a jump. The brain already reports c as active although nothing has moved
        // yet.
        Assert.Equal(between, _brain.Transform.Position);
        Assert.Same(c, _brain.ActiveCamera);
    }

    [Fact]
    public void The_camera_films_the_pose_the_walkable_surface_gave_the_character_in_the_same_frame()
    {
        SceneObject floor = Engine.CreateObject("floor");
        // The box is one unit high and centred at -0.5, so its top lies at height 0; its sides end
        // at X = -5 and 5.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Attach(new BoxCollider { Size = new Vector3(10f, 1f, 10f) });
        floor.AddComponent<WalkableFloor>();
        // The surface is built from the floor, so the floor has to be in place before this call.
        Engine.CreateObject("builder").AddComponent<WalkableSurfaceBuilder>().Rebuild();
        SceneObject player = Engine.CreateObject("player");
        player.Attach(new NavigationAgent { Radius = 0.5f });
        // One step of 0.02 s moves the player 6 units, past the edge at 5. The agent's radius of
        // 0.5 holds it back to 4.5.
        player.Attach(new Runner { Velocity = new Vector3(300f, 0f, 0f) });
        VirtualCamera gameplay = Virtual("gameplay", new Vector3(0f, 6f, -8f));
        gameplay.Follow = player.Transform;
        gameplay.FollowOffset = new Vector3(0f, 6f, -8f);

        _host.Step(0.02);

        Assert.Equal(4.5f, player.Transform.Position.X, 3);
        // An X of 6 here would mean the camera followed the player before the surface corrected
        // it.
        Assert.Equal(new Vector3(4.5f, 6f, -8f), _brain.Transform.Position, new Near(1e-3f));
    }

    /// <summary>Moves its object in the per-frame step.</summary>
    private sealed class Runner : Component
    {
        public Vector3 Velocity { get; set; }

        protected internal override void OnFrame() => Transform.Position += Velocity * Time.DeltaTime;
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        private readonly float _tolerance;

        public Near(float tolerance)
        {
            _tolerance = tolerance;
        }

        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;

        /// <summary>
        /// Vectors within the tolerance are equal and must therefore share a hash, so it is
        /// constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
