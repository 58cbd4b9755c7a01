/*
 * Converts JSON values into .NET values and writes them to members by name. SetMembers pairs each
 * JSON property with a member found by FindMember, has ConvertValue produce a value of that
 * member's type and assigns it by reflection. ConvertValue chooses mainly by the declared type and
 * calls itself or SetMembers for arrays, lists, dictionaries and nested data. Objects with a
 * reference key go to ConvertReference, which loads other content or finds an object in the tree
 * being built. Errors found here become a ContentException whose path grows with the nesting.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Drawing;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Color = Snowdrift.Platform.Mathematics.Color;

namespace Snowdrift.Platform.Content;

public sealed partial class ContentLoader
{
    /// <summary>
    /// Static, since the members of a type do not change between loaders. A failed lookup is kept
    /// too, as null.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> s_members = new();
    /// <summary>
    /// An object with one of these keys is a reference; they are tried in this order.
    /// ConvertReference needs a case for each, because a key without one would land in its default
    /// branch and be read as a sprite.
    /// </summary>
    private static readonly string[] s_referenceKeys = { "ref", "template", "asset", "material", "mesh", "texture", "sprite" };

    /// <summary>Sets the members named in <paramref name="fields"/> on <paramref name="target"/>.</summary>
    private void SetMembers(object target, JsonElement fields, BuildContext ctx, string path)
    {
        ExpectObject(fields, ctx.File, path);
        // The run-time type is used, so members of a derived class are found although the target
        // comes in as object.
        Type type = target.GetType();
        // Members the JSON does not name keep their value. A name given twice is set twice, and
        // the last one stays.
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            string at = $"{path}.{p.Name}";
            MemberInfo member = FindMember(type, p.Name)
                ?? throw new ContentException(ctx.File, at, $"unknown field '{p.Name}' of {type.Name}");
            Type memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            // Converted outside the try, as conversion errors already name their path.
            object? value = ConvertValue(p.Value, memberType, ctx, at);
            try
            {
                // A field is written directly, while a property runs its setter, which can throw
                // and then comes back wrapped in a TargetInvocationException.
                if (member is FieldInfo field)
                {
                    field.SetValue(target, value);
                }
                else
                {
                    ((PropertyInfo)member).SetValue(target, value);
                }
            }
            catch (TargetInvocationException ex)
            {
                throw new ContentException(ctx.File, at, $"{type.Name}.{p.Name} refused the value: {ex.InnerException?.Message}", ex);
            }
        }
    }

    /// <summary>
    /// A field (public or private) or a property with a setter of that exact name, on the type or
    /// a base class below the engine's own <see cref="Component"/>; the most derived one wins.
    /// </summary>
    internal static MemberInfo? FindMember(Type type, string name) => s_members.GetOrAdd((type, name), static key =>
    {
        // DeclaredOnly makes the loop look at one class at a time. The most derived member wins
        // that way, and private fields of base classes are reached, which a lookup on the derived
        // type would not return.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Stopping at Component keeps its own members out of reach of the JSON; stopping at object
        // ends the walk for plain data classes.
        for (Type? t = key.Item1; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            FieldInfo? f = t.GetField(key.Item2, flags);
            // A readonly, const or delegate field is passed over and the search goes on, so a
            // usable member of that name in a base class can still be found.
            if (f is not null && !f.IsInitOnly && !f.IsLiteral && !typeof(Delegate).IsAssignableFrom(f.FieldType))
            {
                return f;
            }
            PropertyInfo? p = t.GetProperty(key.Item2, flags);
            // Indexers are left out because they need arguments. A private setter is enough.
            if (p is not null && p.GetIndexParameters().Length == 0 && p.GetSetMethod(nonPublic: true) is not null && !typeof(Delegate).IsAssignableFrom(p.PropertyType))
            {
                return p;
            }
        }
        return null;
    });

    /// <summary>Converts a JSON value into <paramref name="type"/>; errors name the file and path.</summary>
    internal object? ConvertValue(JsonElement v, Type type, BuildContext ctx, string path)
    {
        // For int?, 5 is converted as an int, and reflection can assign the boxed int to the
        // nullable member.
        Type? inner = Nullable.GetUnderlyingType(type);
        if (inner is not null)
        {
            return v.ValueKind == JsonValueKind.Null ? null : ConvertValue(v, inner, ctx, path);
        }
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null clears a text, a list or another reference, but a plain value type cannot hold
            // it.
            if (type.IsValueType)
            {
                throw Wrong(ctx, path, type, v);
            }
            return null;
        }
        if (type == typeof(string))
        {
            // Nothing is turned into text on the way: 5 for a string member is an error, "5" is
            // not.
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Wrong(ctx, path, type, v);
        }
        if (type == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Wrong(ctx, path, type, v),
            };
        }
        if (type.IsEnum)
        {
            return ConvertEnum(v, type, ctx, path);
        }
        // Char and the native integers are primitive as well, but ConvertNumber has no entry for
        // them and refuses them.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ConvertNumber(v, type, ctx, path);
        }
        if (type == typeof(Color))
        {
            return ConvertColor(v, ctx, path);
        }
        if (type == typeof(Vector2))
        {
            // Floats has already checked the length, so the elements can be indexed without a
            // test; the branches below rely on the same.
            float[] f = Floats(v, 2, 2, type, ctx, path);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            float[] f = Floats(v, 3, 3, type, ctx, path);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            float[] f = Floats(v, 4, 4, type, ctx, path);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            float[] f = Floats(v, 3, 4, type, ctx, path);
            // Three numbers are Euler angles, four are x, y, z and w. The four are normalised,
            // since a rotation needs unit length: (0, 0, 0, 2) becomes (0, 0, 0, 1).
            return f.Length == 3 ? MathEx.FromEuler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (type == typeof(RectangleF))
        {
            float[] f = Floats(v, 4, 4, type, ctx, path);
            // The order is x, y, width, height.
            return new RectangleF(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(LayerMask))
        {
            return ConvertLayerMask(v, ctx, path);
        }
        if (type == typeof(Curve))
        {
            return ConvertCurve(v, ctx, path);
        }
        if (type == typeof(Keyframe))
        {
            return ConvertKey(v, ctx, path);
        }
        // Tested ahead of collections and plain data, so a reference key wins over them. A
        // dictionary or a nested data class therefore cannot use these names for its own entries.
        if (v.ValueKind == JsonValueKind.Object && ReferenceKey(v) is { } key)
        {
            return ConvertReference(v, key, type, ctx, path);
        }
        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Wrong(ctx, path, type, v);
            }
            // An empty JSON array gives an array of length 0, not null.
            var array = Array.CreateInstance(element, v.GetArrayLength());
            int i = 0;
            foreach (JsonElement item in v.EnumerateArray())
            {
                array.SetValue(ConvertValue(item, element, ctx, $"{path}[{i}]"), i);
                i++;
            }
            return array;
        }
        // Matches List<T> itself. An array given for a member declared as an interface, such as
        // IList<T>, ends in the error at the bottom.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Wrong(ctx, path, type, v);
            }
            // The element type is known only at run time, so items are added through the
            // non-generic IList.
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (JsonElement item in v.EnumerateArray())
            {
                list.Add(ConvertValue(item, element, ctx, $"{path}[{i++}]"));
            }
            return list;
        }
        // Text keys only, because JSON property names are text.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            Type element = type.GetGenericArguments()[1];
            if (v.ValueKind != JsonValueKind.Object)
            {
                throw Wrong(ctx, path, type, v);
            }
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (JsonProperty p in v.EnumerateObject())
            {
                // The indexer overwrites where Add would throw, so the last of two equal names
                // wins.
                dict[p.Name] = ConvertValue(p.Value, element, ctx, $"{path}.{p.Name}");
            }
            return dict;
        }
        // Has to stand before the plain data branch: a component or a material must come from the
        // tree or from other content, not be created here out of fields. A bare text given for a
        // Material ends here, and the message names the key to use.
        if (IsReferenceOnly(type))
        {
            throw new ContentException(ctx.File, path, $"wrong value type: a {type.Name} is given as a reference ({{\"{ExpectedReferenceKey(type)}\": ...}}), found {Describe(v)}");
        }
        if (v.ValueKind == JsonValueKind.Object && IsPlainData(type))
        {
            // The constructor may be private, and members missing from the JSON keep what it set.
            // A struct is boxed at this point, so SetMembers changes the very box that is returned
            // and not a copy.
            object instance = Activator.CreateInstance(type, nonPublic: true)!;
            SetMembers(instance, v, ctx, path);
            return instance;
        }
        // Reached by types with no JSON form here and by data classes given something other than
        // an object.
        throw Wrong(ctx, path, type, v);
    }

    /// <summary>
    /// The caller must have made sure that the value is an object, since TryGetProperty throws on
    /// other kinds. If two of the keys are present, the one earlier in the list decides.
    /// </summary>
    private static string? ReferenceKey(JsonElement v)
    {
        foreach (string k in s_referenceKeys)
        {
            if (v.TryGetProperty(k, out _))
            {
                return k;
            }
        }
        return null;
    }

    /// <summary>
    /// Scene types and templates count together with their subtypes, whereas Material, Mesh,
    /// Texture and Sprite must match exactly.
    /// </summary>
    private static bool IsReferenceOnly(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)
        || typeof(IObjectTemplate).IsAssignableFrom(t) || t == typeof(Material) || t == typeof(Mesh) || t == typeof(Texture) || t == typeof(Sprite);

    /// <summary>
    /// Used for the error text alone. What remains after the named types are the scene types, which
    /// are given by "ref".
    /// </summary>
    private static string ExpectedReferenceKey(Type t) =>
        t == typeof(Material) ? "material" : t == typeof(Mesh) ? "mesh" : t == typeof(Texture) ? "texture" : t == typeof(Sprite) ? "sprite"
        : typeof(IObjectTemplate).IsAssignableFrom(t) ? "template" : "ref";

    // A plain data class or struct of the engine or the game, read by field names: never an
    // interface, an abstract class, a delegate or a framework type, and always the declared type.
    private static bool IsPlainData(Type t) =>
        !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object)
        && t.Assembly != typeof(object).Assembly
        && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    /// <summary>
    /// Each case passes its own allowed keys to CheckKeys and tests the member's type before it
    /// loads, so a mismatch is reported without loading the content.
    /// </summary>
    private object? ConvertReference(JsonElement v, string key, Type type, BuildContext ctx, string path)
    {
        string at = $"{path}.{key}";
        string target = AsString(v.GetProperty(key), ctx.File, at);
        switch (key)
        {
            case "ref":
                CheckKeys(v, ctx.File, path, "ref", "component");
                return ResolveInFile(v, target, type, ctx, path);
            case "template":
                CheckKeys(v, ctx.File, path, "template");
                Expect(type, typeof(ContentTemplate), key, ctx, path);
                return LoadTemplate(target, ctx.File, at);
            case "asset":
                CheckKeys(v, ctx.File, path, "asset");
                // Scene types, templates, materials and the like have reference keys of their own,
                // and a struct member cannot hold an asset object.
                if (IsReferenceOnly(type) || type.IsValueType)
                {
                    throw new ContentException(ctx.File, path, $"wrong value type: expected a {type.Name}, found a data asset reference");
                }
                return LoadAsset(target, type, ctx.File, at);
            case "material":
                CheckKeys(v, ctx.File, path, "material");
                Expect(type, typeof(Material), key, ctx, path);
                return LoadMaterial(target, ctx.File, at);
            case "mesh":
                CheckKeys(v, ctx.File, path, "mesh", "blendShapes");
                Expect(type, typeof(Mesh), key, ctx, path);
                Mesh mesh = LoadMesh(target, ctx.File, at);
                // The loaded mesh is returned as it is unless the key is present.
                return v.TryGetProperty("blendShapes", out JsonElement shapes) ? WithBlendShapes(mesh, shapes, ctx, path + ".blendShapes") : mesh;
            case "texture":
                CheckKeys(v, ctx.File, path, "texture");
                Expect(type, typeof(Texture), key, ctx, path);
                return LoadTexture(target, ctx.File, at);
            // ReferenceKey returns only listed keys, so what is left here is "sprite".
            default:
                CheckKeys(v, ctx.File, path, "sprite");
                Expect(type, typeof(Sprite), key, ctx, path);
                return LoadSprite(target, ctx.File, at);
        }
    }

    /// <summary>
    /// Asks whether the member can hold the given type, so a member declared as a base class or an
    /// interface passes too.
    /// </summary>
    private static void Expect(Type wanted, Type given, string key, BuildContext ctx, string path)
    {
        if (!wanted.IsAssignableFrom(given))
        {
            throw new ContentException(ctx.File, path, $"wrong value type: expected a {wanted.Name}, found a {key} reference");
        }
    }

    private object ResolveInFile(JsonElement v, string target, Type type, BuildContext ctx, string path)
    {
        // Without an engine there is no tree to search, as in the contexts that Plan makes.
        if (ctx.Engine is null)
        {
            throw new ContentException(ctx.File, path, "references by path exist only inside scenes and object templates");
        }
        bool asTemplate = type == typeof(IObjectTemplate);
        // Refuses early a member that cannot hold something from the tree. IObjectTemplate,
        // SceneObject and Transform must match exactly, while a component may be of any subclass.
        if (!(asTemplate || type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)))
        {
            throw new ContentException(ctx.File, path, $"wrong value type: expected a {type.Name}, found a reference to an object");
        }
        // Component fields are set from the pending list, when the tree is complete, so the target
        // may be written after the object that refers to it.
        SceneObject obj = ctx.Find(target)
            ?? throw new ContentException(ctx.File, path + ".ref", $"dangling reference: no object at '{target}' in this file");
        Type? componentType = null;
        if (v.TryGetProperty("component", out JsonElement c))
        {
            componentType = ComponentType(AsString(c, ctx.File, path + ".component"), ctx.File, path + ".component");
        }
        if (asTemplate)
        {
            // A live object of the file used as the model of clones.
            return new SceneObjectTemplate(obj);
        }
        // Without "component" the object, or its transform below, is the answer itself. With it,
        // the search goes on to a component.
        if (type == typeof(SceneObject) && componentType is null)
        {
            return obj;
        }
        if (type == typeof(Transform) && componentType is null)
        {
            return obj.Transform;
        }
        // The JSON may ask for a narrower type than the member declares: for a member of a base
        // type, "component" can name the subclass to look for. Otherwise the member's own type is
        // sought.
        Type lookFor = componentType ?? type;
        if (!typeof(Component).IsAssignableFrom(lookFor))
        {
            throw new ContentException(ctx.File, path, $"wrong value type: expected a {type.Name}, found a reference to a {lookFor.Name}");
        }
        Component found = obj.GetComponent(lookFor)
            ?? throw new ContentException(ctx.File, path + ".ref", $"dangling reference: '{target}' has no {lookFor.Name}");
        // The type named in the JSON may have nothing to do with the member's type; testing here
        // gives an error with both names before reflection refuses the value.
        if (!type.IsInstanceOfType(found))
        {
            throw new ContentException(ctx.File, path, $"wrong value type: expected a {type.Name}, found a {found.GetType().Name}");
        }
        return found;
    }

    private static object ConvertEnum(JsonElement v, Type type, BuildContext ctx, string path)
    {
        string[] names = Enum.GetNames(type);
        if (v.ValueKind != JsonValueKind.String)
        {
            throw new ContentException(ctx.File, path, $"wrong value type: expected the name of a {type.Name} ({string.Join(", ", names)}), found {Describe(v)}");
        }
        string text = v.GetString()!;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Only a [Flags] enum may combine names: "A | B" with the values 1 and 2 gives 3. For
        // other enums the text stays whole, so "A | B" is sought as one name and fails.
        string[] parts = flags ? text.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : new[] { text };
        ulong bits = 0;
        foreach (string part in parts)
        {
            // Checked against the names because Enum.Parse alone would also accept a number such
            // as "3". The case of the letters must match.
            if (Array.IndexOf(names, part) < 0)
            {
                throw new ContentException(ctx.File, path, $"unknown enum name '{part}' of {type.Name} (one of {string.Join(", ", names)})");
            }
            bits |= Convert.ToUInt64(Enum.Parse(type, part), System.Globalization.CultureInfo.InvariantCulture);
        }
        // The names were collected as plain bits; ToObject turns them back into the enum, whatever
        // its underlying integer type.
        return Enum.ToObject(type, bits);
    }

    private static object ConvertNumber(JsonElement v, Type type, BuildContext ctx, string path)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw Wrong(ctx, path, type, v);
        }
        // Each entry boxes exactly the target type, which the (float) casts of the callers depend
        // on. What does not fit gives null: 300 for a byte, 1.5 for an int, or 1e39 for a float,
        // which IsFinite turns down. A zero is a boxed value and not null, so it passes the test
        // below.
        object? result = Type.GetTypeCode(type) switch
        {
            TypeCode.Single => v.TryGetSingle(out float f) && float.IsFinite(f) ? f : null,
            TypeCode.Double => v.TryGetDouble(out double d) && double.IsFinite(d) ? d : null,
            TypeCode.Decimal => v.TryGetDecimal(out decimal m) ? m : null,
            TypeCode.Int32 => v.TryGetInt32(out int i) ? i : null,
            TypeCode.Int64 => v.TryGetInt64(out long l) ? l : null,
            TypeCode.Int16 => v.TryGetInt16(out short s) ? s : null,
            TypeCode.Byte => v.TryGetByte(out byte b) ? b : null,
            TypeCode.UInt32 => v.TryGetUInt32(out uint u) ? u : null,
            TypeCode.UInt64 => v.TryGetUInt64(out ulong ul) ? ul : null,
            TypeCode.UInt16 => v.TryGetUInt16(out ushort us) ? us : null,
            TypeCode.SByte => v.TryGetSByte(out sbyte sb) ? sb : null,
            _ => null,
        };
        return result ?? throw new ContentException(ctx.File, path, $"wrong value type: {v.GetRawText()} is not a {TypeWord(type)}");
    }

    private static Color ConvertColor(JsonElement v, BuildContext ctx, string path)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            // Tested before FromHex so that a colour name or bare digits get a message that lists
            // the accepted forms.
            if (!s.StartsWith('#'))
            {
                throw new ContentException(ctx.File, path, $"wrong value type: a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a], found \"{s}\"");
            }
            try
            {
                return Color.FromHex(s);
            }
            catch (FormatException ex)
            {
                // Adds the file and path, which FromHex does not know.
                throw new ContentException(ctx.File, path, $"wrong value type: {ex.Message}", ex);
            }
        }
        float[] f = Floats(v, 3, 4, typeof(Color), ctx, path);
        // Alpha is 1 when it is left out: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private LayerMask ConvertLayerMask(JsonElement v, BuildContext ctx, string path)
    {
        switch (v.ValueKind)
        {
            // A bare number is the raw mask, but inside a list it is a layer: 3 gives
            // LayerMask(3), while [3] gives a mask with layer 3. A number that is no Int32 fails
            // the guard and falls to the default error.
            case JsonValueKind.Number when v.TryGetInt32(out int raw):
                return new LayerMask(raw);
            case JsonValueKind.String:
            {
                string s = v.GetString()!;
                // Both words are recognised only as the whole value, ahead of a layer of that
                // name. Inside a list they are looked up as layer names.
                if (s == "Everything")
                {
                    return LayerMask.Everything;
                }
                return s == "Nothing" ? LayerMask.Nothing : LayerMask.Of(LayerOf(v, ctx.File, path));
            }
            case JsonValueKind.Array:
            {
                // Starting from Nothing makes an empty list mean the same as "Nothing".
                LayerMask mask = LayerMask.Nothing;
                int i = 0;
                foreach (JsonElement item in v.EnumerateArray())
                {
                    mask = mask.With(LayerOf(item, ctx.File, $"{path}[{i++}]"));
                }
                return mask;
            }
            default:
                throw new ContentException(ctx.File, path, $"wrong value type: a layer mask is a layer name, a list of them, \"Everything\" or \"Nothing\", found {Describe(v)}");
        }
    }

    private static Curve ConvertCurve(JsonElement v, BuildContext ctx, string path)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            return Curve.Constant(v.GetSingle());
        }
        JsonElement keys = v;
        string keysPath = path;
        // The keys may come as a bare list or inside an object. From here on, keys and keysPath
        // hide the difference, and errors show the path as it was written.
        if (v.ValueKind == JsonValueKind.Object)
        {
            CheckKeys(v, ctx.File, path, "keys");
            if (!v.TryGetProperty("keys", out keys))
            {
                throw new ContentException(ctx.File, path, "a curve needs its \"keys\"");
            }
            keysPath = path + ".keys";
        }
        // Catches a "keys" entry that is no list as well as a curve given as text or a boolean.
        if (keys.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(ctx.File, keysPath, $"wrong value type: a curve is a list of keys [time, value, in, out], found {Describe(keys)}");
        }
        var list = new List<Keyframe>();
        int i = 0;
        foreach (JsonElement k in keys.EnumerateArray())
        {
            list.Add(ConvertKey(k, ctx, $"{keysPath}[{i++}]"));
        }
        return new Curve(list.ToArray());
    }

    private static Keyframe ConvertKey(JsonElement v, BuildContext ctx, string path)
    {
        if (v.ValueKind == JsonValueKind.Object)
        {
            CheckKeys(v, ctx.File, path, "time", "value", "in", "out");
            // In the object form a missing key counts as 0, time and value included.
            float Get(string name) => v.TryGetProperty(name, out JsonElement e) ? (float)ConvertNumber(e, typeof(float), ctx, $"{path}.{name}") : 0f;
            return new Keyframe(Get("time"), Get("value"), Get("in"), Get("out"));
        }
        // The array form needs time and value: [0, 1] leaves in and out at 0, and [0, 1, 2] sets
        // in to 2 and leaves out at 0.
        float[] f = Floats(v, 2, 4, typeof(Keyframe), ctx, path);
        return new Keyframe(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : 0f);
    }

    /// <summary>
    /// The result has between min and max elements, so callers index below min freely and test the
    /// length for the rest.
    /// </summary>
    private static float[] Floats(JsonElement v, int min, int max, Type type, BuildContext ctx, string path)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
        {
            string count = min == max ? $"{min}" : $"{min} to {max}";
            throw new ContentException(ctx.File, path, $"wrong value type: a {type.Name} is an array of {count} numbers, found {Describe(v)}");
        }
        var result = new float[v.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in v.EnumerateArray())
        {
            result[i] = (float)ConvertNumber(item, typeof(float), ctx, $"{path}[{i}]");
            i++;
        }
        return result;
    }

    /// <summary>
    /// Returns the exception without throwing it, so callers can write throw Wrong(...) inside an
    /// expression.
    /// </summary>
    private static ContentException Wrong(BuildContext ctx, string path, Type type, JsonElement v) =>
        new(ctx.File, path, $"wrong value type: expected {TypeWord(type)}, found {Describe(v)}");

    /// <summary>
    /// The integer types share one wording, which fits a fraction as well as a number out of range.
    /// </summary>
    private static string TypeWord(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Boolean => "a boolean",
        TypeCode.String => "a text",
        TypeCode.Single or TypeCode.Double or TypeCode.Decimal => "a number",
        TypeCode.Int32 or TypeCode.Int64 or TypeCode.Int16 or TypeCode.Byte or TypeCode.SByte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64 => "a whole number in range",
        _ => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) ? "an array" : $"a {t.Name}",
    };
}
