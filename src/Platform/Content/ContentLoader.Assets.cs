/*
 * Turns the references found in content files into data assets, materials, meshes, textures and
 * sprites. Each Load method looks in a cache held by the loader first, then reads the file and
 * stores the result, so later requests get the same shared object. Materials are read a whole file
 * at a time, and meshes can be built from other meshes, which makes LoadMesh recursive. JSON
 * values become typed ones through ConvertValue and SetMembers. Failures are ContentExceptions: a
 * bad reference is reported at the place that made it (fromFile, fromPath), a bad value at its own
 * JSON path inside the file being read.
 */
using System.Numerics;
using System.Text.Json;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Platform.Content;

public sealed partial class ContentLoader
{
    /// <summary>
    /// The position of a name here is cast straight to ShaderPropertyKind, so the order must match
    /// the values of that enum: "texture" is found at index 4 and becomes (ShaderPropertyKind)4.
    /// Reordering or inserting a name changes what existing files mean.
    /// </summary>
    private static readonly string[] s_kinds = { "color", "vector", "float", "range", "texture" };

    /// <summary>The data asset in a file: <c>{"type": "Name", "fields": {...}}</c>, or just the fields when the wanted type is itself a registered asset.</summary>
    internal object LoadAsset(string path, Type wanted, string fromFile, string fromPath)
    {
        // The normalized path is the cache key, so references that normalize to the same path
        // share one asset.
        string file = Normalize(path, fromFile, fromPath);
        if (_assets.TryGetValue(file, out object? cached))
        {
            // The asset may have been loaded first for a field of another type, so a cache hit is
            // checked against the type wanted this time. A mismatch is reported at the reference,
            // since the asset file itself was read without trouble.
            return wanted.IsInstanceOfType(cached)
                ? cached
                : throw new ContentException(fromFile, fromPath, $"wrong value type: '{file}' holds a {cached.GetType().Name}, not a {wanted.Name}");
        }
        JsonElement root = ReadFile(file, fromFile, fromPath);
        ExpectObject(root, file, "$");
        Type type = wanted;
        JsonElement fields = root;
        string fieldsPath = "$";
        // Both keys must be there for the named form. With just one of them the root is taken as
        // the plain fields of the wanted type, and "type" or "fields" is then treated as a field
        // name.
        if (root.TryGetProperty("type", out JsonElement typeName) && root.TryGetProperty("fields", out JsonElement f))
        {
            CheckKeys(root, file, "$", "type", "fields");
            Type? named = Types.Find(AsString(typeName, file, "$.type"), out string? problem);
            if (named is null || !Types.IsAsset(named))
            {
                throw new ContentException(file, "$.type", $"unknown data asset type: {problem ?? $"'{named!.Name}' is not a data asset"}");
            }
            // The named type may be a subtype of the wanted one, so a field declared with a base
            // type or an interface can be filled with any registered asset type that fits it.
            if (!wanted.IsAssignableFrom(named))
            {
                throw new ContentException(fromFile, fromPath, $"wrong value type: '{file}' holds a {named.Name}, not a {wanted.Name}");
            }
            type = named;
            fields = f;
            fieldsPath = "$.fields";
        }
        else if (!Types.IsAsset(wanted))
        {
            throw new ContentException(file, "$", $"{wanted.Name} is not a registered data asset type (name the type: {{\"type\": ..., \"fields\": ...}})");
        }
        // nonPublic lets an asset type keep its parameterless constructor private.
        object asset = Activator.CreateInstance(type, nonPublic: true)!;
        // Cached before its fields are read, so that assets referring to each other meet the same object.
        _assets[file] = asset;
        try
        {
            SetMembers(asset, fields, new BuildContext(null, file, isScene: false, new List<string>()), fieldsPath);
        }
        catch
        {
            // The early cache entry has to go when the fields fail, or the next request would be
            // handed this partly filled object instead of the error.
            _assets.Remove(file);
            throw;
        }
        return asset;
    }

