using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A collider of one primitive shape (box, sphere or capsule) around a centre in the object's
/// local space. The shape is built once and afterwards moved, turned and sized in place, so a
/// collider that changes size every frame builds nothing. Only the engine's shapes derive from it.
/// Main thread only.
/// </summary>
public abstract class PrimitiveCollider : Collider
{
    private Vector3 _center;

    private protected PrimitiveCollider()
    {
    }

    /// <summary>The shape's centre in local space (moved, turned and scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            OnShapeChanged();
        }
    }

    internal sealed override RigidBodyShape[] CreateShapes(ColliderEntry entry, ShapePlacement placement)
    {
        var shape = new ColliderShape(entry, CreateInner(placement), default, JMatrix.Identity);
        Place(shape, placement);
        return new RigidBodyShape[] { shape };
    }

    internal sealed override bool TryUpdateShapes(ColliderEntry entry, ShapePlacement placement)
    {
        Place((ColliderShape)entry.Shapes[0], placement);
        return true;
    }

    /// <summary>The Jitter shape to wrap; <see cref="Place"/> gives it its pose and size.</summary>
    private protected abstract RigidBodyShape CreateInner(ShapePlacement placement);

    /// <summary>Poses and sizes the wrapped shape; runs when it is built and on every later change.</summary>
    private protected abstract void Place(ColliderShape shape, ShapePlacement placement);

    /// <summary>The centre in the frame of the body that carries the shape.</summary>
    private protected Vector3 CenterIn(ShapePlacement p) => p.Position + p.Rotation.Rotate(_center * p.Scale);
}
