/*
 * Holds the type and member names of the stored list, dictionary, comparer and pairs, and builds
 * the names that depend on the item class. The reader compares decoded names with these character
 * by character, so one changed space or comma makes it refuse the file.
 */
namespace Snowdrift.Platform.Serialization;

/// <summary>The platform type names that the stored graph carries, spelled as the platform serializer writes them.</summary>
internal static class NrbfNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    /// <summary>
    /// The reader matches only this simple name for a type's own library, so the version is not
    /// compared there.
    /// </summary>
    public const string CoreLibraryName = "mscorlib";

    public const string StringArgument = "[System.String, " + CoreLibrary + "]";
    public const string ObjectArgument = "[System.Object, " + CoreLibrary + "]";

    public const string ListDefinition = "System.Collections.Generic.List`1";
    /// <summary>
    /// A bare comma parts the two bracketed arguments, while a comma and a space part type from
    /// library inside each.
    /// </summary>
    public const string DictionaryType = "System.Collections.Generic.Dictionary`2[" + StringArgument + "," + ObjectArgument + "]";
    public const string ComparerType = "System.Collections.Generic.GenericEqualityComparer`1[" + StringArgument + "]";
    public const string PairType = "System.Collections.Generic.KeyValuePair`2[" + StringArgument + "," + ObjectArgument + "]";
    public const string PairArrayType = PairType + "[]";

    public const string ItemsMember = "_items";
    public const string SizeMember = "_size";
    public const string VersionMember = "_version";
    public const string DictionaryVersionMember = "Version";
    public const string ComparerMember = "Comparer";
    public const string HashSizeMember = "HashSize";
    public const string PairsMember = "KeyValuePairs";
    public const string KeyMember = "key";
    public const string ValueMember = "value";

    public static string ListType(NrbfClassName itemClass) => $"{ListDefinition}[[{itemClass.TypeName}, {itemClass.LibraryName}]]";

    /// <summary>
    /// For My.Lib.Item this gives My.Lib.Item[]; the library is compared separately.
    /// </summary>
    public static string ArrayType(NrbfClassName itemClass) => itemClass.TypeName + "[]";
}
