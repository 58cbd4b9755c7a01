using System.Numerics;
using Raylib_cs;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;
using NativeMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// A camera's spot beams in one dynamic mesh, drawn at once: each beam's cone is placed in the
/// world on the CPU (positions, normals) with the beam's colour on its vertices. A software
/// rasteriser pays a fixed price per draw that is larger than a cone's few triangles. Buffers are
/// made once for <see cref="Capacity"/> beams; more are drawn in several batches. Needs an open
/// window; main thread only.
/// </summary>
internal sealed unsafe class BeamBatch : IDisposable
{
    /// <summary>Beams one batch holds.</summary>
    public const int Capacity = 32;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly int[] _triangles;
    private readonly MeshSubmitter _submit;
    private NativeMesh _native;
    private int _beams;
    private bool _disposed;

    /// <summary>
    /// A batch of copies of <paramref name="cone"/> (a cone along +z of unit radius and length)
    /// that draws through <paramref name="submit"/>.
    /// </summary>
    public BeamBatch(EngineMesh cone, MeshSubmitter submit)
    {
        _submit = submit;
        _positions = cone.Vertices;
        _normals = cone.Normals;
        _uvs = cone.Uvs;
        _triangles = cone.Triangles;
        int vertices = _positions.Length * Capacity;
        _native = new NativeMesh(vertices, _triangles.Length / 3 * Capacity);
        _native.AllocVertices();
        _native.AllocNormals();
        _native.AllocTexCoords();
        _native.AllocColors();
        _native.AllocIndices();
        // Texture coordinates and indices are the same for every beam: written once.
        Span<Vector2> uvs = _native.TexCoordsAs<Vector2>();
        Span<ushort> indices = _native.IndicesAs<ushort>();
        for (int b = 0; b < Capacity; b++)
        {
            int first = b * _positions.Length;
            for (int i = 0; i < _uvs.Length; i++)
            {
                // The GPU's rows start at the top of an image (see the mesh upload).
                uvs[first + i] = new Vector2(_uvs[i].X, 1f - _uvs[i].Y);
            }
            for (int i = 0; i < _triangles.Length; i++)
            {
                indices[(b * _triangles.Length) + i] = (ushort)(first + _triangles[i]);
            }
        }
        RL.UploadMesh(ref _native, true);
    }

    /// <summary>Empties the batch.</summary>
    public void Begin() => _beams = 0;

    /// <summary>
    /// Adds a beam placed by <paramref name="world"/> (row-vector convention) in
    /// <paramref name="color"/>; a full batch is drawn first.
    /// </summary>
    public void Add(in Matrix4x4 world, Raylib_cs.Color color, Raylib_cs.Material material)
    {
        if (_beams == Capacity)
        {
            Draw(material);
            Begin();
        }
        Span<Vector3> positions = _native.VerticesAs<Vector3>();
        Span<Vector3> normals = _native.NormalsAs<Vector3>();
        Span<Raylib_cs.Color> colors = _native.ColorsAs<Raylib_cs.Color>();
        // Normals go through the inverse transpose: the cone is scaled unevenly.
        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        int first = _beams * _positions.Length;
        for (int i = 0; i < _positions.Length; i++)
        {
            positions[first + i] = Vector3.Transform(_positions[i], world);
            normals[first + i] = Vector3.Normalize(Vector3.TransformNormal(_normals[i], normalMatrix));
        }
        colors.Slice(first, _positions.Length).Fill(color);
        _beams++;
    }

    /// <summary>Uploads what was added and draws it with <paramref name="material"/>.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (_beams == 0)
        {
            return;
        }
        int vertices = _beams * _positions.Length;
        RL.UpdateMeshBuffer(_native, NativeMesh.VboIdIndexVertices, _native.Vertices, vertices * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(_native, NativeMesh.VboIdIndexNormals, _native.Normals, vertices * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(_native, NativeMesh.VboIdIndexColors, _native.Colors, vertices * 4, 0);
        NativeMesh draw = _native;
        draw.TriangleCount = _beams * _triangles.Length / 3;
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
