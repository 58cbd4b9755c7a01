using System.Numerics;
using Jitter2.Collision.Shapes;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A sphere collider: a centre in local space and a radius, scaled by the largest of the
/// object's scale factors (a sphere stays a sphere).
/// </summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>The sphere's centre in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            OnShapeChanged();
        }
    }

    /// <summary>The radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            OnShapeChanged();
        }
    }

    internal override RigidBodyShape[] CreateShapes(ColliderEntry entry, ShapePlacement placement)
    {
        var shape = new ColliderShape(entry, new SphereShape(1f), default, Jitter2.LinearMath.JMatrix.Identity);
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
        Vector3 s = Vector3.Abs(p.Scale);
        float r = MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        shape.PlaceSphere(p.Position + p.Rotation.Rotate(_center * p.Scale), r);
    }
}
