using System.Numerics;
using Snowdrift.Platform.Mathematics;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;
using NativeMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// One mesh on the GPU: the window library's copy of the vertex arrays and its buffers, loaded and
/// unloaded as a pair. The positions stay in the mesh's own (left-handed) space: the world is
/// mirrored once, in the view matrix. Needs an open window; main thread only.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private NativeMesh _native;
    private bool _disposed;

    private GpuMesh(NativeMesh native, int sourceVersion, bool dynamic, float longestEdge)
    {
        _native = native;
        SourceVersion = sourceVersion;
        IsDynamic = dynamic;
        LongestEdge = longestEdge;
    }

    /// <summary>The version of the engine mesh this copy was made from.</summary>
    public int SourceVersion { get; }

    /// <summary>True when the positions and normals may be rewritten (morphs).</summary>
    public bool IsDynamic { get; }

    /// <summary>
    /// The longest triangle edge in the mesh's own units: how far apart the vertices that work
    /// something out for the pixels between them can be. Infinite for a dynamic mesh, whose shape
    /// changes.
    /// </summary>
    public float LongestEdge { get; }

    /// <summary>The number of vertices.</summary>
    public int VertexCount => _native.VertexCount;

    /// <summary>The number of triangles.</summary>
    public int TriangleCount => _native.TriangleCount;

    /// <summary>The window library's mesh, for drawing.</summary>
    public NativeMesh Native => _native;

    /// <summary>
    /// Copies <paramref name="source"/> to the GPU, or gives null for a mesh with nothing to draw.
    /// Missing normals are made smooth from the triangles; missing colours are white.
    /// </summary>
    public static GpuMesh? Upload(EngineMesh source, bool dynamic)
    {
        ArgumentNullException.ThrowIfNull(source);
        Vector3[] vertices = source.Vertices;
        int[] triangles = source.Triangles;
        if (vertices.Length == 0 || triangles.Length == 0)
        {
            return null;
        }
        source.Validate();

        var native = new NativeMesh(vertices.Length, triangles.Length / 3);
        native.AllocVertices();
        native.AllocNormals();
        native.AllocTexCoords();
        native.AllocColors();
        native.AllocIndices();

        Span<Vector3> positions = native.VerticesAs<Vector3>();
        vertices.CopyTo(positions);

        Span<Vector3> normals = native.NormalsAs<Vector3>();
        if (source.Normals.Length == vertices.Length)
        {
            source.Normals.CopyTo(normals);
        }
        else
        {
            SmoothNormals(vertices, triangles, normals);
        }

        Span<Vector2> uvs = native.TexCoordsAs<Vector2>();
        Vector2[] sourceUvs = source.Uvs;
        for (int i = 0; i < uvs.Length; i++)
        {
            // The engine's v runs up from the image's bottom row; the GPU's rows start at the top.
            Vector2 uv = sourceUvs.Length == uvs.Length ? sourceUvs[i] : Vector2.Zero;
            uvs[i] = new Vector2(uv.X, 1f - uv.Y);
        }

        Span<byte> colors = native.ColorsAs<byte>();
        Color[] sourceColors = source.Colors;
        for (int i = 0; i < vertices.Length; i++)
        {
            Color c = sourceColors.Length == vertices.Length ? sourceColors[i] : Color.White;
            colors[(i * 4) + 0] = ToByte(c.R);
            colors[(i * 4) + 1] = ToByte(c.G);
            colors[(i * 4) + 2] = ToByte(c.B);
            colors[(i * 4) + 3] = ToByte(c.A);
        }

        // Front faces are counter-clockwise on the screen and the mirrored view draws the same
        // picture, so the triangles go over in their own order.
        Span<ushort> indices = native.IndicesAs<ushort>();
        for (int i = 0; i < triangles.Length; i++)
        {
            indices[i] = (ushort)triangles[i];
        }

        RL.UploadMesh(ref native, dynamic);
        return new GpuMesh(native, source.Version, dynamic, dynamic ? float.PositiveInfinity : LongestEdgeOf(vertices, triangles));
    }

    /// <summary>Rewrites positions and normals of a dynamic mesh (same vertex count).</summary>
    public void Update(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsDynamic)
        {
            throw new InvalidOperationException("Only a dynamic mesh can be rewritten.");
        }
        if (positions.Length != _native.VertexCount || normals.Length != _native.VertexCount)
        {
            throw new ArgumentException($"The mesh has {_native.VertexCount} vertices, not {positions.Length}.", nameof(positions));
        }
        positions.CopyTo(_native.VerticesAs<Vector3>());
        normals.CopyTo(_native.NormalsAs<Vector3>());
        // Buffer 0 holds the positions and buffer 2 the normals, as the library lays them out.
        RL.UpdateMeshBuffer(_native, 0, _native.Vertices, positions.Length * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(_native, 2, _native.Normals, normals.Length * sizeof(Vector3), 0);
    }

    private static float LongestEdgeOf(Vector3[] vertices, int[] triangles)
    {
        float longest = 0f;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector3 a = vertices[triangles[t]];
            Vector3 b = vertices[triangles[t + 1]];
            Vector3 c = vertices[triangles[t + 2]];
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        return MathF.Sqrt(longest);
    }

    /// <summary>Smooth normals of a triangle list, area-weighted, outward for front faces.</summary>
    public static void SmoothNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Span<Vector3> normals)
    {
        normals.Clear();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t];
            int b = triangles[t + 1];
            int c = triangles[t + 2];
            // Counter-clockwise from the front in a left-handed frame: (c - a) x (b - a) points out.
            Vector3 n = Vector3.Cross(vertices[c] - vertices[a], vertices[b] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        RL.UnloadMesh(_native);
        _native = default;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