    /// <summary>"file.json#Name": every material of the file is read the first time one of them is asked for.</summary>
    internal Material LoadMaterial(string reference, string fromFile, string fromPath)
    {
        int hash = reference.IndexOf('#', StringComparison.Ordinal);
        // IndexOf gives -1 without a '#' and 0 when the file part is empty; a '#' in last place
        // means an empty name. The split is at the first '#', so "a.json#B#C" gives the file
        // "a.json" and the name "B#C".
        if (hash <= 0 || hash == reference.Length - 1)
        {
            throw new ContentException(fromFile, fromPath, $"a material is named \"materials/file.json#Name\", not \"{reference}\"");
        }
        string file = Normalize(reference[..hash], fromFile, fromPath);
        string name = reference[(hash + 1)..];
        // Once a file is known its materials are all in the cache, so asking it for a name it
        // lacks fails below without reading the file again.
        if (!_materialFiles.Contains(file))
        {
            ReadMaterials(file, fromFile, fromPath);
        }
        return _materials.TryGetValue(file + "#" + name, out Material? m)
            ? m
            : throw new ContentException(fromFile, fromPath, $"dangling reference: '{file}' has no material '{name}'");
    }

    /// <summary>
    /// Builds the materials in a local dictionary and moves them to the shared cache after the last
    /// one has succeeded. An exception part way therefore leaves neither materials of this file nor
    /// the mark that it was read.
    /// </summary>
    private void ReadMaterials(string file, string fromFile, string fromPath)
    {
        JsonElement root = ReadFile(file, fromFile, fromPath);
        ExpectObject(root, file, "$");
        CheckKeys(root, file, "$", "materials");
        if (!root.TryGetProperty("materials", out JsonElement entries))
        {
            throw new ContentException(file, "$", "a materials file has a \"materials\" object");
        }
        ExpectObject(entries, file, "$.materials");
        var ctx = new BuildContext(null, file, isScene: false, new List<string>());
        var read = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (JsonProperty entry in entries.EnumerateObject())
        {
            string path = $"$.materials.{entry.Name}";
            ExpectObject(entry.Value, file, path);
            CheckKeys(entry.Value, file, path, "shader", "properties");
            string shader = entry.Value.TryGetProperty("shader", out JsonElement s) ? AsString(s, file, path + ".shader") : StandardShaders.Lit;
            var material = new Material(entry.Name, shader);
            if (entry.Value.TryGetProperty("properties", out JsonElement props))
            {
                ExpectObject(props, file, path + ".properties");
                foreach (JsonProperty p in props.EnumerateObject())
                {
                    SetMaterialProperty(material, p.Name, p.Value, ctx, $"{path}.properties.{p.Name}");
                }
            }
            // Assigned by index rather than with Add, so when a name occurs twice in the file the
            // later entry replaces the earlier one.
            read[entry.Name] = material;
        }
        // Only a file read without error becomes known: a broken one fails again next time.
        foreach ((string name, Material m) in read)
        {
            _materials[file + "#" + name] = m;
        }
        _materialFiles.Add(file);
    }

