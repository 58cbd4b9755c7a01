using System.Numerics;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// One part of a composite mesh (see <see cref="MeshPrimitives.Combine"/>): a mesh and the matrix
/// that places it in the composite's space (row-vector convention, as
/// <see cref="Matrix4x4.CreateScale(Vector3)"/> * rotation * translation).
/// </summary>
/// <param name="Mesh">The part's mesh (read, not changed).</param>
/// <param name="Placement">Where the part goes.</param>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Placement)
{
    /// <summary>A part scaled, then rotated, then moved.</summary>
    public static MeshPart Placed(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
}
