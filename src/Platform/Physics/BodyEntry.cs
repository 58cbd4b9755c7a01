using System.Numerics;
using Jitter2.Dynamics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

/// <summary>A physics body as the world holds it while it is live.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(PhysicsWorld world, PhysicsBody body, RigidBody jitter, int id)
    {
        World = world;
        Body = body;
        Object = body.SceneObject;
        Transform = body.Transform;
        Jitter = jitter;
        Id = id;
    }

    public PhysicsWorld World { get; }

    public PhysicsBody Body { get; }

    public SceneObject Object { get; }

    public Transform Transform { get; }

    public RigidBody Jitter { get; }

    public int Id { get; }

    // Room for one from the start: a body whose collider is switched on later (a ragdoll's part at
    // a death) then makes nothing.
    public List<ColliderEntry> Colliders { get; } = new(1);

    public long Stamp { get; set; }

    public bool IsRegistered { get; set; }

    public int ListIndex { get; set; }

    /// <summary>Depth in the hierarchy, refreshed before poses are written back (parents first).</summary>
    public int Depth { get; set; }

    /// <summary>The pose last written to the transform, so a sleeping body writes nothing.</summary>
    public Vector3 WrittenPosition { get; set; }

    public Quaternion WrittenRotation { get; set; }

    /// <summary>Forces added since the last step, in newtons; they act over the whole next step.</summary>
    public Vector3 PendingForce { get; set; }

    public bool IsDynamic => Jitter.MotionType == MotionType.Dynamic;
}
