using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A collider as the world holds it while it is live: its id (pairs are keyed and ordered by
/// it), the body it belongs to or the static Jitter body of its own, its shapes and the
/// transform stamp its shapes were last placed from. Every time the collider becomes live its
/// entry takes a new id, so a pair found before can tell it is stale; the entry itself and a
/// primitive's shapes are kept while it is off, so switching it on again builds nothing.
/// </summary>
internal sealed class ColliderEntry
{
    public ColliderEntry(PhysicsWorld world, Collider collider, int id)
    {
        World = world;
        Collider = collider;
        Object = collider.SceneObject;
        Transform = collider.Transform;
        Id = id;
    }

    public PhysicsWorld World { get; }

    public Collider Collider { get; }

    public SceneObject Object { get; }

    public Transform Transform { get; }

    public int Id { get; set; }

    /// <summary>The body this collider is part of, or null when it is static (moved with its transform).</summary>
    public BodyEntry? Body { get; set; }

    /// <summary>
    /// The static Jitter body that carries a collider without a body: the world's shared static
    /// body (see <see cref="OnSharedStatic"/>) or, for a mesh, one of its own.
    /// </summary>
    public RigidBody? OwnBody { get; set; }

    /// <summary>
    /// True when the shapes sit on the world's one shared static body, placed by their world
    /// pose, instead of on a body of their own.
    /// </summary>
    public bool OnSharedStatic { get; set; }

    public RigidBodyShape[] Shapes { get; set; } = Array.Empty<RigidBodyShape>();

    /// <summary>The shapes of the last time live, kept while the collider is off to be placed anew when it comes back.</summary>
    public RigidBodyShape[]? Spare { get; set; }

    public long Stamp { get; set; }

    public bool IsRegistered { get; set; }

    /// <summary>Position in the world's static list or in the body's collider list.</summary>
    public int ListIndex { get; set; }

    /// <summary>The placement the shapes were last built or updated with.</summary>
    public ShapePlacement Placement { get; set; }

    public RigidBody JitterBody => Body?.Jitter ?? OwnBody!;

    public int Layer => Object.Layer;

    public bool IsTrigger => Collider.IsTrigger;
}
