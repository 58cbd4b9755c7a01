using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Snowdrift.Platform.Physics;

/// <summary>A box collider: a centre and a full size in the object's local space (scaled with the object).</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 _size = Vector3.One;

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

    private protected override RigidBodyShape CreateInner(ShapePlacement placement) => new BoxShape(1f);

    private protected override void Place(ColliderShape shape, ShapePlacement p)
    {
        // The unit box is stretched to the scaled size, so resizing only rewrites the matrix.
        shape.PlaceBox(CenterIn(p), p.Rotation, JitterMath.AbsAtLeast(_size * p.Scale, 1e-4f));
    }
}
