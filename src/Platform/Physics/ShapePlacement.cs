using System.Numerics;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// Where a collider's shape sits in the frame of the Jitter body that carries it: position and
/// rotation relative to that body, and the collider object's scale in the world.
/// </summary>
internal readonly record struct ShapePlacement(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static ShapePlacement Identity(Vector3 scale) => new(Vector3.Zero, Quaternion.Identity, scale);
}
