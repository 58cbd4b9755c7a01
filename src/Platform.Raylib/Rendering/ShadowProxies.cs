using System.Numerics;
using System.Runtime.CompilerServices;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// Coarse copies of detailed meshes for their shadows: vertices snapped to a grid of
/// <see cref="Cells"/> cells across the mesh's box and merged, triangles that collapse dropped,
/// the rest kept in their winding. A flat dark shadow shows no difference, and a software
/// rasteriser pays for every vertex it draws again. Each copy is made once per mesh version and
/// lives as long as its mesh. Main thread only.
/// </summary>
internal sealed class ShadowProxies
{
    /// <summary>Grid cells across a mesh's box along each axis.</summary>
    public const int Cells = 8;

    /// <summary>Meshes up to this many vertices cast with themselves.</summary>
    public const int SmallMesh = 96;

    private readonly ConditionalWeakTable<EngineMesh, Proxy> _proxies = new();
    private readonly Dictionary<int, int> _cellToVertex = new();
    private readonly List<Vector3> _vertices = new();
    private readonly List<int> _sources = new();
    private readonly List<int> _triangles = new();

    /// <summary>The mesh to cast <paramref name="mesh"/>'s shadow with: itself when it is small, else its coarse copy.</summary>
    public EngineMesh For(EngineMesh mesh)
    {
        if (mesh.Vertices.Length <= SmallMesh)
        {
            return mesh;
        }
        return ProxyOf(mesh).Mesh;
    }

    /// <summary>
    /// The coarse copy of a morphed <paramref name="mesh"/> whose blended positions are
    /// <paramref name="blended"/>: the copy's triangles, and its vertices moved to where their
    /// vertices of the mesh went. The cells are chosen once on the unmorphed mesh, so a mesh that
    /// re-blends every frame (melting, growing) pays only a copy of the coarse vertices. The
    /// positions are rewritten by the next call for the same mesh.
    /// </summary>
    public (Vector3[] Positions, EngineMesh Triangles) ForMorph(EngineMesh mesh, Vector3[] blended)
    {
        if (mesh.Vertices.Length <= SmallMesh || blended.Length != mesh.Vertices.Length)
        {
            return (blended, mesh);
        }
        Proxy proxy = ProxyOf(mesh);
        Vector3[] positions = proxy.Morphed;
        int[] sources = proxy.Sources;
        for (int i = 0; i < sources.Length; i++)
        {
            positions[i] = blended[sources[i]];
        }
        return (positions, proxy.Mesh);
    }

    private Proxy ProxyOf(EngineMesh mesh)
    {
        if (_proxies.TryGetValue(mesh, out Proxy? proxy) && proxy.Version == mesh.Version)
        {
            return proxy;
        }
        EngineMesh coarse = Simplify(mesh);
        int[] sources = _sources.ToArray();
        proxy = new Proxy(mesh.Version, coarse, sources, new Vector3[sources.Length]);
        _proxies.AddOrUpdate(mesh, proxy);
        return proxy;
    }

    /// <summary>The coarse copy of <paramref name="mesh"/> (positions and triangles only).</summary>
    public EngineMesh Simplify(EngineMesh mesh)
    {
        _cellToVertex.Clear();
        _vertices.Clear();
        _sources.Clear();
        _triangles.Clear();
        Vector3 min = mesh.Bounds.Min;
        Vector3 size = Vector3.Max(mesh.Bounds.Size, new Vector3(1e-6f));
        Vector3[] source = mesh.Vertices;
        var remap = new int[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            Vector3 t = (source[i] - min) / size * (Cells - 1e-3f);
            int key = ((int)t.X * Cells * Cells) + ((int)t.Y * Cells) + (int)t.Z;
            if (!_cellToVertex.TryGetValue(key, out int v))
            {
                v = _vertices.Count;
                _cellToVertex.Add(key, v);
                // Each merged vertex keeps the first position that fell into its cell: the outline
                // stays on the surface rather than shrinking towards cell centres.
                _vertices.Add(source[i]);
                _sources.Add(i);
            }
            remap[i] = v;
        }
        // Sub-mesh by sub-mesh, so that a see-through part can still be left out of the shadow.
        var lists = new int[mesh.SubMeshCount][];
        for (int sm = 0; sm < lists.Length; sm++)
        {
            _triangles.Clear();
            ReadOnlySpan<int> triangles = mesh.GetSubMeshTriangles(sm);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = remap[triangles[t]];
                int b = remap[triangles[t + 1]];
                int c = remap[triangles[t + 2]];
                if (a != b && b != c && a != c)
                {
                    _triangles.Add(a);
                    _triangles.Add(b);
                    _triangles.Add(c);
                }
            }
            lists[sm] = _triangles.ToArray();
        }
        var coarse = new EngineMesh(mesh.Name + " (shadow)") { Vertices = _vertices.ToArray() };
        coarse.SetSubMeshes(lists);
        return coarse;
    }

    // Sources: the vertex of the mesh whose position each coarse vertex took; Morphed: the coarse
    // vertices of the latest morph.
    private sealed record Proxy(int Version, EngineMesh Mesh, int[] Sources, Vector3[] Morphed);
}
