using System.Numerics;
using Raylib_cs;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;
using NativeMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// Every flattened shadow of a camera in one dynamic mesh, drawn at once: the casters' vertices
/// are placed on their floors on the CPU, each with the shadow's colour (its opacity faded by the
/// fog at the caster). A software rasteriser pays a fixed price per draw, and shadows are many
/// small draws. Buffers are made once at the largest size 16-bit indices allow; a batch that
/// fills up is drawn and started again. Needs an open window; main thread only.
/// </summary>
internal sealed unsafe class ShadowBatch : IDisposable
{
    private const int MaxVertices = EngineMesh.MaxVertices;
    private const int MaxIndices = MaxVertices * 3;

    private readonly MeshSubmitter _submit;
    private NativeMesh _native;
    private int _vertices;
    private int _indices;
    private bool _disposed;

    /// <summary>A batch that draws through <paramref name="submit"/>.</summary>
    public ShadowBatch(MeshSubmitter submit)
    {
        _submit = submit;
        _native = new NativeMesh(MaxVertices, MaxIndices / 3);
        _native.AllocVertices();
        _native.AllocColors();
        _native.AllocIndices();
        RL.UploadMesh(ref _native, true);
    }

    /// <summary>Empties the batch.</summary>
    public void Begin()
    {
        _vertices = 0;
        _indices = 0;
    }

    /// <summary>
    /// Adds <paramref name="triangles"/> over <paramref name="vertices"/> placed by
    /// <paramref name="world"/> (the identity copies vertices placed already); a full batch is
    /// drawn first with <paramref name="material"/>.
    /// </summary>
    public void Add(Vector3[] vertices, ReadOnlySpan<int> triangles, in Matrix4x4 world, Raylib_cs.Color color, Raylib_cs.Material material)
    {
        if (vertices.Length == 0 || triangles.Length == 0 || vertices.Length > MaxVertices || triangles.Length > MaxIndices)
        {
            return;
        }
        if (_vertices + vertices.Length > MaxVertices || _indices + triangles.Length > MaxIndices)
        {
            Draw(material);
            Begin();
        }
        Span<Vector3> positions = _native.VerticesAs<Vector3>();
        Span<Raylib_cs.Color> colors = _native.ColorsAs<Raylib_cs.Color>();
        Span<ushort> indices = _native.IndicesAs<ushort>();
        int first = _vertices;
        if (world.IsIdentity)
        {
            vertices.AsSpan().CopyTo(positions[first..]);
        }
        else
        {
            for (int i = 0; i < vertices.Length; i++)
            {
                positions[first + i] = Vector3.Transform(vertices[i], world);
            }
        }
        colors.Slice(first, vertices.Length).Fill(color);
        for (int i = 0; i < triangles.Length; i++)
        {
            indices[_indices + i] = (ushort)(first + triangles[i]);
        }
        _vertices += vertices.Length;
        _indices += triangles.Length;
    }

    /// <summary>
    /// Adds the fan over the convex polygon whose corners are <paramref name="corners"/> (indices
    /// into <paramref name="vertices"/>, placed already): only the corners are copied, since a
    /// rasteriser works on every vertex between the lowest and the highest index a draw uses.
    /// </summary>
    public void AddFan(Vector3[] vertices, ReadOnlySpan<int> corners, Raylib_cs.Color color, Raylib_cs.Material material)
    {
        int n = corners.Length;
        int fan = 3 * (n - 2);
        if (n < 3 || n > MaxVertices || fan > MaxIndices)
        {
            return;
        }
        if (_vertices + n > MaxVertices || _indices + fan > MaxIndices)
        {
            Draw(material);
            Begin();
        }
        Span<Vector3> positions = _native.VerticesAs<Vector3>();
        Span<ushort> indices = _native.IndicesAs<ushort>();
        int first = _vertices;
        for (int i = 0; i < n; i++)
        {
            positions[first + i] = vertices[corners[i]];
        }
        _native.ColorsAs<Raylib_cs.Color>().Slice(first, n).Fill(color);
        int k = _indices;
        for (int i = 1; i + 1 < n; i++)
        {
            indices[k++] = (ushort)first;
            indices[k++] = (ushort)(first + i);
            indices[k++] = (ushort)(first + i + 1);
        }
        _vertices += n;
        _indices = k;
    }

    /// <summary>Uploads what was added and draws it with <paramref name="material"/>.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (_indices == 0)
        {
            return;
        }
        RL.UpdateMeshBuffer(_native, NativeMesh.VboIdIndexVertices, _native.Vertices, _vertices * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(_native, NativeMesh.VboIdIndexColors, _native.Colors, _vertices * 4, 0);
        RL.UpdateMeshBuffer(_native, NativeMesh.VboIdIndexIndices, _native.Indices, _indices * sizeof(ushort), 0);
        NativeMesh draw = _native;
        draw.TriangleCount = _indices / 3;
        // The colours are on the vertices.
        material.Maps[0].Color = Raylib_cs.Color.White;
        _submit.Draw(draw, material, Matrix4x4.Identity);
    }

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
}
