/*
 * Checks how a ragdoll manager finds its bodies, switches them between still and simulated, pushes
 * them and puts them back at their rest pose. Rig builds the same three-part chain for each test
 * in an ElementWorld that lives as long as the test case, and passes optional field values to the
 * manager as content would. Enabling makes the bodies dynamic with their colliders on, and
 * disabling reverses both. A push is therefore tested only after the ragdoll has been enabled.
 */
using System.Numerics;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Tests.Game.Elements;

namespace Snowdrift.Tests.Game.Player;

public sealed class RagdollManagerTests : IDisposable
{
    private readonly ElementWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A rig of three parts in a chain, each a dynamic body with a collider, built before the manager is created.</summary>
    private (RagdollManager Ragdoll, PhysicsBody[] Parts) Rig(params (string, object?)[] fields)
    {
        SceneObject rig = _world.Object("rig", new Vector3(0f, 5f, 0f));
        // The rig stays inactive until its parts and the manager's fields are in place, so the
        // manager wakes up to a finished hierarchy.
        rig.SetActive(false);
        var parts = new PhysicsBody[3];
        Transform parent = rig.Transform;
        for (int i = 0; i < parts.Length; i++)
        {
            SceneObject part = _world.Object($"part{i}", default, parent);
            part.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            // Gravity is off so that a body's velocity after a push comes from the push alone.
            parts[i] = new PhysicsBody { UseGravity = false };
            part.Attach(parts[i]);
            part.Attach(new SphereCollider { Radius = 0.1f });
            // Each part hangs under the one before it, so their local offsets of 0.5 add up along
            // the chain.
            parent = part.Transform;
        }
        RagdollManager ragdoll = ElementWorld.Add(rig, new RagdollManager(), fields);
        rig.SetActive(true);
        return (ragdoll, parts);
    }

    private static bool ColliderOn(PhysicsBody body) => body.GetComponent<Collider>()!.Enabled;

    [Fact]
    public void An_empty_body_list_picks_up_every_body_of_the_rig_and_keeps_it_still_until_enabled()
    {
        (RagdollManager ragdoll, PhysicsBody[] parts) = Rig();
        _world.Step();

        // The comparison is ordered: the bodies are listed from the root of the chain outwards.
        Assert.Equal(parts, ragdoll.Bodies);
        Assert.All(parts, p => Assert.True(p.IsKinematic));
        Assert.All(parts, p => Assert.False(ColliderOn(p)));

        ragdoll.EnableRagdoll();
        Assert.All(parts, p => Assert.False(p.IsKinematic));
        Assert.All(parts, p => Assert.True(ColliderOn(p)));

        ragdoll.DisableRagdoll();
        Assert.All(parts, p => Assert.True(p.IsKinematic));
        Assert.All(parts, p => Assert.False(ColliderOn(p)));
    }

    [Fact]
    public void A_body_list_given_in_the_content_is_kept()
    {
        // This body lies outside the rig, so it can get into the list only through the field. The
        // rig's own parts must then stay dynamic, which shows that a given list replaces the
        // search and does not add to it.
        SceneObject loose = _world.Object("loose");
        var other = new PhysicsBody();
        loose.Attach(other);
        (RagdollManager ragdoll, PhysicsBody[] parts) = Rig(("_ragdollRbs", new[] { other }));

        Assert.Equal(new[] { other }, ragdoll.Bodies);
        Assert.True(other.IsKinematic);
        Assert.All(parts, p => Assert.False(p.IsKinematic));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void A_push_gives_every_body_the_direction_times_the_power(float power)
    {
        (RagdollManager ragdoll, PhysicsBody[] parts) = Rig();
        _world.Step();
        ragdoll.EnableRagdoll();
        _world.Step();

        // An impulse changes velocity by impulse over mass, so with the default mass of one a
        // power of 3 gives (3, 6, 0), and a power of 0 leaves the bodies at rest.
        ragdoll.AddForceToRagdoll(new Vector3(1f, 2f, 0f), power, ForceMode.Impulse);

        Assert.All(parts, p => Assert.True(Vector3.Distance(new Vector3(1f, 2f, 0f) * power, p.Velocity) < 1e-3f, $"{p.Velocity}"));
    }

    [Fact]
    public void Reset_puts_every_part_at_its_rest_pose()
    {
        // Rest poses are local to each part's parent and matched to the bodies by index: the
        // second position goes to the second part of the chain.
        var positions = new[] { new Vector3(0f, 1f, 0f), new Vector3(0f, 2f, 0f), new Vector3(0f, 3f, 0f) };
        var angles = new[] { new Vector3(0f, 90f, 0f), Vector3.Zero, new Vector3(10f, 0f, 0f) };
        (RagdollManager ragdoll, PhysicsBody[] parts) = Rig(("_positions", positions), ("_rotations", angles));

        ragdoll.DoReset();

        Assert.Equal(positions, parts.Select(p => p.Transform.LocalPosition));
        for (int i = 0; i < parts.Length; i++)
        {
            // Angles go through a rotation and back, so they are compared within a small distance,
            // while the positions must match exactly.
            Assert.True(Vector3.Distance(angles[i], parts[i].Transform.LocalEulerAngles) < 1e-3f, $"{parts[i].Transform.LocalEulerAngles}");
        }
    }

    [Fact]
    public void Reset_with_fewer_rest_poses_than_bodies_fails_before_moving_anything()
    {
        (RagdollManager ragdoll, PhysicsBody[] parts) = Rig(("_positions", new[] { Vector3.One }), ("_rotations", new[] { Vector3.Zero }));
        Vector3[] before = parts.Select(p => p.Transform.LocalPosition).ToArray();

        var error = Assert.Throws<InvalidOperationException>(ragdoll.DoReset);

        Assert.Contains("'rig'", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, parts.Select(p => p.Transform.LocalPosition));
    }
}
