/*
 * Checks how physics bodies fall, rest, sleep, take forces and follow their transforms. Each test
 * fills a PhysicsScene through Floor and Ball, steps it a set number of times and then reads the
 * transform, the velocity or a ray's hit. A step lasts 0.02 s, so 50 steps make one second.
 * Floor's top lies at height 0, so a ball with the default radius rests with its centre near 0.5.
 */
using System.Numerics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A centre at -0.5 with a height of 1 puts the top at 0.
    /// </summary>
    private BoxCollider Floor(int layer = 0) => _scene.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: layer, log: false);

    /// <summary>
    /// The collider comes first and the dynamic body is then added to the same object. Tests that
    /// need a kinematic ball switch it afterwards.
    /// </summary>
    private PhysicsBody Ball(Vector3 position, float radius = 0.5f, int layer = 0)
    {
        SphereCollider sphere = _scene.Sphere("ball", position, radius, layer: layer, log: false);
        return PhysicsScene.Body(sphere.SceneObject, kinematic: false);
    }

    [Fact]
    public void A_body_falls_on_a_floor_comes_to_rest_on_it_and_sleeps()
    {
        Floor();
        PhysicsBody ball = Ball(new Vector3(0f, 3f, 0f));

        _scene.Step(25);
        Assert.True(ball.Velocity.Y < -3f, "it falls first");
        // With the first 25 this makes 300 steps, or six seconds, which must be enough to land,
        // settle and fall asleep.
        _scene.Step(275);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        // Tighter than the rounded check before it, and uneven: the ball may sink 0.03 into the
        // floor but hover just 0.005 above its rest height.
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.505f);
        Assert.True(ball.Velocity.Length() < 0.05f);
        Assert.True(ball.IsSleeping);
    }

    [Fact]
    public void A_body_lands_on_a_static_floor_where_the_floor_was_moved_and_turned()
    {
        BoxCollider floor = Floor();
        // Puts the floor into the world at its old place first, so the later move has to reach a
        // static shape that already exists.
        _scene.Step();
        floor.Transform.Position = new Vector3(0f, 1.5f, 0f);
        // A turn about the vertical axis keeps the top level. The top is now at 1.5 + 0.5 = 2, so
        // the ball should rest near 2.5.
        floor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        PhysicsBody ball = Ball(new Vector3(0f, 4f, 0f));

        _scene.Step(150);

        Assert.InRange(ball.Transform.Position.Y, 2.47f, 2.505f);
    }

    [Fact]
    public void A_mesh_floor_in_the_engine_s_winding_holds_a_body_up()
    {
        SceneObject patch = _scene.Object("patch", new Vector3(-2f, 0f, -2f));
        patch.Attach(new MeshCollider { Mesh = RaycastTests.Quads((0, 0), (1, 0), (2, 0), (3, 0), (0, 1), (1, 1), (2, 1), (3, 1), (0, 2), (1, 2), (2, 2), (3, 2), (0, 3), (1, 3), (2, 3), (3, 3)) });
        PhysicsBody ball = Ball(new Vector3(0f, 2f, 0f));

        _scene.Step(150);

        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.51f);
    }

    [Fact]
    public void Layers_kept_apart_let_a_body_fall_through_the_floor()
    {
        // Layers 8 and 9 no longer meet, so the ball, which would otherwise stay near 0.5, passes
        // through and ends below -1.
        _scene.Engine.Settings.SetLayersMeet(8, 9, false);
        Floor(layer: 9);
        PhysicsBody ball = Ball(new Vector3(0f, 1f, 0f), layer: 8);

        _scene.Step(50);

        Assert.True(ball.Transform.Position.Y < -1f);
    }

    /// <summary>
    /// With a push of 1 and a mass of 2, Impulse gives 1 / 2 = 0.5 and VelocityChange ignores the
    /// mass and gives 1. Force gives 1 / 2 * 0.02 = 0.01, and Acceleration gives 1 * 0.02 = 0.02.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 1f)]
    [InlineData(ForceMode.Force, 2f, 0.01f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.02f)]
    public void Force_modes_change_the_velocity_by_what_they_say(ForceMode mode, float mass, float expectedVelocity)
    {
        PhysicsBody ball = Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Mass = mass;

        ball.AddForce(new Vector3(1f, 0f, 0f), mode);
        _scene.Step();

        // A force acts over one 0.02 s step: v = F / m * 0.02.
        Assert.Equal(expectedVelocity, ball.Velocity.X, 3);
    }

    [Theory]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.Force)]
    public void An_impulse_of_zero_changes_nothing_and_wakes_nothing(ForceMode mode)
    {
        Floor();
        PhysicsBody ball = Ball(new Vector3(0f, 0.5f, 0f));
        _scene.Step(300);
        Assert.True(ball.IsSleeping);
        // Compared exactly later on: a body left asleep must not drift at all, so no tolerance is
        // allowed.
        Vector3 rest = ball.Transform.Position;

        ball.AddForce(Vector3.Zero, mode);
        _scene.Step(5);

        Assert.True(ball.IsSleeping);
        Assert.Equal(rest, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
    }

    /// <summary>
    /// The text picks the way the body goes, and the flag says whether its collider should still be
    /// hit. Deactivating the object takes the collider along, while disabling or destroying the
    /// body leaves the collider in the world.
    /// </summary>
    [Theory]
    [InlineData("object deactivated", false)]
    [InlineData("body disabled", true)]
    [InlineData("body destroyed", true)]
    public void A_body_that_goes_takes_its_colliders_with_it_only_when_they_go_too(string how, bool colliderStays)
    {
        PhysicsBody ball = Ball(new Vector3(0f, 5f, 0f));
        // A kinematic ball stays at height 5 without a floor, so the ray straight up from the
        // origin keeps finding it.
        ball.IsKinematic = true;
        _scene.Step();
        IPhysicsSystem physics = _scene.Engine.Physics!;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitY, out _));

        switch (how)
        {
            case "object deactivated":
                ball.SceneObject.SetActive(false);
                break;
            case "body disabled":
                ball.Enabled = false;
                break;
            default:
                _scene.Engine.Destroy(ball);
                break;
        }
        _scene.Step();

        Assert.Equal(colliderStays, physics.Raycast(Vector3.Zero, Vector3.UnitY, out RaycastHit hit));
        if (colliderStays)
        {
            // The collider is still there but belongs to no body any more.
            Assert.Null(hit.Body);
        }
        else
        {
            // Back again: the collider returns with its body.
            ball.SceneObject.SetActive(true);
            _scene.Step();
            Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitY, out RaycastHit again));
            Assert.Same(ball, again.Body);
        }
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_ignores_gravity_and_impulses()
    {
        PhysicsBody ball = Ball(new Vector3(0f, 5f, 0f));
        ball.IsKinematic = true;

        ball.AddForce(new Vector3(0f, 50f, 0f), ForceMode.Impulse);
        _scene.Step(10);
        // An exact match: neither gravity nor the impulse may move it in ten steps.
        Assert.Equal(new Vector3(0f, 5f, 0f), ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.Transform.Position = new Vector3(3f, 5f, 0f);
        _scene.Step();
        // The ray starts below the new place, so a hit proves that the collider moved along with
        // the transform.
        Assert.True(_scene.Engine.Physics!.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitY, out RaycastHit hit));
        Assert.Same(ball, hit.Body);
    }

    [Fact]
    public void Moving_a_dynamic_body_s_transform_teleports_it_and_keeps_its_velocity()
    {
        PhysicsBody ball = Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(1f, 0f, 0f);
        _scene.Step();
        Assert.Equal(0.02f, ball.Transform.Position.X, 4);

        ball.Transform.Position = new Vector3(10f, 0f, 0f);
        _scene.Step();

        // One step at speed 1 adds 0.02 to the new place, so the ball goes on from 10 rather than
        // from where it was before.
        Assert.Equal(10.02f, ball.Transform.Position.X, 4);
        Assert.Equal(1f, ball.Velocity.X, 4);
    }

    [Fact]
    public void A_clone_of_a_body_is_a_body_of_its_own()
    {
        Floor();
        PhysicsBody original = Ball(new Vector3(0f, 2f, 0f));
        SceneObject copy = _scene.Engine.Clone(original.SceneObject);
        copy.Transform.Position = new Vector3(3f, 4f, 0f);

        _scene.Step(10);
        // The original goes while the clone is still in use, so the clone would show it if it
        // depended on the original's body or collider.
        _scene.Engine.Destroy(original.SceneObject);
        _scene.Step(200);

        PhysicsBody clone = copy.GetComponent<PhysicsBody>()!;
        Assert.NotSame(original, clone);
        // The copied collider must point to the copied body and not to the one it was cloned from.
        Assert.Same(clone, copy.GetComponent<Collider>()!.AttachedBody);
        Assert.InRange(copy.Transform.Position.Y, 0.47f, 0.505f);
        Assert.Equal(3f, copy.Transform.Position.X, 2);
        Assert.Equal(2, _scene.World.ColliderCount); // the floor and the clone
    }

    [Fact]
    public void A_body_turning_kinematic_stops_and_turning_dynamic_falls_from_where_its_transform_is()
    {
        PhysicsBody ball = Ball(new Vector3(0f, 10f, 0f));
        _scene.Step(10);
        ball.IsKinematic = true;
        // Read before any step, so the switch itself must clear the speed gained while falling.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        ball.Transform.Position = new Vector3(5f, 20f, 0f);
        _scene.Step(10);
        Assert.Equal(new Vector3(5f, 20f, 0f), ball.Transform.Position);

        ball.IsKinematic = false;
        _scene.Step(10);

        Assert.Equal(5f, ball.Transform.Position.X, 4);
        // The fall starts from the transform's height of 20, not from near 10 where the body last
        // moved by itself. Ten steps are 0.2 s, so it has dropped a little, between 0.1 and 1.
        Assert.InRange(ball.Transform.Position.Y, 19f, 19.9f);
    }
}
