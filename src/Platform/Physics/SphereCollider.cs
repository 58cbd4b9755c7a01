using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A sphere collider: a centre in local space and a radius, scaled by the largest of the
/// object's scale factors (a sphere stays a sphere).
/// </summary>
public sealed class SphereCollider : PrimitiveCollider
{
    private float _radius = 0.5f;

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

    private protected override RigidBodyShape CreateInner(ShapePlacement placement) => new SphereShape(1f);

    private protected override void Place(ColliderShape shape, ShapePlacement p)
    {
        Vector3 s = Vector3.Abs(p.Scale);
        float r = MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        shape.PlaceSphere(CenterIn(p), r);
    }
}
