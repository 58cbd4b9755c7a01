using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A primitive collider's shape: a unit box, unit sphere or capsule placed, turned and scaled in
/// its Jitter body's frame. Scale and size live in the transformation, so a collider that changes
/// size every frame only rewrites a matrix.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(ColliderEntry entry, RigidBodyShape inner, JVector translation, JMatrix transformation)
        : base(inner, translation, transformation)
    {
        Entry = entry;
        Inner = inner;
    }

    public ColliderEntry Entry { get; }

    public RigidBodyShape Inner { get; }
}
