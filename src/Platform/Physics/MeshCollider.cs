using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A collider made of a mesh's triangles, in the object's local space (scaled with the object).
/// It is always static: it follows its transform and never joins a <see cref="PhysicsBody"/>.
/// Rays hit its triangles from either side. Assign <see cref="Mesh"/> again after changing the
/// mesh's vertices or triangles; the collider copies the geometry when it is assigned.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    /// <summary>The mesh whose triangles form the collider; null for none (a file must name one).</summary>
    [Required]
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            OnShapeChanged();
        }
    }

    internal override bool CanJoinBody => false;

    internal override RigidBodyShape[] CreateShapes(ColliderEntry entry, ShapePlacement placement)
    {
        Mesh? mesh = _mesh;
        if (mesh is null || mesh.TriangleCount == 0)
        {
            return Array.Empty<RigidBodyShape>();
        }
        Vector3[] source = mesh.Vertices;
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            vertices[i] = JitterMath.ToJ(placement.Position + placement.Rotation.Rotate(source[i] * placement.Scale));
        }
        int[] triangles = mesh.Triangles;
        var indices = new int[triangles.Length];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            if ((uint)triangles[t] >= (uint)source.Length || (uint)triangles[t + 1] >= (uint)source.Length || (uint)triangles[t + 2] >= (uint)source.Length)
            {
                throw new InvalidOperationException($"Mesh '{mesh.Name}' of the mesh collider on '{Name}' refers to a vertex it does not have.");
            }
            // The engine's front faces run the other way round from Jitter's.
            indices[t] = triangles[t];
            indices[t + 1] = triangles[t + 2];
            indices[t + 2] = triangles[t + 1];
        }
        var triangleMesh = new TriangleMesh(vertices, indices, true);
        int count = triangleMesh.Indices.Length;
        var shapes = new RigidBodyShape[count];
        for (int i = 0; i < count; i++)
        {
            shapes[i] = new ColliderTriangle(entry, triangleMesh, i);
        }
        return shapes;
    }

    internal override bool TryUpdateShapes(ColliderEntry entry, ShapePlacement placement) =>
        entry.Placement.Scale == placement.Scale && entry.Placement.Position == placement.Position && entry.Placement.Rotation == placement.Rotation;
}
