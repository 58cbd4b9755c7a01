namespace Snowdrift.Platform.Serialization;

/// <summary>
/// Writes the binary object-graph format (the record format Microsoft publishes as [MS-NRBF])
/// for the two graphs the product stores, byte for byte as the platform serializer writes them.
/// </summary>
/// <remarks>
/// The platform serializer is a reflection-driven general writer; this one knows its two graph
/// shapes and writes them from cached type-name bytes into a reused buffer. It reproduces the
/// serializer's choices that show in the bytes: breadth-first order, one object-id counter that
/// also advances when an object already written is met again (except right after meeting the
/// same object), negative ids for the key/value pairs written inside their arrays, texts stored
/// once per object identity, "class with id" records for layouts already written, and runs of
/// nulls. Not thread-safe; one instance per user. A result is a view into the writer's buffer:
/// it stays valid until the next call on the same writer.
/// </remarks>
public sealed class NrbfWriter
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberPrimitiveTyped = 8;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeObject = 2;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypeClass = 4;
    private const byte ArrayTypeSingle = 0;

    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveDouble = 6;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveInt64 = 9;
    private const byte PrimitiveSingle = 11;

    // The root is the first object met and the item class's library the second, always.
    private const int RootId = 1;
    private const int LibraryId = 2;

    private static readonly byte[] s_header = Blob(b =>
    {
        b.WriteByte(SerializedStreamHeader);
        b.WriteInt32(RootId);
        b.WriteInt32(-1);
        b.WriteInt32(1);
        b.WriteInt32(0);
    });

    private static readonly byte[] s_dictionaryLayoutWithPairs = DictionaryLayout(withPairs: true);
    private static readonly byte[] s_dictionaryLayoutWithoutPairs = DictionaryLayout(withPairs: false);

    private static readonly byte[] s_comparerLayout = Blob(b =>
    {
        b.WriteLengthPrefixedString(NrbfNames.ComparerType);
        b.WriteInt32(0);
    });

    private static readonly byte[] s_pairArrayElementType = Blob(b =>
    {
        b.WriteByte(BinaryTypeSystemClass);
        b.WriteLengthPrefixedString(NrbfNames.PairType);
    });

    private static readonly byte[] s_pairLayout = Blob(b =>
    {
        b.WriteLengthPrefixedString(NrbfNames.PairType);
        b.WriteInt32(2);
        b.WriteLengthPrefixedString(NrbfNames.KeyMember);
        b.WriteLengthPrefixedString(NrbfNames.ValueMember);
        b.WriteByte(BinaryTypeString);
        b.WriteByte(BinaryTypeObject);
    });

    // Stands for the one comparer object that every dictionary shares.
    private static readonly object s_comparer = new();

    private readonly NrbfBuffer _buffer = new(4096);
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly List<(NrbfFieldMap Map, int Id)> _queue = [];
    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);

    private int _nextId;
    private object? _previous;
    private int _previousId;

    private NrbfClassName _cachedClass;
    private byte[] _libraryName = [];
    private byte[] _listLayout = [];
    private byte[] _itemArrayElementType = [];
    private byte[] _itemLayout = [];

    /// <summary>
    /// The stream of one text alone (header, string record with id 1, end record), as the
    /// installation id file holds it.
    /// </summary>
    public ReadOnlyMemory<byte> WriteSingleString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _buffer.Clear();
        _buffer.WriteBytes(s_header);
        _buffer.WriteByte(BinaryObjectString);
        _buffer.WriteInt32(RootId);
        _buffer.WriteLengthPrefixedString(value);
        _buffer.WriteByte(MessageEnd);
        return _buffer.WrittenMemory;
    }

    /// <summary>
    /// The stream of a generic list of items of <see cref="NrbfFieldMapList.ItemClass"/>, each
    /// holding a dictionary from text to object in its one member "_fields".
    /// </summary>
    /// <exception cref="ArgumentException">
    /// An item is null, a key is null or repeated within a map, a map has pairs but a hash size
    /// of 0, the capacity is below the item count, or a value is of a type the format here does
    /// not hold; the message names the item and key.
    /// </exception>
    public ReadOnlyMemory<byte> WriteFieldMapList(NrbfFieldMapList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        try
        {
            WriteGraph(list);
            return _buffer.WrittenMemory;
        }
        finally
        {
            // Drop references to the caller's objects: the writer may live long.
            _ids.Clear();
            _queue.Clear();
            _keys.Clear();
            _previous = null;
        }
    }

    private void WriteGraph(NrbfFieldMapList list)
    {
        IReadOnlyList<NrbfFieldMap> items = list.Items;
        int count = items.Count;
        if (list.Capacity < count)
        {
            throw new ArgumentException($"The capacity ({list.Capacity}) is below the number of items ({count}).", nameof(list));
        }
        CacheClass(list.ItemClass);
        _buffer.Clear();
        _nextId = RootId;
        _previous = null;

        _buffer.WriteBytes(s_header);
        NewId();
        NewId();
        _buffer.WriteByte(BinaryLibrary);
        _buffer.WriteInt32(LibraryId);
        _buffer.WriteBytes(_libraryName);

        _buffer.WriteByte(SystemClassWithMembersAndTypes);
        _buffer.WriteInt32(RootId);
        _buffer.WriteBytes(_listLayout);
        int arrayId = NewId();
        WriteReference(arrayId);
        _buffer.WriteInt32(count);
        _buffer.WriteInt32(list.Version);

        _buffer.WriteByte(BinaryArray);
        _buffer.WriteInt32(arrayId);
        _buffer.WriteByte(ArrayTypeSingle);
        _buffer.WriteInt32(1);
        _buffer.WriteInt32(list.Capacity);
        _buffer.WriteBytes(_itemArrayElementType);
        for (int i = 0; i < count; i++)
        {
            NrbfFieldMap map = items[i] ?? throw new ArgumentException($"Item {i} of the list is null.", nameof(list));
            int id = GetId(map, out bool isNew);
            if (isNew)
            {
                _queue.Add((map, id));
            }
            WriteReference(id);
        }
        WriteNulls(list.Capacity - count);

        WriteItems();
        WriteDictionaries();
        _buffer.WriteByte(MessageEnd);
    }

    private void WriteItems()
    {
        int layoutId = 0;
        for (int i = 0; i < _queue.Count; i++)
        {
            (NrbfFieldMap map, int id) = _queue[i];
            if (layoutId == 0)
            {
                _buffer.WriteByte(ClassWithMembersAndTypes);
                _buffer.WriteInt32(id);
                _buffer.WriteBytes(_itemLayout);
                layoutId = id;
            }
            else
            {
                WriteClassWithId(id, layoutId);
            }
            int dictionaryId = NewId();
            WriteReference(dictionaryId);
            _queue[i] = (map, dictionaryId);
        }
    }

    private void WriteDictionaries()
    {
        // Like the platform serializer, only the first layout written under a type name is
        // ever referred to again: a dictionary without pairs has one member less, and every
        // dictionary whose layout differs from the first one's is written in full.
        int layoutId = 0;
        bool layoutWithPairs = false;
        int comparerId = 0;
        int queued = _queue.Count;
        for (int i = 0; i < queued; i++)
        {
            (NrbfFieldMap map, int id) = _queue[i];
            CheckMap(map, i);
            bool withPairs = map.Fields.Count > 0 || map.HashSize > 0;
            if (layoutId != 0 && layoutWithPairs == withPairs)
            {
                WriteClassWithId(id, layoutId);
            }
            else
            {
                _buffer.WriteByte(SystemClassWithMembersAndTypes);
                _buffer.WriteInt32(id);
                _buffer.WriteBytes(withPairs ? s_dictionaryLayoutWithPairs : s_dictionaryLayoutWithoutPairs);
                if (layoutId == 0)
                {
                    layoutId = id;
                    layoutWithPairs = withPairs;
                }
            }
            _buffer.WriteInt32(map.Version);
            int metComparer = GetId(s_comparer, out bool comparerIsNew);
            if (comparerIsNew)
            {
                comparerId = metComparer;
            }
            WriteReference(metComparer);
            _buffer.WriteInt32(map.HashSize);
            if (withPairs)
            {
                int pairsId = NewId();
                WriteReference(pairsId);
                _queue.Add((map, pairsId));
            }
        }
        if (comparerId != 0)
        {
            _buffer.WriteByte(SystemClassWithMembersAndTypes);
            _buffer.WriteInt32(comparerId);
            _buffer.WriteBytes(s_comparerLayout);
        }
        int pairLayoutId = 0;
        for (int i = queued; i < _queue.Count; i++)
        {
            (NrbfFieldMap map, int id) = _queue[i];
            IReadOnlyList<KeyValuePair<string, object?>> fields = map.Fields;
            _buffer.WriteByte(BinaryArray);
            _buffer.WriteInt32(id);
            _buffer.WriteByte(ArrayTypeSingle);
            _buffer.WriteInt32(1);
            _buffer.WriteInt32(fields.Count);
            _buffer.WriteBytes(s_pairArrayElementType);
            for (int j = 0; j < fields.Count; j++)
            {
                // A pair is a value type inside its array: it takes a negative id of its own.
                int pairId = -_nextId++;
                if (pairLayoutId == 0)
                {
                    _buffer.WriteByte(SystemClassWithMembersAndTypes);
                    _buffer.WriteInt32(pairId);
                    _buffer.WriteBytes(s_pairLayout);
                    pairLayoutId = pairId;
                }
                else
                {
                    WriteClassWithId(pairId, pairLayoutId);
                }
                KeyValuePair<string, object?> field = fields[j];
                WriteString(field.Key);
                WriteValue(field.Key, field.Value);
            }
        }
    }

    private void CheckMap(NrbfFieldMap map, int index)
    {
        IReadOnlyList<KeyValuePair<string, object?>> fields = map.Fields;
        if (fields.Count > 0 && map.HashSize == 0)
        {
            // The platform reader would silently drop every pair of such a dictionary.
            throw new ArgumentException($"Item {index} has {fields.Count} fields but a hash size of 0.");
        }
        _keys.Clear();
        for (int j = 0; j < fields.Count; j++)
        {
            string key = fields[j].Key ?? throw new ArgumentException($"Field {j} of item {index} has a null key.");
            if (!_keys.Add(key))
            {
                throw new ArgumentException($"Item {index} holds the key \"{key}\" twice.");
            }
        }
    }

    private void WriteValue(string key, object? value)
    {
        switch (value)
        {
            case null:
                _buffer.WriteByte(ObjectNull);
                break;
            case string text:
                WriteString(text);
                break;
            case long number:
                WritePrimitiveHeader(PrimitiveInt64);
                _buffer.WriteInt64(number);
                break;
            case bool flag:
                WritePrimitiveHeader(PrimitiveBoolean);
                _buffer.WriteByte(flag ? (byte)1 : (byte)0);
                break;
            case int number:
                WritePrimitiveHeader(PrimitiveInt32);
                _buffer.WriteInt32(number);
                break;
            case double number:
                WritePrimitiveHeader(PrimitiveDouble);
                _buffer.WriteDouble(number);
                break;
            case float number:
                WritePrimitiveHeader(PrimitiveSingle);
                _buffer.WriteSingle(number);
                break;
            default:
                throw new ArgumentException(
                    $"The value of \"{key}\" is of type {value.GetType()}, which the stored list does not hold: use a text, a 64-bit or 32-bit integer, a boolean, a float or null.");
        }
    }

    private void WritePrimitiveHeader(byte primitiveType)
    {
        _buffer.WriteByte(MemberPrimitiveTyped);
        _buffer.WriteByte(primitiveType);
    }

    private void WriteString(string text)
    {
        int id = GetId(text, out bool isNew);
        if (isNew)
        {
            _buffer.WriteByte(BinaryObjectString);
            _buffer.WriteInt32(id);
            _buffer.WriteLengthPrefixedString(text);
        }
        else
        {
            WriteReference(id);
        }
    }

    private void WriteReference(int id)
    {
        _buffer.WriteByte(MemberReference);
        _buffer.WriteInt32(id);
    }

    private void WriteClassWithId(int id, int layoutId)
    {
        _buffer.WriteByte(ClassWithId);
        _buffer.WriteInt32(id);
        _buffer.WriteInt32(layoutId);
    }

    private void WriteNulls(int count)
    {
        if (count == 1)
        {
            _buffer.WriteByte(ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            _buffer.WriteByte(ObjectNullMultiple256);
            _buffer.WriteByte((byte)count);
        }
        else if (count >= 256)
        {
            _buffer.WriteByte(ObjectNullMultiple);
            _buffer.WriteInt32(count);
        }
    }

    // An object met for the first time and never again (the list, arrays, dictionaries).
    private int NewId()
    {
        _previous = null;
        return _nextId++;
    }

    // The platform serializer's id rule for reference objects: meeting the object met just
    // before costs nothing; any other meeting advances the counter, new object or not.
    private int GetId(object value, out bool isNew)
    {
        if (ReferenceEquals(value, _previous))
        {
            isNew = false;
            return _previousId;
        }
        if (_ids.TryGetValue(value, out int id))
        {
            isNew = false;
        }
        else
        {
            id = _nextId;
            _ids.Add(value, id);
            isNew = true;
        }
        _nextId++;
        _previous = value;
        _previousId = id;
        return id;
    }

    private void CacheClass(NrbfClassName itemClass)
    {
        if (_cachedClass == itemClass)
        {
            return;
        }
        _libraryName = Blob(b => b.WriteLengthPrefixedString(itemClass.LibraryName));
        _listLayout = Blob(b =>
        {
            b.WriteLengthPrefixedString(NrbfNames.ListType(itemClass));
            b.WriteInt32(3);
            b.WriteLengthPrefixedString(NrbfNames.ItemsMember);
            b.WriteLengthPrefixedString(NrbfNames.SizeMember);
            b.WriteLengthPrefixedString(NrbfNames.VersionMember);
            b.WriteByte(BinaryTypeClass);
            b.WriteByte(BinaryTypePrimitive);
            b.WriteByte(BinaryTypePrimitive);
            b.WriteLengthPrefixedString(NrbfNames.ArrayType(itemClass));
            b.WriteInt32(LibraryId);
            b.WriteByte(PrimitiveInt32);
            b.WriteByte(PrimitiveInt32);
        });
        _itemArrayElementType = Blob(b =>
        {
            b.WriteByte(BinaryTypeClass);
            b.WriteLengthPrefixedString(itemClass.TypeName);
            b.WriteInt32(LibraryId);
        });
        _itemLayout = Blob(b =>
        {
            b.WriteLengthPrefixedString(itemClass.TypeName);
            b.WriteInt32(1);
            b.WriteLengthPrefixedString(NrbfFieldMapList.FieldsMemberName);
            b.WriteByte(BinaryTypeSystemClass);
            b.WriteLengthPrefixedString(NrbfNames.DictionaryType);
            b.WriteInt32(LibraryId);
        });
        _cachedClass = itemClass;
    }

    private static byte[] DictionaryLayout(bool withPairs)
    {
        return Blob(b =>
        {
            b.WriteLengthPrefixedString(NrbfNames.DictionaryType);
            b.WriteInt32(withPairs ? 4 : 3);
            b.WriteLengthPrefixedString(NrbfNames.DictionaryVersionMember);
            b.WriteLengthPrefixedString(NrbfNames.ComparerMember);
            b.WriteLengthPrefixedString(NrbfNames.HashSizeMember);
            if (withPairs)
            {
                b.WriteLengthPrefixedString(NrbfNames.PairsMember);
            }
            b.WriteByte(BinaryTypePrimitive);
            b.WriteByte(BinaryTypeSystemClass);
            b.WriteByte(BinaryTypePrimitive);
            if (withPairs)
            {
                b.WriteByte(BinaryTypeSystemClass);
            }
            b.WriteByte(PrimitiveInt32);
            b.WriteLengthPrefixedString(NrbfNames.ComparerType);
            b.WriteByte(PrimitiveInt32);
            if (withPairs)
            {
                b.WriteLengthPrefixedString(NrbfNames.PairArrayType);
            }
        });
    }

    private static byte[] Blob(Action<NrbfBuffer> write)
    {
        var buffer = new NrbfBuffer(256);
        write(buffer);
        return buffer.ToArray();
    }
}