    /// <summary>
    /// Sets one property from either of two forms. A bare value takes its kind from the property
    /// the shader already has under that name. An object with "kind" states the kind itself: it
    /// must agree with an existing property, or else it declares a new one. An object without
    /// "kind" counts as a bare value and goes to ConvertValue as it is.
    /// </summary>
    private void SetMaterialProperty(Material material, string name, JsonElement v, BuildContext ctx, string path)
    {
        JsonElement value = v;
        int index = material.IndexOf(name);
        ShaderPropertyKind kind;
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("kind", out JsonElement k))
        {
            CheckKeys(v, ctx.File, path, "kind", "value", "min", "max");
            string kindName = AsString(k, ctx.File, path + ".kind");
            int ki = Array.IndexOf(s_kinds, kindName);
            if (ki < 0)
            {
                throw new ContentException(ctx.File, path + ".kind", $"unknown enum name '{kindName}' of property kinds (one of {string.Join(", ", s_kinds)})");
            }
            kind = (ShaderPropertyKind)ki;
            if (index >= 0 && material.Properties[index].Kind != kind)
            {
                throw new ContentException(ctx.File, path + ".kind", $"shader '{material.ShaderName}' declares '{name}' as {material.Properties[index].Kind}, not {kind}");
            }
            if (index < 0)
            {
                // The limits are read when the property is being declared, with 0 to 1 as the
                // default range; for a property the material already has, its existing declaration
                // stands.
                float min = v.TryGetProperty("min", out JsonElement mn) ? (float)ConvertValue(mn, typeof(float), ctx, path + ".min")! : 0f;
                float max = v.TryGetProperty("max", out JsonElement mx) ? (float)ConvertValue(mx, typeof(float), ctx, path + ".max")! : 1f;
                material.DeclareProperty(new ShaderProperty(name, kind, min, max));
            }
            // A declaration may come without a value: the property then exists on the material and
            // nothing is assigned to it here.
            if (!v.TryGetProperty("value", out value))
            {
                return;
            }
            // From here on the value is the nested one, so a conversion error must point at it and
            // not at the object around it.
            path += ".value";
        }
        else if (index >= 0)
        {
            kind = material.Properties[index].Kind;
        }
        else
        {
            throw new ContentException(ctx.File, path, $"unknown field '{name}': shader '{material.ShaderName}' has no such property (declare it: {{\"kind\": \"float\", \"value\": ...}})");
        }
        switch (kind)
        {
            case ShaderPropertyKind.Color:
                material.SetColor(name, (Color)ConvertValue(value, typeof(Color), ctx, path)!);
                break;
            case ShaderPropertyKind.Vector:
                material.SetVector(name, (Vector4)ConvertValue(value, typeof(Vector4), ctx, path)!);
                break;
            case ShaderPropertyKind.Texture:
                // A texture is the one kind that may convert to null; the other cases need a
                // value.
                material.SetTexture(name, (Texture?)ConvertValue(value, typeof(Texture), ctx, path));
                break;
            // Float and range properties both hold a single number and share this case.
            default:
                material.SetFloat(name, (float)ConvertValue(value, typeof(float), ctx, path)!);
                break;
        }
    }

    /// <summary>
    /// Resolves a primitive's name or a .json mesh file. The result is cached under the reference
    /// as written and shared by whoever asks for it, so code that wants to change a mesh must work
    /// on a copy, as ReadComposite does through CopyOf.
    /// </summary>
    internal Mesh LoadMesh(string reference, string fromFile, string fromPath)
    {
        if (_meshes.TryGetValue(reference, out Mesh? cached))
        {
            return cached;
        }
        Mesh? mesh = MeshPrimitives.Create(reference);
        if (mesh is null)
        {
            if (!reference.EndsWith(".json", StringComparison.Ordinal))
            {
                throw new ContentException(fromFile, fromPath, $"unknown mesh '{reference}' (a primitive: {string.Join(", ", MeshPrimitives.Names)}; or a mesh data file)");
            }
            string file = Normalize(reference, fromFile, fromPath);
            // Catches cycles among composites. If a.json has b.json as a part and b.json has
            // a.json, the inner request finds no cached mesh, because a.json is cached after it is
            // complete; Add then returns false and the load stops instead of recursing without
            // end.
            if (!_meshesLoading.Add(file))
            {
                throw new ContentException(fromFile, fromPath, $"mesh '{file}' is made of itself (through its parts)");
            }
            try
            {
                mesh = ReadMeshData(file, ReadFile(file, fromFile, fromPath));
            }
            finally
            {
                // Runs on failure too; otherwise a file that failed once would be reported as made
                // of itself on the next attempt.
                _meshesLoading.Remove(file);
            }
        }
        _meshes[reference] = mesh;
        return mesh;
    }

    /// <summary>
    /// Reads one mesh file in either of its forms, vertex lists or parts. Blend shapes come after
    /// that, because their offsets are counted against the finished vertices, which for a composite
    /// are those of all its parts together.
    /// </summary>
    private Mesh ReadMeshData(string file, JsonElement root)
    {
        ExpectObject(root, file, "$");
        CheckKeys(root, file, "$", "name", "vertices", "normals", "uvs", "colors", "triangles", "submeshes", "blendShapes", "parts");
        var ctx = new BuildContext(null, file, isScene: false, new List<string>());
        string meshName = root.TryGetProperty("name", out JsonElement n) ? AsString(n, file, "$.name") : Path.GetFileNameWithoutExtension(file);
        Mesh mesh = root.TryGetProperty("parts", out JsonElement parts)
            ? ReadComposite(meshName, root, parts, ctx)
            : ReadVertexData(meshName, root, ctx);
        if (root.TryGetProperty("blendShapes", out JsonElement shapes))
        {
            AddBlendShapes(mesh, shapes, ctx, "$.blendShapes");
        }
        try
        {
            // Covers the composite form and the blend shapes just added; ReadVertexData has
            // already validated its mesh once, before those existed.
            mesh.Validate();
        }
        catch (InvalidOperationException ex)
        {
            throw new ContentException(file, "$", ex.Message, ex);
        }
        return mesh;
    }

    private Mesh ReadVertexData(string name, JsonElement root, BuildContext ctx)
    {
        string file = ctx.File;
        bool hasTriangles = root.TryGetProperty("triangles", out JsonElement triangles);
        bool hasSubMeshes = root.TryGetProperty("submeshes", out JsonElement subMeshes);
        // The two flags are equal exactly when both keys are present or both are missing, so one
        // comparison rejects both mistakes.
        if (hasTriangles == hasSubMeshes)
        {
            throw new ContentException(file, "$", "a mesh data file needs either \"triangles\" (one sub-mesh) or \"submeshes\" (a list of triangle lists), not both and not neither");
        }
        var mesh = new Mesh(name);
        try
        {
            mesh.Vertices = Required<Vector3[]>(root, "vertices", ctx);
            if (hasTriangles)
            {
                mesh.Triangles = (int[])ConvertValue(triangles, typeof(int[]), ctx, "$.triangles")!;
            }
            else
            {
                ExpectArray(subMeshes, file, "$.submeshes");
                var lists = (int[][])ConvertValue(subMeshes, typeof(int[][]), ctx, "$.submeshes")!;
                if (lists.Length == 0)
                {
                    throw new ContentException(file, "$.submeshes", "a mesh needs at least one sub-mesh");
                }
                for (int i = 0; i < lists.Length; i++)
                {
                    // Checked here so that the error can name the list at fault: lists of 6 and 4
                    // indices fail at $.submeshes[1], as 4 % 3 is 1. An empty list passes this
                    // test.
                    if (lists[i].Length % 3 != 0)
                    {
                        throw new ContentException(file, $"$.submeshes[{i}]", $"{lists[i].Length} triangle indices, not a multiple of 3");
                    }
                }
                mesh.SetSubMeshes(lists);
            }
        }
        catch (ArgumentException ex)
        {
            // Turns an ArgumentException raised while the mesh is being filled into a load error
            // that names the file. The ContentExceptions thrown inside the block are not
            // ArgumentExceptions and pass through with their more exact path.
            throw new ContentException(file, "$", ex.Message, ex);
        }
        if (root.TryGetProperty("uvs", out JsonElement uvs))
        {
            mesh.Uvs = (Vector2[])ConvertValue(uvs, typeof(Vector2[]), ctx, "$.uvs")!;
        }
        if (root.TryGetProperty("colors", out JsonElement colors))
        {
            mesh.Colors = (Color[])ConvertValue(colors, typeof(Color[]), ctx, "$.colors")!;
        }
        if (root.TryGetProperty("normals", out JsonElement normals))
        {
            mesh.Normals = (Vector3[])ConvertValue(normals, typeof(Vector3[]), ctx, "$.normals")!;
        }
        try
        {
            // Validation comes before the normals are worked out from the triangles, so bad data
            // is reported as an error of this file first.
            mesh.Validate();
        }
        catch (InvalidOperationException ex)
        {
            throw new ContentException(file, "$", ex.Message, ex);
        }
        // Missing normals and an empty "normals" list are treated alike: both are calculated.
        if (mesh.Normals.Length == 0)
        {
            mesh.RecalculateNormals();
        }
        return mesh;
    }

    // A composite: each part a primitive or another mesh file, placed, one sub-mesh per part.
    private Mesh ReadComposite(string name, JsonElement root, JsonElement parts, BuildContext ctx)
    {
        string file = ctx.File;
        // ReadMeshData accepts these keys because both forms share one key list, so the composite
        // form has to turn them away itself.
        foreach (string key in new[] { "vertices", "normals", "uvs", "colors", "triangles", "submeshes" })
        {
            if (root.TryGetProperty(key, out _))
            {
                throw new ContentException(file, "$." + key, "a mesh made of \"parts\" takes its vertices and triangles from them");
            }
        }
        ExpectArray(parts, file, "$.parts");
        var placed = new List<MeshPart>();
        int i = 0;
        foreach (JsonElement part in parts.EnumerateArray())
        {
            string at = $"$.parts[{i++}]";
            ExpectObject(part, file, at);
            CheckKeys(part, file, at, "mesh", "position", "rotation", "scale", "blendShapes");
            if (!part.TryGetProperty("mesh", out JsonElement reference))
            {
                throw new ContentException(file, at, "a part needs \"mesh\" (a primitive's name or a mesh data file)");
            }
            // Goes back through LoadMesh, so a part may itself be a composite file, and a file
            // used by several parts under the same reference is read once. This file and the
            // part's path are passed on as the place to blame for a bad reference.
            Mesh mesh = LoadMesh(AsString(reference, file, at + ".mesh"), file, at + ".mesh");
            if (part.TryGetProperty("blendShapes", out JsonElement shapes))
            {
                // The loaded mesh is the cached one; adding shapes to it directly would give them
                // to every other user of that mesh.
                mesh = CopyOf(mesh);
                AddBlendShapes(mesh, shapes, ctx, at + ".blendShapes");
            }
            Vector3 position = part.TryGetProperty("position", out JsonElement p) ? (Vector3)ConvertValue(p, typeof(Vector3), ctx, at + ".position")! : Vector3.Zero;
            Quaternion rotation = part.TryGetProperty("rotation", out JsonElement r) ? (Quaternion)ConvertValue(r, typeof(Quaternion), ctx, at + ".rotation")! : Quaternion.Identity;
            Vector3 scale = Vector3.One;
            if (part.TryGetProperty("scale", out JsonElement sc))
            {
                // A single number scales evenly: 2 becomes (2, 2, 2). Otherwise the value is read
                // as a vector.
                scale = sc.ValueKind == JsonValueKind.Number
                    ? new Vector3((float)ConvertValue(sc, typeof(float), ctx, at + ".scale")!)
                    : (Vector3)ConvertValue(sc, typeof(Vector3), ctx, at + ".scale")!;
            }
            placed.Add(MeshPart.Placed(mesh, position, rotation, scale));
        }
        if (placed.Count == 0)
        {
            throw new ContentException(file, "$.parts", "a composite mesh needs at least one part");
        }
        try
        {
            return MeshPrimitives.Combine(name, placed);
        }
        catch (ArgumentException ex)
        {
            throw new ContentException(file, "$.parts", ex.Message, ex);
        }
    }

    /// <summary>
    /// Reads a key at the root of a mesh file. A missing key is reported at "$", since there is no
    /// value to point to; a value of the wrong form is reported at its own path, such as
    /// $.vertices.
    /// </summary>
    private T Required<T>(JsonElement root, string key, BuildContext ctx) =>
        root.TryGetProperty(key, out JsonElement e)
            ? (T)ConvertValue(e, typeof(T), ctx, "$." + key)!
            : throw new ContentException(ctx.File, "$", $"a mesh data file needs \"{key}\"");

    /// <summary>
    /// Copies the vertex arrays and triangle lists, so that changes to the copy do not reach the
    /// source. The blend shape list is a new one holding the same entries: shapes can be added to
    /// the copy, but an entry's offset arrays are still shared with the source.
    /// </summary>
    private static Mesh CopyOf(Mesh source)
    {
        var mesh = new Mesh(source.Name)
        {
            Vertices = (Vector3[])source.Vertices.Clone(),
            Normals = (Vector3[])source.Normals.Clone(),
            Uvs = (Vector2[])source.Uvs.Clone(),
            Colors = (Color[])source.Colors.Clone(),
        };
        var lists = new int[source.SubMeshCount][];
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i] = source.GetSubMeshTriangles(i).ToArray();
        }
        mesh.SetSubMeshes(lists);
        mesh.BlendShapes.AddRange(source.BlendShapes);
        return mesh;
    }

    // A copy of the mesh with morph targets added to it (the shared mesh stays as it is).
    private Mesh WithBlendShapes(Mesh source, JsonElement shapes, BuildContext ctx, string path)
    {
        Mesh mesh = CopyOf(source);
        AddBlendShapes(mesh, shapes, ctx, path);
        return mesh;
    }

    // Each shape either lists its offsets ("deltaVertices", optional "deltaNormals") or is made
    // from the vertices: scaled about the origin and moved, so that generated primitives and
    // composites can squash, sag or bulge.
    private void AddBlendShapes(Mesh mesh, JsonElement shapes, BuildContext ctx, string path)
    {
        ExpectArray(shapes, ctx.File, path);
        int i = 0;
        foreach (JsonElement s in shapes.EnumerateArray())
        {
            string at = $"{path}[{i++}]";
            ExpectObject(s, ctx.File, at);
            CheckKeys(s, ctx.File, at, "name", "deltaVertices", "deltaNormals", "scale", "offset");
            // An unnamed shape is numbered by the shapes the mesh already has, including those
            // carried over by a copy: with two present it becomes "Shape2".
            string name = s.TryGetProperty("name", out JsonElement n) ? AsString(n, ctx.File, at + ".name") : $"Shape{mesh.BlendShapes.Count}";
            if (mesh.BlendShapes.Exists(b => b.Name == name))
            {
                throw new ContentException(ctx.File, at + ".name", $"mesh '{mesh.Name}' already has a blend shape named '{name}'");
            }
            if (s.TryGetProperty("deltaVertices", out JsonElement dv))
            {
                if (s.TryGetProperty("scale", out _) || s.TryGetProperty("offset", out _))
                {
                    throw new ContentException(ctx.File, at, "a blend shape lists \"deltaVertices\" or is made by \"scale\" and \"offset\", not both");
                }
                var deltas = (Vector3[])ConvertValue(dv, typeof(Vector3[]), ctx, at + ".deltaVertices")!;
                Vector3[]? dn = s.TryGetProperty("deltaNormals", out JsonElement d) ? (Vector3[])ConvertValue(d, typeof(Vector3[]), ctx, at + ".deltaNormals")! : null;
                // Offsets are matched to vertices by index, so both lists need exactly one entry
                // per vertex.
                if (deltas.Length != mesh.Vertices.Length || (dn is not null && dn.Length != mesh.Vertices.Length))
                {
                    throw new ContentException(ctx.File, at, $"blend shape '{name}' has {deltas.Length} offsets{(dn is null ? "" : $" and {dn.Length} normal offsets")} for {mesh.Vertices.Length} vertices");
                }
                mesh.BlendShapes.Add(new BlendShape(name, deltas, dn));
                continue;
            }
            // Shapes with "deltaVertices" have already moved on to the next entry, so normal
            // offsets found here have no vertex offsets to go with.
            if (s.TryGetProperty("deltaNormals", out _))
            {
                throw new ContentException(ctx.File, at + ".deltaNormals", "normal offsets go with \"deltaVertices\"");
            }
            Vector3 scale = s.TryGetProperty("scale", out JsonElement sc) ? (Vector3)ConvertValue(sc, typeof(Vector3), ctx, at + ".scale")! : Vector3.One;
            Vector3 offset = s.TryGetProperty("offset", out JsonElement of) ? (Vector3)ConvertValue(of, typeof(Vector3), ctx, at + ".offset")! : Vector3.Zero;
            var made = new Vector3[mesh.Vertices.Length];
            for (int v = 0; v < made.Length; v++)
            {
                Vector3 p = mesh.Vertices[v];
                // A blend shape stores the difference from the base vertex, not the target
                // position, hence the subtraction. With scale (1, 0.5, 1) and offset (0, 0.1, 0),
                // the vertex (1, 2, 0) moves to (1, 1.1, 0), which is stored as (0, -0.9, 0).
                made[v] = (p * scale) + offset - p;
            }
            mesh.BlendShapes.Add(new BlendShape(name, made));
        }
    }

    /// <summary>
    /// Generated textures sit in the same dictionary under plain names, so the lookup by the
    /// reference as written finds them as well as files loaded before. A name that is neither there
    /// nor a .png is an error, and its message lists the generated ones.
    /// </summary>
    internal Texture LoadTexture(string reference, string fromFile, string fromPath)
    {
        if (_textures.TryGetValue(reference, out Texture? t))
        {
            return t;
        }
        if (!reference.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ContentException(fromFile, fromPath, $"unknown texture '{reference}' (a generated one: {string.Join(", ", _textures.Keys.Where(k => !k.Contains('/')))}; or a .png file)");
        }
        string file = Normalize(reference, fromFile, fromPath);
        string full = Root.Resolve(file);
        if (!File.Exists(full))
        {
            throw new ContentException(fromFile, fromPath, $"missing file '{file}'");
        }
        t = Texture.FromFile(Path.GetFileNameWithoutExtension(file), full);
        // Stored after the file has loaded, so a missing or unreadable file is tried again on the
        // next request.
        _textures[reference] = t;
        return t;
    }

    internal Sprite LoadSprite(string reference, string fromFile, string fromPath)
    {
        if (_sprites.TryGetValue(reference, out Sprite? s))
        {
            return s;
        }
        // LoadTexture makes the same check, but doing it here first lets the message speak of
        // sprites and list the generated ones.
        if (!reference.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ContentException(fromFile, fromPath, $"unknown sprite '{reference}' (a generated one: {string.Join(", ", _sprites.Keys.Where(k => !k.Contains('/')))}; or a .png file)");
        }
        // The image comes from the texture cache, so a sprite and a material that use the same
        // reference share one texture; the sprite covers the whole of it and takes its name.
        Texture texture = LoadTexture(reference, fromFile, fromPath);
        s = Sprite.Whole(texture.Name, texture);
        _sprites[reference] = s;
        return s;
    }
}
