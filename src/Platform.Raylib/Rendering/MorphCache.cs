using System.Numerics;
using Snowdrift.Platform.Rendering;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The morphed copies of skinned renderers: one dynamic GPU mesh each, blended on the CPU into
/// arrays kept with it and rewritten only when the renderer's weights (or its mesh) change. A
/// renderer not drawn for a while gives its copy back. Needs an open window; main thread only.
/// </summary>
internal sealed class MorphCache : IDisposable
{
    private const int IdleFrames = 600;
    private const int SweepEvery = 120;

    private readonly Dictionary<SkinnedMeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<SkinnedMeshRenderer> _idle = new();
    private long _frame;

    /// <summary>Blends so far (tests and measurements read it).</summary>
    public long Blends { get; private set; }

    /// <summary>Starts a frame: every so often, unloads what has been idle.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0)
        {
            return;
        }
        foreach (KeyValuePair<SkinnedMeshRenderer, Entry> pair in _entries)
        {
            if (_frame - pair.Value.LastUsed > IdleFrames || pair.Key.IsDestroyed)
            {
                _idle.Add(pair.Key);
            }
        }
        foreach (SkinnedMeshRenderer renderer in _idle)
        {
            _entries[renderer].Gpu?.Dispose();
            _entries.Remove(renderer);
        }
        _idle.Clear();
    }

    /// <summary>The renderer's morphed mesh at its current weights, or null when it has nothing to draw.</summary>
    public GpuMesh? Get(SkinnedMeshRenderer renderer)
    {
        EngineMesh? mesh = renderer.SharedMesh;
        if (mesh is null || mesh.TriangleCount == 0)
        {
            return null;
        }
        if (!_entries.TryGetValue(renderer, out Entry? entry))
        {
            entry = new Entry();
            _entries.Add(renderer, entry);
        }
        entry.LastUsed = _frame;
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

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            entry.Gpu?.Dispose();
        }
        _entries.Clear();
    }

    private sealed class Entry
    {
        public GpuMesh? Gpu { get; set; }
        public EngineMesh? Source { get; set; }
        public int MeshVersion { get; set; }
        public int Weights { get; set; }
        public Vector3[] Positions { get; set; } = Array.Empty<Vector3>();
        public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
        public long LastUsed { get; set; }
    }
}
