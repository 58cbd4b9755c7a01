using System.Numerics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// One place where a ray met a collider, in world space. A value; keep it as long as you like,
/// but the collider it names may be disabled or destroyed later (check <c>IsAlive()</c>).
/// </summary>
public readonly struct RaycastHit
{
    /// <summary>A hit on <paramref name="collider"/> at <paramref name="distance"/> units along the ray.</summary>
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit (null only in a default value).</summary>
    public Collider Collider { get; }

    /// <summary>The object of the collider hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The transform of the collider's object.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The physics body the collider belongs to, or null for a static collider.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    /// <summary>The world point where the ray met the surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The unit surface normal at the point, facing the ray's origin.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to the point, in world units.</summary>
    public float Distance { get; }

    /// <inheritdoc />
    public override string ToString() => $"hit {Collider} at {Distance:0.###}";
}
