using System.Runtime.Serialization;
using Snowdrift.Platform.Serialization;

namespace Snowdrift.Tests.Platform.Serialization;

/// <summary>
/// Builds one list twice, side by side: as real objects for the platform serializer and as the
/// model the hand-written writer takes.
/// </summary>
internal sealed class OracleGraph
{
    public static readonly NrbfClassName ItemClass = new(typeof(OracleEvent).Assembly.FullName!, typeof(OracleEvent).FullName!);

    private readonly List<OracleEvent> _real;
    private readonly List<NrbfFieldMap> _maps = [];

    public OracleGraph(int? capacity = null)
    {
        _real = capacity is int value ? new(value) : [];
    }

    public List<OracleEvent> Real => _real;

    public int Count => _real.Count;

    public NrbfFieldMapList Model => new(ItemClass, _maps, _maps.Count, _real.Capacity);

    /// <summary>Adds an item whose dictionary receives the fields by successive adds.</summary>
    public OracleGraph Add(params (string Key, object? Value)[] fields) => Add(fields, bucketCapacity: 0);

    /// <summary>Adds an item whose dictionary was created with room for <paramref name="bucketCapacity"/> entries.</summary>
    public OracleGraph Add((string Key, object? Value)[] fields, int bucketCapacity)
    {
        var dictionary = bucketCapacity > 0 ? new Dictionary<string, object?>(bucketCapacity) : [];
        var pairs = new List<KeyValuePair<string, object?>>();
        foreach ((string key, object? value) in fields)
        {
            dictionary.Add(key, value);
            pairs.Add(new(key, value));
        }
        _real.Add(new OracleEvent(dictionary));
        _maps.Add(new NrbfFieldMap(pairs, pairs.Count, HashSizeOf(dictionary)));
        return this;
    }

    /// <summary>Adds the item at <paramref name="index"/> once more (the same object).</summary>
    public OracleGraph Repeat(int index)
    {
        _real.Add(_real[index]);
        _maps.Add(_maps[index]);
        return this;
    }

#pragma warning disable SYSLIB0050, SYSLIB0051 // The dictionary's own account of what it stores.
    public static int HashSizeOf(Dictionary<string, object?> dictionary)
    {
        var info = new SerializationInfo(dictionary.GetType(), new FormatterConverter());
        dictionary.GetObjectData(info, default);
        return info.GetInt32("HashSize");
    }
#pragma warning restore SYSLIB0050, SYSLIB0051
}
