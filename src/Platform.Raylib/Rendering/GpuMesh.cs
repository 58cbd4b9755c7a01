using System.Numerics;
using Snowdrift.Platform.Mathematics;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;
using NativeMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// One mesh on the GPU: the window library's copy of the vertex arrays and its buffers, one native
/// mesh per sub-mesh (holding the vertices that sub-mesh uses; a mesh of one sub-mesh is one native
/// mesh of all its vertices), loaded and unloaded as a pair. The library draws a native mesh's
/// whole index list, so each sub-mesh needs its own. The positions stay in the mesh's own
/// (left-handed) space: the world is mirrored once, in the view matrix. Needs an open window;
/// main thread only.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private readonly Part[] _parts;
    private bool _disposed;

    private GpuMesh(Part[] parts, int sourceVersion, bool dynamic, int vertexCount)
    {
        _parts = parts;
        SourceVersion = sourceVersion;
        IsDynamic = dynamic;
        VertexCount = vertexCount;
    }

    /// <summary>The version of the engine mesh this copy was made from.</summary>
    public int SourceVersion { get; }

    /// <summary>True when the positions and normals may be rewritten (morphs).</summary>
    public bool IsDynamic { get; }

    /// <summary>The number of vertices of the engine mesh.</summary>
    public int VertexCount { get; }

    /// <summary>The number of sub-meshes.</summary>
    public int PartCount => _parts.Length;

    /// <summary>The window library's mesh of the first sub-mesh, for drawing helper meshes.</summary>
    public NativeMesh Native => _parts[0].Native;

    /// <summary>The window library's mesh of sub-mesh <paramref name="part"/> (no triangles for an empty one).</summary>
    public NativeMesh NativeOf(int part) => _parts[part].Native;

    /// <summary>True when sub-mesh <paramref name="part"/> has triangles to draw.</summary>
    public bool HasTriangles(int part) => _parts[part].Native.TriangleCount > 0;

    /// <summary>
    /// The longest triangle edge of sub-mesh <paramref name="part"/> in the mesh's own units: how
    /// far apart the vertices that work something out for the pixels between them can be.
    /// Infinite for a dynamic mesh, whose shape changes.
    /// </summary>
    public float LongestEdge(int part) => _parts[part].LongestEdge;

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

        Vector3[] normals = source.Normals;
        if (normals.Length != vertices.Length)
        {
            normals = new Vector3[vertices.Length];
            SmoothNormals(vertices, triangles, normals);
        }
        var parts = new Part[source.SubMeshCount];
        if (parts.Length == 1)
        {
            parts[0] = UploadPart(source, normals, triangles, null, dynamic);
        }
        else
        {
            var local = new int[vertices.Length];
            for (int p = 0; p < parts.Length; p++)
            {
                ReadOnlySpan<int> run = source.GetSubMeshTriangles(p);
                if (run.IsEmpty)
                {
                    parts[p] = new Part(default, null, 0f);
                    continue;
                }
                // The vertices this sub-mesh uses, in first-use order, and its triangles over them.
                Array.Fill(local, -1);
                var used = new List<int>();
                var remapped = new int[run.Length];
                for (int i = 0; i < run.Length; i++)
                {
                    int v = run[i];
                    if (local[v] < 0)
                    {
                        local[v] = used.Count;
                        used.Add(v);
                    }
                    remapped[i] = local[v];
                }
                parts[p] = UploadPart(source, normals, remapped, used.ToArray(), dynamic);
            }
        }
        return new GpuMesh(parts, source.Version, dynamic, vertices.Length);
    }

    // One native mesh over the vertices listed in map (all of them, in order, when map is null).
    private static Part UploadPart(EngineMesh source, Vector3[] sourceNormals, int[] triangles, int[]? map, bool dynamic)
    {
        Vector3[] vertices = source.Vertices;
        int count = map?.Length ?? vertices.Length;
        var native = new NativeMesh(count, triangles.Length / 3);
        native.AllocVertices();
        native.AllocNormals();
        native.AllocTexCoords();
        native.AllocColors();
        native.AllocIndices();

        Span<Vector3> positions = native.VerticesAs<Vector3>();
        Span<Vector3> normals = native.NormalsAs<Vector3>();
        Span<Vector2> uvs = native.TexCoordsAs<Vector2>();
        Span<byte> colors = native.ColorsAs<byte>();
        Vector2[] sourceUvs = source.Uvs;
        Color[] sourceColors = source.Colors;
        for (int i = 0; i < count; i++)
        {
            int v = map is null ? i : map[i];
            positions[i] = vertices[v];
            normals[i] = sourceNormals[v];
            // The engine's v runs up from the image's bottom row; the GPU's rows start at the top.
            Vector2 uv = sourceUvs.Length == vertices.Length ? sourceUvs[v] : Vector2.Zero;
            uvs[i] = new Vector2(uv.X, 1f - uv.Y);
            Color c = sourceColors.Length == vertices.Length ? sourceColors[v] : Color.White;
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
        return new Part(native, map, dynamic ? float.PositiveInfinity : LongestEdgeOf(positions, triangles));
    }

    /// <summary>Rewrites positions and normals of a dynamic mesh (as many as the engine mesh has vertices).</summary>
    public void Update(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsDynamic)
        {
            throw new InvalidOperationException("Only a dynamic mesh can be rewritten.");
        }
        if (positions.Length != VertexCount || normals.Length != VertexCount)
        {
            throw new ArgumentException($"The mesh has {VertexCount} vertices, not {positions.Length}.", nameof(positions));
        }
        foreach (Part part in _parts)
        {
            NativeMesh native = part.Native;
            if (native.VertexCount == 0)
            {
                continue;
            }
            Span<Vector3> p = native.VerticesAs<Vector3>();
            Span<Vector3> n = native.NormalsAs<Vector3>();
            if (part.Map is not { } map)
            {
                positions.CopyTo(p);
                normals.CopyTo(n);
            }
            else
            {
                for (int i = 0; i < map.Length; i++)
                {
                    p[i] = positions[map[i]];
                    n[i] = normals[map[i]];
                }
            }
            // Buffer 0 holds the positions and buffer 2 the normals, as the library lays them out.
            RL.UpdateMeshBuffer(native, 0, native.Vertices, native.VertexCount * sizeof(Vector3), 0);
            RL.UpdateMeshBuffer(native, 2, native.Normals, native.VertexCount * sizeof(Vector3), 0);
        }
    }

    private static float LongestEdgeOf(ReadOnlySpan<Vector3> vertices, int[] triangles)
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
    public static void SmoothNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Span<Vector3> normals) =>
        EngineMesh.SmoothNormals(vertices, triangles, normals);

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (Part part in _parts)
        {
            if (part.Native.VertexCount > 0)
            {
                RL.UnloadMesh(part.Native);
            }
        }
    }

    // One sub-mesh's native mesh; Map lists the engine mesh's vertex behind each of its vertices
    // (null: all of them, in order).
    private sealed record Part(NativeMesh Native, int[]? Map, float LongestEdge);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
