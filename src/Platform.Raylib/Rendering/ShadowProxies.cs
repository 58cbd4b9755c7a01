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

    /// <summary>
    /// The separate pieces of a morphed <paramref name="mesh"/> (parts that share no corner, each
    /// within one sub-mesh), as runs of vertices of its coarse copy: null when the mesh is small
    /// enough to cast with itself. A piece of a morph is round or boxy (a ball, a hat, a stick), so
    /// the outline of its flattened vertices is its shadow within a cell of the coarse grid, in a
    /// few triangles where its flattened faces take hundreds. Found once per mesh version.
    /// </summary>
    public ShadowPieces? PiecesOf(EngineMesh mesh)
    {
        if (mesh.Vertices.Length <= SmallMesh)
        {
            return null;
        }
        Proxy proxy = ProxyOf(mesh);
        return proxy.Pieces ??= FindPieces(mesh, proxy.Remap, proxy.Mesh.Vertices.Length);
    }

    private Proxy ProxyOf(EngineMesh mesh)
    {
        if (_proxies.TryGetValue(mesh, out Proxy? proxy) && proxy.Version == mesh.Version)
        {
            return proxy;
        }
        EngineMesh coarse = Simplify(mesh, out int[] remap);
        int[] sources = _sources.ToArray();
        proxy = new Proxy(mesh.Version, coarse, sources, new Vector3[sources.Length], remap);
        _proxies.AddOrUpdate(mesh, proxy);
        return proxy;
    }

    // Corners at the same place are one corner (a seam's copies of a vertex join its two sides);
    // each piece lists the coarse vertices its own vertices fell into.
    private static ShadowPieces FindPieces(EngineMesh mesh, int[] remap, int coarseCount)
    {
        Vector3[] vertices = mesh.Vertices;
        var welded = new int[vertices.Length];
        var firstAt = new Dictionary<Vector3, int>(vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            welded[i] = firstAt.TryAdd(vertices[i], i) ? i : firstAt[vertices[i]];
        }
        var parent = new int[vertices.Length];
        var starts = new List<int>();
        var subMeshes = new List<int>();
        var members = new List<int>();
        var pieceOf = new Dictionary<int, List<int>>();
        var seen = new HashSet<int>();
        for (int sm = 0; sm < mesh.SubMeshCount; sm++)
        {
            ReadOnlySpan<int> triangles = mesh.GetSubMeshTriangles(sm);
            for (int i = 0; i < parent.Length; i++)
            {
                parent[i] = i;
            }
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = Root(parent, welded[triangles[t]]);
                Union(parent, a, welded[triangles[t + 1]]);
                Union(parent, a, welded[triangles[t + 2]]);
            }
            pieceOf.Clear();
            for (int t = 0; t < triangles.Length; t++)
            {
                int root = Root(parent, welded[triangles[t]]);
                if (!pieceOf.TryGetValue(root, out List<int>? piece))
                {
                    piece = new List<int>();
                    pieceOf.Add(root, piece);
                }
                piece.Add(remap[triangles[t]]);
            }
            foreach (List<int> piece in pieceOf.Values)
            {
                seen.Clear();
                int start = members.Count;
                foreach (int v in piece)
                {
                    if (seen.Add(v))
                    {
                        members.Add(v);
                    }
                }
                if (members.Count - start < 3)
                {
                    members.RemoveRange(start, members.Count - start);
                    continue;
                }
                starts.Add(start);
                subMeshes.Add(sm);
            }
        }
        starts.Add(members.Count);
        return new ShadowPieces([.. starts], [.. subMeshes], [.. members], coarseCount);
    }

    private static int Root(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }

    private static void Union(int[] parent, int a, int b)
    {
        int ra = Root(parent, a);
        int rb = Root(parent, b);
        if (ra != rb)
        {
            parent[rb] = ra;
        }
    }

    /// <summary>The coarse copy of <paramref name="mesh"/> (positions and triangles only).</summary>
    public EngineMesh Simplify(EngineMesh mesh) => Simplify(mesh, out _);

    private EngineMesh Simplify(EngineMesh mesh, out int[] remap)
    {
        _cellToVertex.Clear();
        _vertices.Clear();
        _sources.Clear();
        _triangles.Clear();
        Vector3 min = mesh.Bounds.Min;
        Vector3 size = Vector3.Max(mesh.Bounds.Size, new Vector3(1e-6f));
        Vector3[] source = mesh.Vertices;
        remap = new int[source.Length];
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
    // vertices of the latest morph; Remap: the coarse vertex each vertex of the mesh fell into.
    private sealed record Proxy(int Version, EngineMesh Mesh, int[] Sources, Vector3[] Morphed, int[] Remap)
    {
        public ShadowPieces? Pieces { get; set; }
    }
}

/// <summary>
/// The pieces of a mesh for their shadows' outlines: piece p is the coarse vertices
/// <c>Members[Starts[p]..Starts[p + 1]]</c> of sub-mesh <c>SubMeshes[p]</c>.
/// </summary>
internal sealed record ShadowPieces(int[] Starts, int[] SubMeshes, int[] Members, int CoarseVertexCount)
{
    /// <summary>The number of pieces.</summary>
    public int Count => SubMeshes.Length;

    /// <summary>The coarse vertices of piece <paramref name="piece"/>.</summary>
    public ReadOnlySpan<int> Of(int piece) => Members.AsSpan(Starts[piece], Starts[piece + 1] - Starts[piece]);
}
