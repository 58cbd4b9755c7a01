using System.Numerics;
using Jitter2.Collision.Shapes;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A capsule collider: a centre, a radius and a total height (end to end, caps included) along
/// one local axis. The height scales with that axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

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

    /// <summary>The full height, caps included, in local units; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            OnShapeChanged();
        }
    }

    /// <summary>The local axis the capsule runs along.</summary>
    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            OnShapeChanged();
        }
    }

    private protected override RigidBodyShape CreateInner(ShapePlacement placement)
    {
        (float radius, float length) = Dimensions(placement.Scale);
        return new CapsuleShape(radius, length);
    }

    private (float Radius, float Length) Dimensions(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        (float along, float across) = _direction switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float radius = MathF.Max(MathF.Abs(_radius) * across, 1e-4f);
        float length = MathF.Max((MathF.Abs(_height) * along) - (2f * radius), 0f);
        return (radius, length);
    }

    private protected override void Place(ColliderShape shape, ShapePlacement p)
    {
        var capsule = (CapsuleShape)shape.Inner;
        (float radius, float length) = Dimensions(p.Scale);
        if (capsule.Radius != radius || capsule.Length != length)
        {
            capsule.Radius = radius;
            capsule.Length = length;
        }
        Vector3 axis = _direction switch
        {
            CapsuleAxis.X => MathEx.Right,
            CapsuleAxis.Z => MathEx.Forward,
            _ => MathEx.Up,
        };
        // Jitter's capsule runs along its local Y. Rewriting the transformation also refreshes the
        // bounds after a change of the inner capsule.
        shape.Place(CenterIn(p), p.Rotation * MathEx.FromToRotation(MathEx.Up, axis));
    }
}
