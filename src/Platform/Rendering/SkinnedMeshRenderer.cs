using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// Draws a mesh morphed by its blend shapes: each shape's offsets are added times its weight / 100,
/// so a weight of 100 reaches the target shape, 0 leaves the mesh as it is, and weights outside
/// 0..100 extrapolate. The sub-meshes share the vertices, so one set of weights morphs every part;
/// material slots map to sub-meshes as on a <see cref="MeshRenderer"/>. The backend morphs with <see cref="BakeVertices"/> when
/// <see cref="WeightsVersion"/> changes. Main thread only.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [NotCopied] private int _weightsVersion;

    private float[] _weights = Array.Empty<float>();

    /// <summary>The mesh and its blend shapes (shared), or null to draw nothing; a file must name one.</summary>
    [Required] public Mesh? SharedMesh { get; set; }

    /// <summary>Grows whenever a weight changes.</summary>
    public int WeightsVersion => _weightsVersion;

    /// <summary>The number of blend shapes of the mesh.</summary>
    public int BlendShapeCount => SharedMesh?.BlendShapes.Count ?? 0;

    /// <summary>The weight of blend shape <paramref name="index"/> (0..100 scale).</summary>
    public float GetBlendShapeWeight(int index)
    {
        CheckIndex(index);
        return index < _weights.Length ? _weights[index] : 0f;
    }

    /// <summary>Sets the weight of blend shape <paramref name="index"/> (0..100 scale).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        if (_weights.Length <= index)
        {
            Array.Resize(ref _weights, BlendShapeCount);
        }
        if (_weights[index] != weight)
        {
            _weights[index] = weight;
            _weightsVersion++;
        }
    }

    /// <summary>The index of the blend shape named <paramref name="name"/>, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        if (SharedMesh is null)
        {
            return -1;
        }
        List<BlendShape> shapes = SharedMesh.BlendShapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (string.Equals(shapes[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The weight of the blend shape named <paramref name="name"/>; throws when there is none.</summary>
    public float GetBlendShapeWeight(string name) => GetBlendShapeWeight(RequireIndex(name));

    /// <summary>Sets the weight of the blend shape named <paramref name="name"/>; throws when there is none.</summary>
    public void SetBlendShapeWeight(string name, float weight) => SetBlendShapeWeight(RequireIndex(name), weight);

    /// <summary>
    /// Writes the morphed positions (and normals, when the mesh has them and the span is not empty)
    /// into the caller's spans, each as long as the mesh's vertex list.
    /// </summary>
    public void BakeVertices(Span<Vector3> positions, Span<Vector3> normals)
    {
        Mesh mesh = SharedMesh ?? throw new InvalidOperationException($"The skinned renderer on '{Name}' has no mesh.");
        Vector3[] baseVertices = mesh.Vertices;
        baseVertices.CopyTo(positions);
        bool withNormals = normals.Length > 0 && mesh.Normals.Length == baseVertices.Length;
        if (withNormals)
        {
            mesh.Normals.CopyTo(normals);
        }
        for (int s = 0; s < mesh.BlendShapes.Count && s < _weights.Length; s++)
        {
            float w = _weights[s] / 100f;
            if (w == 0f)
            {
                continue;
            }
            BlendShape shape = mesh.BlendShapes[s];
            Vector3[] deltas = shape.DeltaVertices;
            for (int i = 0; i < deltas.Length && i < positions.Length; i++)
            {
                positions[i] += deltas[i] * w;
            }
            if (withNormals && shape.DeltaNormals.Length == baseVertices.Length)
            {
                for (int i = 0; i < normals.Length; i++)
                {
                    normals[i] += shape.DeltaNormals[i] * w;
                }
            }
        }
        if (withNormals)
        {
            for (int i = 0; i < normals.Length; i++)
            {
                float len = normals[i].Length();
                if (len > 1e-12f)
                {
                    normals[i] /= len;
                }
            }
        }
    }

    /// <inheritdoc />
    protected override Bounds? LocalBounds
    {
        get
        {
            Mesh? mesh = SharedMesh;
            if (mesh is null || mesh.Vertices.Length == 0)
            {
                return null;
            }
            Vector3[] verts = mesh.Vertices;
            List<BlendShape> shapes = mesh.BlendShapes;
            Vector3 min = new(float.MaxValue);
            Vector3 max = new(float.MinValue);
            for (int i = 0; i < verts.Length; i++)
            {
                Vector3 p = verts[i];
                for (int s = 0; s < shapes.Count && s < _weights.Length; s++)
                {
                    float w = _weights[s];
                    if (w != 0f && i < shapes[s].DeltaVertices.Length)
                    {
                        p += shapes[s].DeltaVertices[i] * (w / 100f);
                    }
                }
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            Bounds b = Bounds.FromMinMax(min, max);
            return b;
        }
    }

    /// <inheritdoc />
    protected override int LocalBoundsVersion => SharedMesh is { } m ? (((m.Version * 31) + m.GetHashCode()) * 31) + _weightsVersion : 0;

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)BlendShapeCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The mesh of '{Name}' has {BlendShapeCount} blend shapes.");
        }
    }

    private int RequireIndex(string name)
    {
        int i = GetBlendShapeIndex(name);
        return i >= 0 ? i : throw new ArgumentException($"The mesh of '{Name}' has no blend shape named '{name}'.", nameof(name));
    }
}
