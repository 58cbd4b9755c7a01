/*
 * Pairs one triangle of a Jitter mesh with its collider entry, which the ray filter reads off each
 * candidate.
 */
using Jitter2.Collision.Shapes;

namespace Snowdrift.Platform.Physics;

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(ColliderEntry entry, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Entry = entry;
    }

    public ColliderEntry Entry { get; }
}
