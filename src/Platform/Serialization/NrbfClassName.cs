namespace Snowdrift.Platform.Serialization;

/// <summary>
/// A serializable class as the binary object-graph format names it: the display name of its
/// library (assembly) and its full type name. Both are written into the file as they are.
/// </summary>
public readonly record struct NrbfClassName
{
    /// <summary>Creates the name.</summary>
    /// <param name="libraryName">The assembly display name, for example "My.Lib, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null".</param>
    /// <param name="typeName">The full type name with its namespace, for example "My.Lib.Item".</param>
    /// <exception cref="ArgumentException">Either name is null or empty.</exception>
    public NrbfClassName(string libraryName, string typeName)
    {
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        LibraryName = libraryName;
        TypeName = typeName;
    }

    /// <summary>The assembly display name.</summary>
    public string LibraryName { get; }

    /// <summary>The full type name.</summary>
    public string TypeName { get; }

    /// <summary>The name as "type, library".</summary>
    public override string ToString() => $"{TypeName}, {LibraryName}";
}
