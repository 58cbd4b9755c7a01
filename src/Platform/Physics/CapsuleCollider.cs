using System.Numerics;
using Jitter2.Collision.Shapes;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A capsule collider: a centre, a radius and a total height (end to end, caps included) along
/// one local axis. The height scales with that axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    /// <summary>The capsule's centre in local space.</summary>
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

    internal override RigidBodyShape[] CreateShapes(ColliderEntry entry, ShapePlacement placement)
    {
        (float radius, float length) = Dimensions(placement.Scale);
        var shape = new ColliderShape(entry, new CapsuleShape(radius, length), default, Jitter2.LinearMath.JMatrix.Identity);
        Place(shape, placement);
        return new RigidBodyShape[] { shape };
    }

    internal override bool TryUpdateShapes(ColliderEntry entry, ShapePlacement placement)
    {
        var shape = (ColliderShape)entry.Shapes[0];
        var capsule = (CapsuleShape)shape.Inner;
        (float radius, float length) = Dimensions(placement.Scale);
        if (capsule.Radius != radius || capsule.Length != length)
        {
            capsule.Radius = radius;
            capsule.Length = length;
        }
        // Rewriting the transformation also refreshes the bounds after a change of the inner capsule.
        Place(shape, placement);
        return true;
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

    private void Place(ColliderShape shape, ShapePlacement p)
    {
        Vector3 axis = _direction switch
        {
            CapsuleAxis.X => MathEx.Right,
            CapsuleAxis.Z => MathEx.Forward,
            _ => MathEx.Up,
        };
        // Jitter's capsule runs along its local Y.
        shape.Place(p.Position + p.Rotation.Rotate(_center * p.Scale), p.Rotation * MathEx.FromToRotation(MathEx.Up, axis));
    }
}
