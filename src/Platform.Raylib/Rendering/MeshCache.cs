using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of the engine's meshes: uploaded on first draw, again when a mesh's version moves,
/// and unloaded once a mesh has not been drawn for a while (levels are rebuilt from generated
/// meshes, so copies of dead meshes must not pile up). Needs an open window; main thread only.
/// </summary>
internal sealed class MeshCache : GpuCopyCache<EngineMesh, MeshCache.Entry>
{
    /// <summary>Meshes copied for the first time so far (the frame report counts such frames apart).</summary>
    public long FirstCopies { get; private set; }

    /// <summary>Uploads so far (tests and the frame report read it).</summary>
    public long Uploads { get; private set; }

    /// <summary>The GPU copy of <paramref name="mesh"/> at its current version, or null when it has nothing to draw.</summary>
    public GpuMesh? Get(EngineMesh mesh)
    {
        if (Entries.TryGetValue(mesh, out Entry? entry))
        {
            entry.LastUsed = Frame;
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
        var created = new Entry { Gpu = GpuMesh.Upload(mesh, dynamic: false), Version = mesh.Version, LastUsed = Frame };
        Uploads++;
        FirstCopies++;
        Entries.Add(mesh, created);
        return created.Gpu;
    }

    internal sealed class Entry : Copy
    {
        public int Version { get; set; }
    }
}
