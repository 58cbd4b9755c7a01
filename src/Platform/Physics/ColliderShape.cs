using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A primitive collider's shape: a unit box, unit sphere or capsule placed, turned and scaled in
/// its Jitter body's frame. Scale and size live in the transformation, so a collider that changes
/// size every frame only rewrites a matrix. Boxes and spheres also keep their plain dimensions,
/// so rays can test them exactly and cheaply instead of through the general support-map test.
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

    public PrimitiveKind Kind { get; private set; }

    /// <summary>Centre in the body's frame.</summary>
    public Vector3 Center { get; private set; }

    /// <summary>Rotation in the body's frame (boxes).</summary>
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    /// <summary>Half the box's size along its own axes.</summary>
    public Vector3 HalfExtents { get; private set; }

    /// <summary>The sphere's radius.</summary>
    public float Radius { get; private set; }

    public void PlaceBox(Vector3 center, Quaternion rotation, Vector3 size)
    {
        Transformation = JitterMath.RotateScale(rotation, size);
        Translation = JitterMath.ToJ(center);
        Kind = PrimitiveKind.Box;
        Center = center;
        Rotation = rotation;
        HalfExtents = size * 0.5f;
    }

    public void PlaceSphere(Vector3 center, float radius)
    {
        Transformation = JitterMath.RotateScale(Quaternion.Identity, new Vector3(radius));
        Translation = JitterMath.ToJ(center);
        Kind = PrimitiveKind.Sphere;
        Center = center;
        Radius = radius;
    }

    public void Place(Vector3 center, Quaternion rotation)
    {
        Transformation = JitterMath.RotateScale(rotation, Vector3.One);
        Translation = JitterMath.ToJ(center);
        Kind = PrimitiveKind.Other;
        Center = center;
        Rotation = rotation;
    }
}
