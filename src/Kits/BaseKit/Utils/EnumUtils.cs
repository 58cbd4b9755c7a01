using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Kit.BaseKit.Utils;

/// <summary>
/// Custom text names of enumeration values (<see cref="EnumCustomStringName"/>). Thread-safe; the
/// names of each enumeration type are read once and kept.
/// </summary>
public static class EnumUtils
{
    private static readonly ConcurrentDictionary<Type, (Enum Value, string Name)[]> s_names = new();

    /// <summary>
    /// The custom name of <paramref name="enumValue"/>; a value without one gives its own name
    /// (as <see cref="Enum.ToString()"/> writes it).
    /// </summary>
    public static string GetEnumCustomStringName<T>(T enumValue)
        where T : struct, Enum
    {
        foreach ((Enum value, string name) in NamesOf(typeof(T)))
        {
            if (value.Equals(enumValue))
            {
                return name;
            }
        }
        return enumValue.ToString();
    }

    /// <summary>The value of <typeparamref name="T"/> whose custom name is <paramref name="customString"/> (exact comparison).</summary>
    /// <exception cref="ArgumentException">No value carries that custom name.</exception>
    public static T GetEnumFromCustomStringName<T>(string customString)
        where T : struct, Enum
    {
        Precondition.CheckNotNull(customString);
        foreach ((Enum value, string name) in NamesOf(typeof(T)))
        {
            if (string.Equals(name, customString, StringComparison.Ordinal))
            {
                return (T)value;
            }
        }
        throw new ArgumentException($"No value of {typeof(T).Name} carries the custom name \"{customString}\".", nameof(customString));
    }

    private static (Enum Value, string Name)[] NamesOf(Type type) => s_names.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (Field: f, Attribute: f.GetCustomAttribute<EnumCustomStringName>()))
            .Where(p => p.Attribute is not null)
            .Select(p => ((Enum)p.Field.GetValue(null)!, p.Attribute!.customName))
            .ToArray());
}
