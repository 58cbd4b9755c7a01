namespace Snowdrift.Platform.Serialization;

/// <summary>
/// One object of a stored list: its insertion-ordered field map (a dictionary from text to
/// object) with the two counters the dictionary writes beside its pairs.
/// </summary>
/// <remarks>
/// The field list is kept, not copied: it must not change while the map is being written. A
/// map built once per immutable object can be kept with it and written again and again.
/// Values may be a <see cref="string"/>, <see cref="long"/>, <see cref="int"/>,
/// <see cref="bool"/>, <see cref="double"/>, <see cref="float"/> or null; texts that are the
/// same object (<see cref="object.ReferenceEquals"/>) are stored once and referred to again,
/// as the platform serializer does, so equal texts that are distinct objects cost their full
/// length each time.
/// </remarks>
public sealed class NrbfFieldMap
{
    /// <summary>Creates a map from its fields in insertion order and its dictionary counters.</summary>
    /// <param name="fields">Keys (unique, non-null) and values, in insertion order.</param>
    /// <param name="version">The dictionary's modification counter (one per add for a map filled by adds).</param>
    /// <param name="hashSize">The dictionary's bucket count; 0 only for a dictionary never added to.</param>
    public NrbfFieldMap(IReadOnlyList<KeyValuePair<string, object?>> fields, int version, int hashSize)
    {
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentOutOfRangeException.ThrowIfNegative(hashSize);
        Fields = fields;
        Version = version;
        HashSize = hashSize;
    }

    /// <summary>The fields in insertion order.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Fields { get; }

    /// <summary>The dictionary's modification counter.</summary>
    public int Version { get; }

    /// <summary>The dictionary's bucket count.</summary>
    public int HashSize { get; }

    /// <summary>
    /// The map of a dictionary that started empty and received exactly these fields by
    /// successive adds: version = number of fields, hash size by the dictionary's growth.
    /// </summary>
    public static NrbfFieldMap FilledByAdds(IReadOnlyList<KeyValuePair<string, object?>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return new NrbfFieldMap(fields, fields.Count, CollectionGrowth.DictionaryHashSizeAfterAdds(fields.Count));
    }
}
