using System.Numerics;
using Snowdrift.Platform.Rendering;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The morphed copies of skinned renderers: one dynamic GPU mesh each, blended on the CPU into
/// arrays kept with it and rewritten only when the renderer's weights (or its mesh) change. A
/// renderer not drawn for a while gives its copy back. Needs an open window; main thread only.
/// </summary>
internal sealed class MorphCache : GpuCopyCache<SkinnedMeshRenderer, MorphCache.Entry>
{
    /// <summary>Renderers copied for the first time so far (the frame report counts such frames apart).</summary>
    public long FirstCopies { get; private set; }

    /// <summary>Blends so far (tests and measurements read it).</summary>
    public long Blends { get; private set; }

    /// <summary>The renderer's morphed mesh at its current weights, or null when it has nothing to draw.</summary>
    public GpuMesh? Get(SkinnedMeshRenderer renderer)
    {
        EngineMesh? mesh = renderer.SharedMesh;
        if (mesh is null || mesh.TriangleCount == 0)
        {
            return null;
        }
        if (!Entries.TryGetValue(renderer, out Entry? entry))
        {
            entry = new Entry();
            Entries.Add(renderer, entry);
            FirstCopies++;
        }
        entry.LastUsed = Frame;
        if (!ReferenceEquals(entry.Source, mesh) || entry.MeshVersion != mesh.Version || entry.Gpu is null)
        {
            entry.Gpu?.Dispose();
            entry.Gpu = GpuMesh.Upload(mesh, dynamic: true);
            entry.Source = mesh;
            entry.MeshVersion = mesh.Version;
            entry.Positions = new Vector3[mesh.Vertices.Length];
            entry.Normals = new Vector3[mesh.Vertices.Length];
            entry.Weights = int.MinValue;
        }
        if (entry.Gpu is not { } gpu)
        {
            return null;
        }
        if (entry.Weights != renderer.WeightsVersion)
        {
            bool ownNormals = mesh.Normals.Length == mesh.Vertices.Length;
            renderer.BakeVertices(entry.Positions, ownNormals ? entry.Normals : Span<Vector3>.Empty);
            if (!ownNormals)
            {
                GpuMesh.SmoothNormals(entry.Positions, mesh.Triangles, entry.Normals);
            }
            gpu.Update(entry.Positions, entry.Normals);
            entry.Weights = renderer.WeightsVersion;
            Blends++;
        }
        return gpu;
    }

    /// <summary>
    /// The renderer's blended vertex positions (its mesh's local space) as last handed to
    /// <see cref="Get"/>, or null before the first; rewritten in place by later blends.
    /// </summary>
    public Vector3[]? PositionsOf(SkinnedMeshRenderer renderer) =>
        Entries.TryGetValue(renderer, out Entry? entry) && entry.Gpu is not null ? entry.Positions : null;

    /// <inheritdoc />
    protected override bool IsGone(SkinnedMeshRenderer key) => key.IsDestroyed;

    internal sealed class Entry : Copy
    {
        public EngineMesh? Source { get; set; }
        public int MeshVersion { get; set; }
        public int Weights { get; set; }
        public Vector3[] Positions { get; set; } = Array.Empty<Vector3>();
        public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    }
}
