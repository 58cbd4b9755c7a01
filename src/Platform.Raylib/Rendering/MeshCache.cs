using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of the engine's meshes: uploaded on first draw, again when a mesh's version moves,
/// and unloaded once a mesh has not been drawn for a while (levels are rebuilt from generated
/// meshes, so copies of dead meshes must not pile up). Needs an open window; main thread only.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    // A mesh not drawn for this many frames gives its GPU copy back.
    private const int IdleFrames = 600;
    private const int SweepEvery = 120;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _idle = new();
    private long _frame;

    /// <summary>Meshes currently on the GPU.</summary>
    public int Count => _entries.Count;

    /// <summary>Uploads so far (tests and the frame report read it).</summary>
    public long Uploads { get; private set; }

    /// <summary>Starts a frame: every so often, unloads what has been idle.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0)
        {
            return;
        }
        foreach (KeyValuePair<EngineMesh, Entry> pair in _entries)
        {
            if (_frame - pair.Value.LastUsed > IdleFrames)
            {
                _idle.Add(pair.Key);
            }
        }
        foreach (EngineMesh mesh in _idle)
        {
            _entries[mesh].Gpu?.Dispose();
            _entries.Remove(mesh);
        }
        _idle.Clear();
    }

    /// <summary>The GPU copy of <paramref name="mesh"/> at its current version, or null when it has nothing to draw.</summary>
    public GpuMesh? Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out Entry? entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == mesh.Version)
            {
                return entry.Gpu;
            }
            entry.Gpu?.Dispose();
            entry.Gpu = GpuMesh.Upload(mesh, dynamic: false);
            entry.Version = mesh.Version;
            Uploads++;
            return entry.Gpu;
        }
        var created = new Entry { Gpu = GpuMesh.Upload(mesh, dynamic: false), Version = mesh.Version, LastUsed = _frame };
        Uploads++;
        _entries.Add(mesh, created);
        return created.Gpu;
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
        public int Version { get; set; }
        public long LastUsed { get; set; }
    }
}
