using System.Numerics;
using Jitter2.Collision.Shapes;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Physics;

/// <summary>A box collider: a centre and a full size in the object's local space (scaled with the object).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>The box's centre in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            OnShapeChanged();
        }
    }

    /// <summary>The box's full size along each local axis, in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            OnShapeChanged();
        }
    }

    internal override RigidBodyShape[] CreateShapes(ColliderEntry entry, ShapePlacement placement)
    {
        var shape = new ColliderShape(entry, new BoxShape(1f), default, Jitter2.LinearMath.JMatrix.Identity);
        Place(shape, placement);
        return new RigidBodyShape[] { shape };
    }

    internal override bool TryUpdateShapes(ColliderEntry entry, ShapePlacement placement)
    {
        Place((ColliderShape)entry.Shapes[0], placement);
        return true;
    }

    private void Place(ColliderShape shape, ShapePlacement p)
    {
        // The unit box is stretched to the scaled size, so resizing only rewrites the matrix.
        shape.PlaceBox(p.Position + p.Rotation.Rotate(_center * p.Scale), p.Rotation, JitterMath.AbsAtLeast(_size * p.Scale, 1e-4f));
    }
}
