using System.Numerics;

namespace Snowdrift.Platform.Rendering;

/// <summary>A morph target: per-vertex position (and optional normal) offsets at 100 % weight.</summary>
public sealed class BlendShape
{
    /// <summary>A blend shape named <paramref name="name"/>.</summary>
    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        Name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals ?? Array.Empty<Vector3>();
    }

    /// <summary>The shape's name.</summary>
    public string Name { get; }

    /// <summary>Offsets of each vertex at full weight.</summary>
    public Vector3[] DeltaVertices { get; }

    /// <summary>Offsets of each normal at full weight (empty: normals unchanged).</summary>
    public Vector3[] DeltaNormals { get; }
}
