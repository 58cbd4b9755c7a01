namespace Snowdrift.Platform.Rendering;

/// <summary>
/// One sub-mesh: a run of <see cref="Mesh.Triangles"/> (<paramref name="IndexStart"/> and
/// <paramref name="IndexCount"/> count indices, three per triangle) that a renderer draws with the
/// material of the slot of the same number.
/// </summary>
/// <param name="IndexStart">The first index of the run in <see cref="Mesh.Triangles"/>.</param>
/// <param name="IndexCount">The number of indices (a multiple of 3).</param>
public readonly record struct SubMesh(int IndexStart, int IndexCount)
{
    /// <summary>The number of triangles.</summary>
    public int TriangleCount => IndexCount / 3;
}
