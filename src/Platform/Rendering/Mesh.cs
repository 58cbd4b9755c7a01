using System.Numerics;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, vertex colours, triangles (three
/// indices each) in one or more sub-meshes, and optional blend shapes. Sub-mesh i is drawn with
/// material slot i of the renderer; the sub-meshes share the vertices (and so the blend shapes). At most 65,535 vertices, since the backend draws with
/// 16-bit indices. Headless: the backend uploads a copy when it first draws the mesh and again
/// after <see cref="Version"/> changes.
/// </summary>
/// <remarks>
/// Winding: a triangle's front face is the side from which its corners a, b, c run
/// counter-clockwise, as a viewer in front of it sees them on the screen. In this left-handed
/// world that makes the outward face normal <c>Cross(c - a, b - a)</c> (see <see cref="FaceNormal"/>).
/// The screen-space winding of a front face is therefore counter-clockwise whatever the
/// backend's handedness, as long as the picture it draws is not mirrored.
/// Texture coordinates have their origin at the lower-left of the image, v up.
/// </remarks>
public sealed class Mesh
{
    /// <summary>The most vertices one mesh may hold.</summary>
    public const int MaxVertices = 65_535;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private SubMesh[] _subMeshes = { new(0, 0) };

    /// <summary>An empty mesh.</summary>
    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    /// <summary>The mesh's name (a primitive's kind, or the content entry it came from).</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions in the mesh's local space.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxVertices)
            {
                throw new ArgumentException($"Mesh '{Name}' has {value.Length} vertices; at most {MaxVertices} are drawable.", nameof(value));
            }
            _vertices = value;
            Touch();
        }
    }

    /// <summary>Vertex normals (same length as <see cref="Vertices"/>, or empty).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>Texture coordinates (same length as <see cref="Vertices"/>, or empty).</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set
        {
            _uvs = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>Vertex colours (same length as <see cref="Vertices"/>, or empty for white).</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>
    /// Triangles: three vertex indices each, the sub-meshes' runs one after the other. Assigning
    /// makes them all one sub-mesh (see <see cref="SetSubMeshes"/> for several).
    /// </summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckMultipleOfThree(value.Length, -1);
            _triangles = value;
            _subMeshes = new[] { new SubMesh(0, value.Length) };
            Touch();
        }
    }

    /// <summary>The number of sub-meshes (at least 1; an empty mesh has one empty sub-mesh).</summary>
    public int SubMeshCount => _subMeshes.Length;

    /// <summary>Where sub-mesh <paramref name="index"/> lies in <see cref="Triangles"/>.</summary>
    public SubMesh GetSubMesh(int index)
    {
        if ((uint)index >= (uint)_subMeshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Mesh '{Name}' has {_subMeshes.Length} sub-meshes.");
        }
        return _subMeshes[index];
    }

    /// <summary>The triangles of sub-mesh <paramref name="index"/> (a view of <see cref="Triangles"/>; do not keep it past a change).</summary>
    public ReadOnlySpan<int> GetSubMeshTriangles(int index)
    {
        SubMesh s = GetSubMesh(index);
        return _triangles.AsSpan(s.IndexStart, s.IndexCount);
    }

    /// <summary>
    /// Replaces the triangles with one sub-mesh per list, in order (each list three vertex
    /// indices per triangle; a list may be empty). At least one list.
    /// </summary>
    public void SetSubMeshes(IReadOnlyList<int[]> triangleLists)
    {
        ArgumentNullException.ThrowIfNull(triangleLists);
        if (triangleLists.Count == 0)
        {
            throw new ArgumentException($"Mesh '{Name}' needs at least one sub-mesh.", nameof(triangleLists));
        }
        int total = 0;
        for (int i = 0; i < triangleLists.Count; i++)
        {
            int[] list = triangleLists[i] ?? throw new ArgumentException($"Sub-mesh {i} of mesh '{Name}' is null.", nameof(triangleLists));
            CheckMultipleOfThree(list.Length, i);
            total += list.Length;
        }
        var triangles = new int[total];
        var subMeshes = new SubMesh[triangleLists.Count];
        int at = 0;
        for (int i = 0; i < triangleLists.Count; i++)
        {
            int[] list = triangleLists[i];
            list.CopyTo(triangles, at);
            subMeshes[i] = new SubMesh(at, list.Length);
            at += list.Length;
        }
        _triangles = triangles;
        _subMeshes = subMeshes;
        Touch();
    }

    private void CheckMultipleOfThree(int length, int subMesh)
    {
        if (length % 3 != 0)
        {
            string what = subMesh < 0 ? $"Mesh '{Name}'" : $"Sub-mesh {subMesh} of mesh '{Name}'";
            throw new ArgumentException($"{what} has {length} triangle indices, not a multiple of 3.");
        }
    }

    /// <summary>Morph targets: per-vertex offsets blended by a skinned renderer's weights.</summary>
    public List<BlendShape> BlendShapes { get; } = new();

    /// <summary>Grows whenever the geometry changes (the backend re-uploads).</summary>
    public int Version { get; private set; }

    /// <summary>The local bounds of the vertices.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Marks the mesh changed and recomputes its bounds.</summary>
    public void Touch()
    {
        Version++;
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0];
        Vector3 max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Checks that indices and per-vertex arrays agree; throws with the mesh's name otherwise.</summary>
    public void Validate()
    {
        int n = _vertices.Length;
        foreach (int i in _triangles)
        {
            if ((uint)i >= (uint)n)
            {
                throw new InvalidOperationException($"Mesh '{Name}' refers to vertex {i} of {n}.");
            }
        }
        if (Normals.Length != 0 && Normals.Length != n)
        {
            throw new InvalidOperationException($"Mesh '{Name}' has {Normals.Length} normals for {n} vertices.");
        }
        if (Uvs.Length != 0 && Uvs.Length != n)
        {
            throw new InvalidOperationException($"Mesh '{Name}' has {Uvs.Length} texture coordinates for {n} vertices.");
        }
        if (Colors.Length != 0 && Colors.Length != n)
        {
            throw new InvalidOperationException($"Mesh '{Name}' has {Colors.Length} colours for {n} vertices.");
        }
        foreach (BlendShape shape in BlendShapes)
        {
            if (shape.DeltaVertices.Length != n)
            {
                throw new InvalidOperationException($"Blend shape '{shape.Name}' of mesh '{Name}' has {shape.DeltaVertices.Length} offsets for {n} vertices.");
            }
        }
    }

    /// <summary>The outward unit normal of a front face with corners a, b, c (zero for a degenerate triangle).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = FaceNormalUnnormalized(a, b, c);
        return n.LengthSquared() > 1e-30f ? Vector3.Normalize(n) : Vector3.Zero;
    }

    // Counter-clockwise seen from the front, in a left-handed frame: the cross product of the
    // edges taken in this order points out of the front face, with a length of twice the area.
    private static Vector3 FaceNormalUnnormalized(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(c - a, b - a);

    /// <summary>Computes smooth normals from the triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        SmoothNormals(_vertices, _triangles, normals);
        Normals = normals;
    }

    /// <summary>
    /// Writes smooth normals of a triangle list into <paramref name="normals"/> (one per vertex,
    /// area-weighted, outward for front faces; straight up where a vertex has no area around it).
    /// Allocates nothing, so a mesh reshaped every frame can keep its own buffer.
    /// </summary>
    public static void SmoothNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Span<Vector3> normals)
    {
        normals.Clear();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t];
            int b = triangles[t + 1];
            int c = triangles[t + 2];
            Vector3 n = FaceNormalUnnormalized(vertices[a], vertices[b], vertices[c]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
    }
}
