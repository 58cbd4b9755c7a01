using System.Numerics;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// Generated primitive meshes with smooth normals and texture coordinates, front faces wound as
/// <see cref="Mesh"/> documents. Sizes follow the usual unit primitives: a cube of side 1, a sphere of
/// diameter 1, a cylinder and a capsule of diameter 1 and height 2, a cone of base diameter 1 and
/// height 1, a 10 x 10 plane facing up, a torus lying flat. All are centred on the origin (the plane
/// lies in y = 0) with their axis along +Y. Each call makes a new mesh; callers share them.
/// </summary>
public static class MeshPrimitives
{
    /// <summary>The names <see cref="Create"/> knows, as the content refers to them.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { "cube", "sphere", "cylinder", "cone", "capsule", "plane", "torus", "quad" };

    /// <summary>A primitive by its content name (see <see cref="Names"/>), with default sizes; null for an unknown name.</summary>
    public static Mesh? Create(string name) => name switch
    {
        "cube" => Cube(),
        "sphere" => Sphere(),
        "cylinder" => Cylinder(),
        "cone" => Cone(),
        "capsule" => Capsule(),
        "plane" => Plane(),
        "torus" => Torus(),
        "quad" => Quad(),
        _ => null,
    };

    /// <summary>A box of <paramref name="size"/> per side, 24 vertices (each face its own normals).</summary>
    public static Mesh Cube(float size = 1f)
    {
        var b = new Builder(24, 36);
        float h = size * 0.5f;
        // Each face: its normal and two in-plane axes; the corners go around the face.
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        foreach ((Vector3 n, Vector3 u, Vector3 v) in faces)
        {
            int i0 = b.Add((n - u - v) * h, n, new Vector2(0f, 0f));
            int i1 = b.Add((n + u - v) * h, n, new Vector2(1f, 0f));
            int i2 = b.Add((n + u + v) * h, n, new Vector2(1f, 1f));
            int i3 = b.Add((n - u + v) * h, n, new Vector2(0f, 1f));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Finish("cube");
    }

    /// <summary>A UV sphere of <paramref name="radius"/> with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var b = new Builder((rings + 1) * (segments + 1), rings * segments * 6);
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                Vector3 n = OnSphere(theta, phi);
                b.Add(n * radius, n, new Vector2((float)s / segments, 1f - ((float)r / rings)));
            }
        }
        b.LatitudeBands(0, rings, segments);
        return b.Finish("sphere");
    }

    /// <summary>A capsule of <paramref name="radius"/> and total <paramref name="height"/> (at least the diameter).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        int half = (rings + 1) / 2;
        float straight = MathF.Max(0f, (height * 0.5f) - radius);
        // Rows: the top cap's latitudes down to the equator, then the equator again lowered by the
        // straight part and the bottom cap's latitudes; the two equators bound the cylinder.
        int rows = (2 * half) + 2;
        var b = new Builder(rows * (segments + 1), (rows - 1) * segments * 6);
        for (int row = 0; row < rows; row++)
        {
            bool top = row <= half;
            int k = top ? row : row - 1;
            float theta = MathF.PI * 0.5f * k / half;
            float offset = top ? straight : -straight;
            float v = 1f - ((float)row / (rows - 1));
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                Vector3 n = OnSphere(theta, phi);
                b.Add((n * radius) + new Vector3(0f, offset, 0f), n, new Vector2((float)s / segments, v));
            }
        }
        b.LatitudeBands(0, rows - 1, segments);
        return b.Finish("capsule");
    }

    /// <summary>A closed cylinder of <paramref name="radius"/> and <paramref name="height"/> with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new Builder((4 * (segments + 1)) + 2, segments * 12);
        float h = height * 0.5f;
        int side = b.Count;
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? h : -h;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                b.Add((n * radius) + new Vector3(0f, y, 0f), n, new Vector2((float)s / segments, 1f - row));
            }
        }
        for (int s = 0; s < segments; s++)
        {
            b.Quad(side + s, side + s + 1, side + segments + 1 + s + 1, side + segments + 1 + s);
        }
        b.Cap(h, radius, segments, up: true);
        b.Cap(-h, radius, segments, up: false);
        return b.Finish("cylinder");
    }

    /// <summary>A cone of base <paramref name="radius"/> and <paramref name="height"/>, apex up, with a flat base.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new Builder((3 * (segments + 1)) + 1, segments * 6);
        float h = height * 0.5f;
        int baseRow = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            b.Add(new Vector3(MathF.Cos(phi) * radius, -h, MathF.Sin(phi) * radius), SlantNormal(phi, radius, height), new Vector2((float)s / segments, 0f));
        }
        // One apex vertex per segment, with the normal of the segment's middle, so the tip shades smoothly.
        int apexRow = b.Count;
        for (int s = 0; s < segments; s++)
        {
            float phi = 2f * MathF.PI * (s + 0.5f) / segments;
            b.Add(new Vector3(0f, h, 0f), SlantNormal(phi, radius, height), new Vector2((s + 0.5f) / segments, 1f));
        }
        for (int s = 0; s < segments; s++)
        {
            b.Triangle(baseRow + s, baseRow + s + 1, apexRow + s);
        }
        b.Cap(-h, radius, segments, up: false);
        return b.Finish("cone");
    }

    /// <summary>A plane of <paramref name="width"/> (x) by <paramref name="depth"/> (z) in y = 0, facing +Y, in <paramref name="subdivisions"/> squares per side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        int n = subdivisions + 1;
        var b = new Builder(n * n, subdivisions * subdivisions * 6);
        for (int iz = 0; iz < n; iz++)
        {
            for (int ix = 0; ix < n; ix++)
            {
                float u = (float)ix / subdivisions;
                float v = (float)iz / subdivisions;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int iz = 0; iz < subdivisions; iz++)
        {
            for (int ix = 0; ix < subdivisions; ix++)
            {
                int i = (iz * n) + ix;
                b.Quad(i, i + 1, i + n + 1, i + n);
            }
        }
        return b.Finish("plane");
    }

    /// <summary>A square of side 1 in the XY plane facing -Z (towards a camera looking along +Z), for sprites and labels.</summary>
    public static Mesh Quad()
    {
        var b = new Builder(4, 6);
        Vector3 n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0f, 0f));
        int i1 = b.Add(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1f, 0f));
        int i2 = b.Add(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1f, 1f));
        int i3 = b.Add(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0f, 1f));
        b.Quad(i0, i1, i2, i3);
        return b.Finish("quad");
    }

    /// <summary>A torus lying in the XZ plane: ring <paramref name="radius"/> to the tube's centre, <paramref name="tubeRadius"/> of the tube.</summary>
    public static Mesh Torus(float radius = 0.4f, float tubeRadius = 0.1f, int segments = 24, int sides = 12)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var b = new Builder((segments + 1) * (sides + 1), segments * sides * 6);
        for (int s = 0; s <= segments; s++)
        {
            float u = 2f * MathF.PI * s / segments;
            var ring = new Vector3(MathF.Cos(u), 0f, MathF.Sin(u));
            for (int t = 0; t <= sides; t++)
            {
                float v = 2f * MathF.PI * t / sides;
                Vector3 n = (ring * MathF.Cos(v)) + new Vector3(0f, MathF.Sin(v), 0f);
                b.Add((ring * radius) + (n * tubeRadius), n, new Vector2((float)s / segments, (float)t / sides));
            }
        }
        for (int s = 0; s < segments; s++)
        {
            for (int t = 0; t < sides; t++)
            {
                int i = (s * (sides + 1)) + t;
                b.Quad(i, i + 1, i + sides + 2, i + sides + 1);
            }
        }
        return b.Finish("torus");
    }

    /// <summary>
    /// One mesh made of <paramref name="parts"/>, each placed by its matrix: every sub-mesh of every
    /// part becomes a sub-mesh of the result, in order (a part of one sub-mesh gives one), so that a
    /// renderer draws each part with its own material slot. Normals follow the placement (a part
    /// without normals gets smooth ones first), a mirroring placement keeps the faces outward, and
    /// texture coordinates and colours carry over (zero and white where a part has none). Blend
    /// shapes are joined by name: a shape moves the vertices of the parts that have it and leaves
    /// the others where they are. Throws when the parts hold more than <see cref="Mesh.MaxVertices"/>
    /// vertices together.
    /// </summary>
    public static Mesh Combine(string name, IReadOnlyList<MeshPart> parts)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Count == 0)
        {
            throw new ArgumentException($"Composite mesh '{name}' has no parts.", nameof(parts));
        }
        int total = 0;
        bool anyUvs = false;
        bool anyColors = false;
        var shapeNames = new List<string>();
        var shapeHasNormals = new List<bool>();
        for (int p = 0; p < parts.Count; p++)
        {
            Mesh mesh = parts[p].Mesh ?? throw new ArgumentException($"Part {p} of composite mesh '{name}' has no mesh.", nameof(parts));
            total += mesh.Vertices.Length;
            anyUvs |= mesh.Uvs.Length > 0;
            anyColors |= mesh.Colors.Length > 0;
            foreach (BlendShape shape in mesh.BlendShapes)
            {
                int at = shapeNames.IndexOf(shape.Name);
                if (at < 0)
                {
                    shapeNames.Add(shape.Name);
                    shapeHasNormals.Add(shape.DeltaNormals.Length > 0);
                }
                else
                {
                    shapeHasNormals[at] |= shape.DeltaNormals.Length > 0;
                }
            }
        }
        if (total > Mesh.MaxVertices)
        {
            throw new ArgumentException($"Composite mesh '{name}' would have {total} vertices; at most {Mesh.MaxVertices} are drawable in one mesh (split it into several renderers).", nameof(parts));
        }

        var positions = new Vector3[total];
        var normals = new Vector3[total];
        var uvs = anyUvs ? new Vector2[total] : Array.Empty<Vector2>();
        var colors = anyColors ? new Mathematics.Color[total] : Array.Empty<Mathematics.Color>();
        var shapeDeltas = new Vector3[shapeNames.Count][];
        var shapeNormals = new Vector3[shapeNames.Count][];
        for (int k = 0; k < shapeNames.Count; k++)
        {
            shapeDeltas[k] = new Vector3[total];
            shapeNormals[k] = shapeHasNormals[k] ? new Vector3[total] : Array.Empty<Vector3>();
        }
        var lists = new List<int[]>();
        int first = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            (Mesh mesh, Matrix4x4 placement) = parts[p];
            if (!Matrix4x4.Invert(placement, out Matrix4x4 inverse))
            {
                throw new ArgumentException($"Part {p} ('{mesh.Name}') of composite mesh '{name}' is placed with a matrix that flattens it.", nameof(parts));
            }
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            Vector3[] source = mesh.Vertices;
            Vector3[] sourceNormals = mesh.Normals.Length == source.Length ? mesh.Normals : SmoothNormalsOf(mesh);
            for (int i = 0; i < source.Length; i++)
            {
                positions[first + i] = Vector3.Transform(source[i], placement);
                Vector3 n = Vector3.TransformNormal(sourceNormals[i], normalMatrix);
                normals[first + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                if (anyUvs)
                {
                    uvs[first + i] = mesh.Uvs.Length == source.Length ? mesh.Uvs[i] : Vector2.Zero;
                }
                if (anyColors)
                {
                    colors[first + i] = mesh.Colors.Length == source.Length ? mesh.Colors[i] : Mathematics.Color.White;
                }
            }
            foreach (BlendShape shape in mesh.BlendShapes)
            {
                int k = shapeNames.IndexOf(shape.Name);
                for (int i = 0; i < shape.DeltaVertices.Length && i < source.Length; i++)
                {
                    shapeDeltas[k][first + i] = Vector3.TransformNormal(shape.DeltaVertices[i], placement);
                }
                for (int i = 0; i < shape.DeltaNormals.Length && i < source.Length && shapeNormals[k].Length > 0; i++)
                {
                    shapeNormals[k][first + i] = Vector3.TransformNormal(shape.DeltaNormals[i], normalMatrix);
                }
            }
            // A mirroring placement turns every face inside out: swap two corners to turn them back.
            bool mirrored = placement.GetDeterminant() < 0f;
            for (int sm = 0; sm < mesh.SubMeshCount; sm++)
            {
                ReadOnlySpan<int> triangles = mesh.GetSubMeshTriangles(sm);
                var list = new int[triangles.Length];
                for (int t = 0; t + 2 < triangles.Length; t += 3)
                {
                    list[t] = first + triangles[t];
                    list[t + 1] = first + triangles[mirrored ? t + 2 : t + 1];
                    list[t + 2] = first + triangles[mirrored ? t + 1 : t + 2];
                }
                lists.Add(list);
            }
            first += source.Length;
        }
        var combined = new Mesh(name) { Vertices = positions, Normals = normals, Uvs = uvs, Colors = colors };
        combined.SetSubMeshes(lists);
        for (int k = 0; k < shapeNames.Count; k++)
        {
            combined.BlendShapes.Add(new BlendShape(shapeNames[k], shapeDeltas[k], shapeNormals[k]));
        }
        combined.Validate();
        return combined;
    }

    private static Vector3[] SmoothNormalsOf(Mesh mesh)
    {
        var copy = new Mesh(mesh.Name) { Vertices = mesh.Vertices, Triangles = mesh.Triangles };
        copy.RecalculateNormals();
        return copy.Normals;
    }

    private static Vector3 OnSphere(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    private static Vector3 SlantNormal(float phi, float radius, float height) =>
        Vector3.Normalize(new Vector3(MathF.Cos(phi) * height, radius, MathF.Sin(phi) * height));

    /// <summary>
    /// Collects vertices and triangles. Triangles may be given in either order: <see cref="Finish"/>
    /// turns each so that its front face agrees with its vertices' normals, which keeps the winding
    /// rule in one place.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions;
        private readonly List<Vector3> _normals;
        private readonly List<Vector2> _uvs;
        private readonly List<int> _triangles;

        public Builder(int vertices, int indices)
        {
            _positions = new List<Vector3>(vertices);
            _normals = new List<Vector3>(vertices);
            _uvs = new List<Vector2>(vertices);
            _triangles = new List<int>(indices);
        }

        public int Count => _positions.Count;

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Bands between rows of <paramref name="segments"/> + 1 vertices; the first and last rows are poles (one triangle per segment there).</summary>
        public void LatitudeBands(int firstRow, int lastRow, int segments)
        {
            int stride = segments + 1;
            for (int r = firstRow; r < lastRow; r++)
            {
                for (int s = 0; s < segments; s++)
                {
                    int a = (r * stride) + s;
                    int b = a + 1;
                    int c = a + stride + 1;
                    int d = a + stride;
                    if (r == firstRow)
                    {
                        Triangle(a, c, d);
                    }
                    else if (r == lastRow - 1)
                    {
                        Triangle(a, b, d);
                    }
                    else
                    {
                        Quad(a, b, c, d);
                    }
                }
            }
        }

        /// <summary>A flat disc at height <paramref name="y"/> facing up or down.</summary>
        public void Cap(float y, float radius, int segments, bool up)
        {
            Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            int first = Count;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                float x = MathF.Cos(phi);
                float z = MathF.Sin(phi);
                Add(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + (x * 0.5f), 0.5f + (z * 0.5f)));
            }
            for (int s = 0; s < segments; s++)
            {
                Triangle(centre, first + s, first + s + 1);
            }
        }

        public Mesh Finish(string name)
        {
            Vector3[] positions = _positions.ToArray();
            Vector3[] normals = _normals.ToArray();
            int[] triangles = _triangles.ToArray();
            for (int t = 0; t < triangles.Length; t += 3)
            {
                int a = triangles[t];
                int b = triangles[t + 1];
                int c = triangles[t + 2];
                Vector3 face = Mesh.FaceNormal(positions[a], positions[b], positions[c]);
                if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
                {
                    triangles[t + 1] = c;
                    triangles[t + 2] = b;
                }
            }
            var mesh = new Mesh(name)
            {
                Vertices = positions,
                Normals = normals,
                Uvs = _uvs.ToArray(),
                Triangles = triangles,
            };
            return mesh;
        }
    }
}
