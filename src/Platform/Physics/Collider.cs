using Jitter2.Collision.Shapes;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A collision volume on a scene object. Shapes derive from it; the physics world holds a
/// collider while it is live (enabled on an active object) and drops it, with its trigger
/// contacts and without reporting their end, when it stops being live. A collider under a
/// <see cref="PhysicsBody"/> (on its object or a descendant) moves with that body; one without
/// a body is static and follows its transform. A trigger reports contacts instead of pushing
/// bodies apart. Changes to the shape take effect at once, also for queries. Main thread only.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    [NotCopied]
    private ColliderEntry? _entry;

    // The entry of the last time live, taken up again when the collider comes back (a ragdoll's
    // parts are switched on at a death and off with the next level).
    [NotCopied]
    private ColliderEntry? _retired;

    /// <summary>True for a trigger volume: contacts are reported, nothing collides.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            OnShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null while it is static or not live.</summary>
    public PhysicsBody? AttachedBody => _entry?.Body?.Body;

    /// <summary>
    /// The collider's axis-aligned box in the world, as the physics world sees it now; an empty
    /// box at the object's position while the collider is not live.
    /// </summary>
    public Bounds Bounds => _entry is { IsRegistered: true } entry
        ? entry.World.BoundsOf(entry)
        : new Bounds(Transform.Position, default);

    internal ColliderEntry? Entry
    {
        get => _entry;
        set => _entry = value;
    }

    internal ColliderEntry? Retired
    {
        get => _retired;
        set => _retired = value;
    }

    /// <summary>Builds the Jitter shapes of this collider placed as <paramref name="placement"/> says.</summary>
    internal abstract RigidBodyShape[] CreateShapes(ColliderEntry entry, ShapePlacement placement);

    /// <summary>
    /// Moves, turns or resizes the existing shapes in place. False when they must be built anew
    /// (a mesh collider's triangles, for instance).
    /// </summary>
    internal abstract bool TryUpdateShapes(ColliderEntry entry, ShapePlacement placement);

    /// <summary>Mesh colliders never join a body: they stay static and follow their transform.</summary>
    internal virtual bool CanJoinBody => true;

    /// <summary>Tells the world that the size, centre or kind of the shape changed.</summary>
    private protected void OnShapeChanged()
    {
        if (_entry is { IsRegistered: true } entry)
        {
            entry.World.OnShapeChanged(entry);
        }
    }

    /// <summary>
    /// A collider that wakes switched off (a ragdoll's part, kept limp until a death) gets its
    /// entry and shapes now, with the build, rather than at the moment it is switched on.
    /// </summary>
    protected internal override void OnCreated()
    {
        if (!Enabled && CanJoinBody && _entry is null && _retired is null)
        {
            (Engine.Physics as PhysicsWorld)?.Prepare(this);
        }
    }

    private protected override void OnLiveChanged(bool live)
    {
        if (live)
        {
            (Engine.Physics as PhysicsWorld)?.AddCollider(this);
        }
        else
        {
            _entry?.World.RemoveCollider(this);
        }
    }

    private protected override void OnEngineRemoved() => _entry?.World.RemoveCollider(this);
}
