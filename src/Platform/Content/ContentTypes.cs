using System.Reflection;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Content;

/// <summary>
/// The component and data-asset types content files may create, by name (the short type name, or
/// the full name when two registered types share a short one). Nothing else can be created from a
/// file: a type name that is not registered is a load error, so content never chooses an arbitrary
/// .NET type. Higher layers register their assemblies or single types at start-up. Register before
/// loading; reading is safe from one thread at a time.
/// </summary>
public sealed class ContentTypes
{
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly HashSet<Type> _assets = new();

    /// <summary>A registry with the engine layer's own components and data assets.</summary>
    public static ContentTypes WithPlatform()
    {
        var types = new ContentTypes();
        types.RegisterAssembly(typeof(Engine).Assembly);
        types.RegisterAsset(typeof(AnimatorController));
        return types;
    }

    /// <summary>
    /// Registers every concrete public component type of <paramref name="assembly"/> that has a
    /// parameterless constructor, and every class marked <see cref="DataAssetAttribute"/>.
    /// </summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (Type t in assembly.GetExportedTypes())
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition)
            {
                continue;
            }
            if (typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            {
                RegisterComponent(t);
            }
            else if (t.IsDefined(typeof(DataAssetAttribute), inherit: false))
            {
                RegisterAsset(t);
            }
        }
    }

    /// <summary>Registers one component type.</summary>
    public void RegisterComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }
        Add(type);
    }

    /// <summary>Registers one component type.</summary>
    public void RegisterComponent<T>() where T : Component, new() => RegisterComponent(typeof(T));

    /// <summary>Registers a data-asset type (a plain class with a parameterless constructor, read by field names).</summary>
    public void RegisterAsset(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || typeof(Component).IsAssignableFrom(type) || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.FullName} cannot be a data asset: it needs to be a concrete class with a parameterless constructor.", nameof(type));
        }
        _assets.Add(type);
        Add(type);
    }

    /// <summary>Registers a data-asset type.</summary>
    public void RegisterAsset<T>() where T : class, new() => RegisterAsset(typeof(T));

    /// <summary>True when <paramref name="type"/> was registered as a data asset.</summary>
    public bool IsAsset(Type type) => _assets.Contains(type);

    /// <summary>True when <paramref name="type"/> was registered (component or asset).</summary>
    public bool IsRegistered(Type type) => type.FullName is { } n && _byFullName.TryGetValue(n, out Type? t) && t == type;

    /// <summary>
    /// The registered type of that name, or null with <paramref name="problem"/> saying why (unknown,
    /// or a short name two registered types share).
    /// </summary>
    public Type? Find(string name, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(name);
        problem = null;
        if (_byFullName.TryGetValue(name, out Type? full))
        {
            return full;
        }
        if (_byShortName.TryGetValue(name, out List<Type>? list))
        {
            if (list.Count == 1)
            {
                return list[0];
            }
            problem = $"'{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}; use the full name";
            return null;
        }
        problem = $"unknown type '{name}' (not registered)";
        return null;
    }

    private void Add(Type type)
    {
        string full = type.FullName ?? type.Name;
        if (_byFullName.ContainsKey(full))
        {
            return;
        }
        _byFullName.Add(full, type);
        if (!_byShortName.TryGetValue(type.Name, out List<Type>? list))
        {
            list = new List<Type>();
            _byShortName.Add(type.Name, list);
        }
        list.Add(type);
    }
}
