/*
 * Exercises what stands between the scene and the drawing: renderer bounds, the RenderWorld lists
 * of live components, blend shapes, the animator and the limb follower. Tests set up scene
 * objects, change a transform, a flag or a parameter, and read the result back, stepping the host
 * where a component does its work once a frame. Bounds, lists and baked vertices are read without
 * a step, so they have to be up to date at once. WalkingGuard provides the figure that both
 * animator tests share.
 */
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private Engine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void World_bounds_follow_the_mesh_and_the_transform()
    {
        SceneObject obj = Engine.CreateObject("box");
        obj.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Cube();
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        obj.Transform.Position = new Vector3(10, 0, 0);
        obj.Transform.LocalScale = new Vector3(2, 4, 6);
        // The unit cube times the scale gives the size (2, 4, 6), and the position gives the
        // centre.
        Assert.Equal(new Bounds(new Vector3(10, 0, 0), new Vector3(2, 4, 6)), r.Bounds);

        SceneObject parent = Engine.CreateObject("parent");
        // The parent still stands at the origin and the pose is kept, so the box stays at X = 10.
        // Only the parent's later move by 5 in Y shifts the bounds, which shows that they follow
        // ancestors too.
        obj.Transform.SetParent(parent.Transform, keepWorldPose: true);
        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(10, 5, 0), r.Bounds.Center);
    }

    [Fact]
    public void Only_live_renderers_lights_and_texts_are_listed_for_drawing()
    {
        RenderWorld world = RenderWorld.Of(Engine);
        SceneObject lamp = Engine.CreateObject("lamp");
        Light light = lamp.AddComponent<Light>();
        MeshRenderer shadowOnly = lamp.AddComponent<MeshRenderer>();
        // Such a renderer must stay in the list, since its shadow is still needed, although it is
        // not drawn itself.
        shadowOnly.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
        TextMesh label = lamp.AddComponent<TextMesh>();
        Assert.Contains(light, world.Lights);
        Assert.Contains(shadowOnly, world.Renderers);
        Assert.Contains(label, world.Texts);
        Assert.False(shadowOnly.IsDrawn);
        Assert.True(shadowOnly.CastsShadow);

        light.Enabled = false;
        Assert.DoesNotContain(light, world.Lights);
        // Deactivating the object takes its components off the lists without touching their own
        // Enabled flags. The light was disabled separately, so it needs both calls below to come
        // back.
        lamp.SetActive(false);
        Assert.Empty(world.Renderers);
        Assert.Empty(world.Texts);
        lamp.SetActive(true);
        light.Enabled = true;
        Assert.Contains(light, world.Lights);
        // The lists are empty straight after Destroy, with no step in between.
        Engine.Destroy(lamp);
        Assert.Empty(world.Lights);
        Assert.Empty(world.Renderers);
    }

    [Fact]
    public void Blend_shape_weights_run_from_0_to_100_by_index_and_by_name()
    {
        Mesh mesh = MeshPrimitives.Sphere();
        // Each delta takes away half of the vertex's height, so at full weight the sphere, 1 high,
        // becomes 0.5 high.
        var deltas = mesh.Vertices.Select(v => new Vector3(0, -v.Y * 0.5f, 0)).ToArray();
        mesh.BlendShapes.Add(new BlendShape("Squash", deltas));
        SceneObject obj = Engine.CreateObject("stage");
        SkinnedMeshRenderer r = obj.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;

        Assert.Equal(0, r.GetBlendShapeIndex("Squash"));
        r.SetBlendShapeWeight("Squash", 100f);
        var positions = new Vector3[mesh.Vertices.Length];
        // The target needs room for every vertex of the mesh, while the second span may be left
        // empty.
        r.BakeVertices(positions, Span<Vector3>.Empty);
        Assert.Equal(0.5f, positions.Max(p => p.Y) - positions.Min(p => p.Y), 3);
        Assert.Equal(0.5f, r.Bounds.Size.Y, 3);

        // Half the weight applies half the delta: 1 - 0.5 * 0.5 = 0.75. Baking starts from the
        // mesh again, so the earlier weight of 100 leaves no trace.
        r.SetBlendShapeWeight(0, 50f);
        r.BakeVertices(positions, Span<Vector3>.Empty);
        Assert.Equal(0.75f, positions.Max(p => p.Y) - positions.Min(p => p.Y), 3);
        Assert.Equal(50f, r.GetBlendShapeWeight(0));
        // The mesh has a single shape, so index 1 is just past the end. A bad index and an unknown
        // name throw different exceptions.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBlendShapeWeight(1, 10f));
        Assert.Throws<ArgumentException>(() => r.SetBlendShapeWeight("Nope", 10f));
    }

    // A guard whose leg swings from 0 to 40 degrees over a second of its looping walk, idle until told to walk.
    private (SceneObject Leg, Animator Animator) WalkingGuard()
    {
        SceneObject figure = Engine.CreateObject("guard");
        // The name has to match the Path in the clip's curve, which is how the animator finds this
        // child below its own object.
        SceneObject leg = Engine.CreateObject("Leg", figure.Transform);
        var walk = new AnimationClip
        {
            Name = "Walk",
            Length = 1f,
            Curves = { new AnimationCurveBinding { Path = "Leg", Property = AnimatedProperty.RotationX, Curve = Curve.Linear(0f, 0f, 1f, 40f) } },
        };
        // Idle has no conditions and no clip. It is current while IsWalking is false, and Walk,
        // listed ahead of it, takes over once its condition holds.
        var controller = new AnimatorController
        {
            Bools = { ["IsWalking"] = false },
            States =
            {
                new AnimatorState { Name = "Walk", Clip = walk, Conditions = { new AnimatorCondition { Parameter = "IsWalking", Mode = AnimatorConditionMode.IsTrue } } },
                new AnimatorState { Name = "Idle" },
            },
        };
        Animator animator = figure.AddComponent<Animator>();
        animator.Controller = controller;
        return (leg, animator);
    }

    [Fact]
    public void The_animator_plays_the_clip_its_parameters_choose_and_stops_when_disabled()
    {
        (SceneObject leg, Animator animator) = WalkingGuard();

        _host.StepFrames(5, 0.1);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0f, leg.Transform.LocalEulerAngles.X, 3);

        animator.SetBool(Animator.ParameterId("IsWalking"), true);
        Assert.True(animator.GetBool("IsWalking"));
        // Half a second into the clip the leg is halfway: 0.5 * 40 = 20 degrees.
        _host.StepFrames(5, 0.1);
        Assert.Equal("Walk", animator.CurrentState);
        Assert.Equal(20f, leg.Transform.LocalEulerAngles.X, 1);
        // Seven more steps reach 1.2 seconds. The clip loops after 1, so the leg is at 0.2 * 40 =
        // 8 degrees.
        _host.StepFrames(7, 0.1);
        Assert.Equal(8f, leg.Transform.LocalEulerAngles.X, 1);

        // Disabling freezes the leg in its last pose and does not put it back to the start.
        animator.Enabled = false;
        _host.StepFrames(3, 0.1);
        Assert.Equal(8f, leg.Transform.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void Switching_states_back_and_forth_starts_from_the_pose_of_the_moment_and_allocates_nothing_once_each_was_seen()
    {
        (SceneObject leg, Animator animator) = WalkingGuard();
        int walking = Animator.ParameterId("IsWalking");
        // Enters and leaves both states twice before measuring, because whatever a state sets up
        // on its first visit is allowed to allocate.
        for (int round = 0; round < 2; round++)
        {
            animator.SetBool(walking, true);
            _host.StepFrames(2, 0.1);
            animator.SetBool(walking, false);
            _host.StepFrames(2, 0.1);
        }

        long allocated = 0;
        for (int round = 0; round < 3; round++)
        {
            for (int frame = 0; frame < 4; frame++)
            {
                // Two frames walking and two idle, so each round switches both ways and the
                // switches themselves are measured, not only steady play.
                animator.SetBool(walking, frame < 2);
                _host.Step(0.1);
                // Read after every step and added up, counting only the stage for frame hooks, so
                // that allocations elsewhere in the engine do not disturb the result.
                allocated += Engine.FrameStages.Bytes(Snowdrift.Platform.Diagnostics.FrameStage.FrameHooks);
            }
        }
        // Turned while idle: the next walk keeps the new heading (the axes the clip leaves alone).
        leg.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        animator.SetBool(walking, true);
        _host.StepFrames(3, 0.1);

        Assert.Equal(0, allocated);
        Assert.Equal("Walk", animator.CurrentState);
        Assert.Equal(30f, leg.Transform.LocalEulerAngles.Y, 1);
        // Three steps of 0.1 from the start of the clip give 0.3 * 40 = 12 degrees, so the walk
        // began anew and did not resume where it had been left. The heading of 30 survives because
        // the clip has a curve for X only.
        Assert.Equal(12f, leg.Transform.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void A_limb_points_at_its_target_and_stretches_to_reach_it()
    {
        SceneObject body = Engine.CreateObject("body");
        SceneObject limb = Engine.CreateObject("arm", body.Transform);
        SceneObject target = Engine.CreateObject("target");
        target.Transform.Position = new Vector3(0, 0, 3);
        LimbFollower follower = limb.AddComponent<LimbFollower>();
        follower.Target = target.Transform;
        // The limb's unstretched reach along its local Z. The target is 3 away, so the follower
        // must scale Z by 3 / 1.5 = 2.
        follower.Length = 1.5f;

        _host.Step(1 / 60.0);
        Assert.Equal(2f, limb.Transform.LocalScale.Z, 4);
        target.Transform.Position = new Vector3(3, 0, 0);
        _host.Step(1 / 60.0);
        Assert.True(Vector3.Distance(Vector3.UnitX, limb.Transform.Forward) < 1e-4f);
        // The unscaled tip at 1.5 goes through the stretched and turned transform, so it lands on
        // the target only if scale and rotation are both right.
        Vector3 tip = limb.Transform.TransformPoint(new Vector3(0, 0, 1.5f));
        Assert.True(Vector3.Distance(target.Transform.Position, tip) < 1e-3f);
    }
}
