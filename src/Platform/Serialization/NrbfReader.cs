/*
 * Turns a binary object graph into either one text or a list of field maps, refusing whatever
 * departs from the expected shape. Both entry points first call Decode, which checks the header,
 * decodes all records and rejects trailing bytes. A list then goes through a ListShape made for
 * that one call, which walks from the list to its array, each item, each item's dictionary and its
 * pairs, checking type and member names before it reads values. Failures of the data end as
 * InvalidDataException, while wrong arguments checked at the entry points keep their own exception
 * types.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Text;

namespace Snowdrift.Platform.Serialization;

/// <summary>
/// Reads the two stored graphs back with the platform's safe decoder (no type is ever loaded or
/// instantiated from the file), checking every record against the expected shape.
/// </summary>
/// <remarks>
/// Anything else (another format, a cut-short or corrupted stream, other types, members or value
/// kinds, bytes after the end record) is refused with an <see cref="InvalidDataException"/>
/// that says what was found. Texts referred to several times in the file come back as one
/// string object, so that writing the result again gives the same bytes. Thread-safe (no state).
/// </remarks>
public static class NrbfReader
{
    /// <summary>Reads a stream that holds one text alone.</summary>
    /// <exception cref="InvalidDataException">The stream is anything but exactly one string record.</exception>
    public static string ReadSingleString(Stream stream)
    {
        // Checked before Decode, whose catch would turn an ArgumentNullException, being an
        // ArgumentException, into an InvalidDataException and blame the data for a caller's
        // mistake.
        ArgumentNullException.ThrowIfNull(stream);
        SerializationRecord root = Decode(stream, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records);
        if (root is not PrimitiveTypeRecord<string> text)
        {
            throw new InvalidDataException($"The stream holds a {root.RecordType} record where one text was expected.");
        }
        // A text root can still be accompanied by records that nothing refers to; a count of
        // exactly one rules them out.
        if (records.Count != 1)
        {
            throw new InvalidDataException($"The stream holds {records.Count} records where one text alone was expected.");
        }
        return text.Value;
    }

    /// <summary>
    /// Reads a stream that holds a generic list of items of <paramref name="itemClass"/>, each
    /// with the one member "_fields" holding a dictionary from text to object.
    /// </summary>
    /// <param name="stream">The stream.</param>
    /// <param name="itemClass">The class of the items.</param>
    /// <param name="maxSlots">
    /// The longest backing array accepted. A few bytes can declare millions of empty slots, and
    /// the decoder hands the array over whole, so a longer one is refused before it is made.
    /// </param>
    /// <exception cref="InvalidDataException">The stream does not hold exactly that graph, or its array is longer than <paramref name="maxSlots"/>.</exception>
    public static NrbfFieldMapList ReadFieldMapList(Stream stream, NrbfClassName itemClass, int maxSlots = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // A default NrbfClassName skips its constructor's checks and has null names, so it has to
        // be caught here.
        if (itemClass.TypeName is null)
        {
            throw new ArgumentException("The item class has no name.", nameof(itemClass));
        }
        SerializationRecord root = Decode(stream, out _);
        try
        {
            // A new ListShape per call keeps its map cache tied to this stream's record ids and
            // leaves the reader stateless. InvalidDataExceptions thrown inside are not in the
            // filter below and reach the caller with their precise message.
            return new ListShape(itemClass, maxSlots).Read(root);
        }
        catch (Exception exception) when (exception is InvalidOperationException or KeyNotFoundException or InvalidCastException or SerializationException)
        {
            // The decoder's typed accessors report a member of another kind this way.
            throw new InvalidDataException($"The stored list has an unexpected shape: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// Decodes the whole stream and hands back the root with the table of records by id. The stream
    /// stays open, so the caller still owns it.
    /// </summary>
    private static SerializationRecord Decode(Stream stream, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records)
    {
        try
        {
            // Peeks at the header and puts the position back, so that the decoder afterwards
            // starts at the same byte.
            if (!NrbfDecoder.StartsWithPayloadHeader(stream))
            {
                throw new InvalidDataException("The stream does not begin with the header of a binary object graph.");
            }
            SerializationRecord root = NrbfDecoder.Decode(stream, out records, options: null, leaveOpen: true);
            // The decoder stops at the end record, so bytes left over show only in the position:
            // at 100 of 120, the stream is refused with 20 bytes named.
            if (stream.CanSeek && stream.Position != stream.Length)
            {
                throw new InvalidDataException($"The stream goes on for {stream.Length - stream.Position} bytes after its end record.");
            }
            return root;
        }
        catch (Exception exception) when (exception is SerializationException or NotSupportedException or EndOfStreamException
            or DecoderFallbackException or OverflowException or FormatException or ArgumentException)
        {
            // Brings the decoder's various failures to one exception type and keeps the first as
            // the inner exception. The two InvalidDataExceptions thrown above pass by unwrapped.
            throw new InvalidDataException($"The stream is not a readable binary object graph: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// Checks and converts one decoded list. It carries the expected item class and the maps
    /// already read, so one instance serves one stream only.
    /// </summary>
    private sealed class ListShape
    {
        private readonly NrbfClassName _itemClass;
        /// <summary>
        /// The item library in the spelling that AssemblyNameInfo.FullName gives, since IsClass
        /// compares it as plain text with decoded names.
        /// </summary>
        private readonly string _libraryName;
        /// <summary>
        /// Maps by the record id of their item, so an item that several slots refer to is read once
        /// and comes back as the same map object.
        /// </summary>
        private readonly Dictionary<SerializationRecordId, NrbfFieldMap> _maps = [];
        private readonly int _maxSlots;

        public ListShape(NrbfClassName itemClass, int maxSlots)
        {
            _itemClass = itemClass;
            _maxSlots = maxSlots;
            _libraryName = NormalizeLibrary(itemClass.LibraryName);
        }

        /// <summary>
        /// Checks the list from the outside in, then reads its items in slot order. The stored
        /// version and array length go into the result unchanged instead of being recomputed,
        /// because writing the list again has to reproduce them.
        /// </summary>
        public NrbfFieldMapList Read(SerializationRecord root)
        {
            if (root is not ClassRecord list || !IsList(list.TypeName))
            {
                throw Unexpected("the root", root, $"a list of {_itemClass.TypeName}");
            }
            RequireMembers(list, "the list", NrbfNames.ItemsMember, NrbfNames.SizeMember, NrbfNames.VersionMember);
            int size = list.GetInt32(NrbfNames.SizeMember);
            int version = list.GetInt32(NrbfNames.VersionMember);
            ArrayRecord? array = list.GetArrayRecord(NrbfNames.ItemsMember);
            if (array is not SZArrayRecord<SerializationRecord> slotsRecord
                || !IsClass(array.TypeName, NrbfNames.ArrayType(_itemClass), _libraryName))
            {
                throw Unexpected("the list's items", array, $"an array of {_itemClass.TypeName}");
            }
            // The declared length is known without building the array, so both checks below run
            // before GetArray allocates the slots.
            int declared = slotsRecord.Length;
            if (declared > _maxSlots)
            {
                throw new InvalidDataException($"The list's array declares {declared} slots; at most {_maxSlots} are read.");
            }
            if (size < 0 || size > declared)
            {
                throw new InvalidDataException($"The list's size {size} does not fit its array of {declared}.");
            }
            SerializationRecord?[] slots = slotsRecord.GetArray();
            if (size < 0 || size > slots.Length)
            {
                throw new InvalidDataException($"The list's size {size} does not fit its array of {slots.Length}.");
            }
            var items = new NrbfFieldMap[size];
            // Runs over the whole array, not just the items. With size 5 in an array of 8, slots 0
            // to 4 must hold items and slots 5 to 7 must be null.
            for (int i = 0; i < slots.Length; i++)
            {
                if (i < size)
                {
                    items[i] = ReadItem(slots[i], i);
                }
                else if (slots[i] is not null)
                {
                    throw new InvalidDataException($"Slot {i} of the list lies past its size {size} but is not empty.");
                }
            }
            return new NrbfFieldMapList(_itemClass, items, version, slots.Length);
        }

        /// <summary>
        /// Reads one used slot. A null slot fails the class pattern and is refused, which keeps the
        /// rule that a list holds no null items.
        /// </summary>
        private NrbfFieldMap ReadItem(SerializationRecord? slot, int index)
        {
            if (slot is not ClassRecord item || !IsClass(item.TypeName, _itemClass.TypeName, _libraryName))
            {
                throw Unexpected($"item {index}", slot, _itemClass.TypeName);
            }
            if (_maps.TryGetValue(item.Id, out NrbfFieldMap? known))
            {
                return known;
            }
            RequireMembers(item, $"item {index}", NrbfFieldMapList.FieldsMemberName);
            NrbfFieldMap map = ReadMap(item.GetClassRecord(NrbfFieldMapList.FieldsMemberName), index);
            // Added only once the map has been read completely, so the cache holds nothing half
            // checked.
            _maps.Add(item.Id, map);
            return map;
        }

        /// <summary>
        /// Converts a stored dictionary to a field map, keeping the pairs in array order as the
        /// insertion order. Version and hash size are taken as stored.
        /// </summary>
        private static NrbfFieldMap ReadMap(ClassRecord? dictionary, int index)
        {
            string where = $"the field map of item {index}";
            if (dictionary is null || !IsCoreClass(dictionary.TypeName, NrbfNames.DictionaryType))
            {
                throw Unexpected(where, dictionary, "a dictionary from text to object");
            }
            // A dictionary never added to has no bucket table and is stored without the pairs
            // member, so two member lists are valid. The choice made here must agree with the hash
            // size checked below.
            bool withPairs = dictionary.HasMember(NrbfNames.PairsMember);
            if (withPairs)
            {
                RequireMembers(dictionary, where, NrbfNames.DictionaryVersionMember, NrbfNames.ComparerMember, NrbfNames.HashSizeMember, NrbfNames.PairsMember);
            }
            else
            {
                RequireMembers(dictionary, where, NrbfNames.DictionaryVersionMember, NrbfNames.ComparerMember, NrbfNames.HashSizeMember);
            }
            int version = dictionary.GetInt32(NrbfNames.DictionaryVersionMember);
            int hashSize = dictionary.GetInt32(NrbfNames.HashSizeMember);
            ClassRecord? comparer = dictionary.GetClassRecord(NrbfNames.ComparerMember);
            // The default comparer has no state, so a record of that type with any member is not
            // the expected one.
            if (comparer is null || !IsCoreClass(comparer.TypeName, NrbfNames.ComparerType) || comparer.MemberNames.Any())
            {
                throw Unexpected($"the comparer of {where}", comparer, "the default text comparer");
            }
            if (!withPairs)
            {
                if (hashSize != 0)
                {
                    throw new InvalidDataException($"{Capitalize(where)} has a hash size of {hashSize} but no pairs.");
                }
                return new NrbfFieldMap([], version, hashSize);
            }
            // Pairs need buckets. An empty pair array with a positive hash size is still accepted
            // and gives a map without fields.
            if (hashSize <= 0)
            {
                throw new InvalidDataException($"{Capitalize(where)} has pairs but a hash size of {hashSize}.");
            }
            ArrayRecord? pairsRecord = dictionary.GetArrayRecord(NrbfNames.PairsMember);
            if (pairsRecord is not SZArrayRecord<SerializationRecord> pairs || !IsCoreClass(pairsRecord.TypeName, NrbfNames.PairArrayType))
            {
                throw Unexpected($"the pairs of {where}", pairsRecord, "an array of key/value pairs");
            }
            SerializationRecord?[] slots = pairs.GetArray();
            var fields = new KeyValuePair<string, object?>[slots.Length];
            // Ordinal comparison keeps "a" and "A" as two keys, while a repeated "a" is refused,
            // as NrbfFieldMap requires unique keys.
            var keys = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] is not ClassRecord pair || !IsCoreClass(pair.TypeName, NrbfNames.PairType))
                {
                    throw Unexpected($"pair {i} of {where}", slots[i], "a key/value pair");
                }
                RequireMembers(pair, $"pair {i} of {where}", NrbfNames.KeyMember, NrbfNames.ValueMember);
                // GetRawValue gives a stored text as a plain string, so a null key, a number or a
                // nested record fails this pattern.
                if (pair.GetRawValue(NrbfNames.KeyMember) is not string key)
                {
                    throw new InvalidDataException($"Pair {i} of {where} has no text key.");
                }
                if (!keys.Add(key))
                {
                    throw new InvalidDataException($"{Capitalize(where)} holds the key \"{key}\" twice.");
                }
                object? value = pair.GetRawValue(NrbfNames.ValueMember);
                // The accepted kinds are those NrbfFieldMap allows. Null is among them, so value
                // is not null inside the block, where GetType is called.
                if (value is not (null or string or long or bool or int or double or float))
                {
                    string found = value is SerializationRecord record ? $"a {record.RecordType} record ({record.TypeName.FullName})" : value.GetType().ToString();
                    throw new InvalidDataException($"The value of \"{key}\" in {where} is {found}; only texts, integers, booleans, floats and null are read.");
                }
                fields[i] = new KeyValuePair<string, object?>(key, value);
            }
            return new NrbfFieldMap(fields, version, hashSize);
        }

        /// <summary>
        /// Compares the generic definition and its argument separately, so the item library is
        /// matched in its normalized spelling and not as part of one long name.
        /// </summary>
        private bool IsList(TypeName name)
        {
            if (!name.IsConstructedGenericType || !IsCoreLibrary(name.AssemblyName))
            {
                return false;
            }
            var arguments = name.GetGenericArguments();
            return name.GetGenericTypeDefinition().FullName == NrbfNames.ListDefinition
                && arguments.Length == 1
                && IsClass(arguments[0], _itemClass.TypeName, _libraryName);
        }

        /// <summary>
        /// Both names must match exactly, case included. A type without a library gives null here
        /// and is refused, unlike in IsCoreClass.
        /// </summary>
        private static bool IsClass(TypeName name, string fullName, string libraryName)
        {
            return name.FullName == fullName && name.AssemblyName?.FullName == libraryName;
        }

        /// <summary>
        /// For generic types the full name includes the arguments with their libraries, so the
        /// library version inside the brackets does have to match.
        /// </summary>
        private static bool IsCoreClass(TypeName name, string fullName)
        {
            return name.FullName == fullName && IsCoreLibrary(name.AssemblyName);
        }

        /// <summary>
        /// Accepts a type that names no library as one of the core library; otherwise the simple
        /// name decides, whatever the version.
        /// </summary>
        private static bool IsCoreLibrary(AssemblyNameInfo? library)
        {
            return library is null || library.Name == NrbfNames.CoreLibraryName;
        }

        /// <summary>
        /// Parsing and printing the name evens out differences in spelling. A name that cannot be
        /// parsed is compared as the caller gave it.
        /// </summary>
        private static string NormalizeLibrary(string libraryName)
        {
            return AssemblyNameInfo.TryParse(libraryName, out AssemblyNameInfo? parsed) ? parsed.FullName : libraryName;
        }

        /// <summary>
        /// Demands exactly the expected names in the expected order. The loop catches a wrong or
        /// surplus member, such as a fourth where three are expected.
        /// </summary>
        private static void RequireMembers(ClassRecord record, string where, params ReadOnlySpan<string> expected)
        {
            int index = 0;
            foreach (string member in record.MemberNames)
            {
                if (index >= expected.Length || member != expected[index])
                {
                    throw new InvalidDataException($"{Capitalize(where)} has the members {string.Join(", ", record.MemberNames)}; expected {string.Join(", ", expected.ToArray())}.");
                }
                index++;
            }
            // Catches missing members at the end: with _items and _size alone, index stops at 2
            // while 3 are expected.
            if (index != expected.Length)
            {
                throw new InvalidDataException($"{Capitalize(where)} has the members {string.Join(", ", record.MemberNames)}; expected {string.Join(", ", expected.ToArray())}.");
            }
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write throw themselves and
        /// the compiler knows their pattern variables are assigned afterwards.
        /// </summary>
        private static InvalidDataException Unexpected(string where, SerializationRecord? found, string expected)
        {
            string what = found is null ? "nothing" : $"a {found.RecordType} record of {found.TypeName.FullName}";
            return new InvalidDataException($"{Capitalize(where)} is {what}; expected {expected}.");
        }

        /// <summary>
        /// Needs a non-empty text, since it reads the first character; the callers' descriptions
        /// begin with fixed words.
        /// </summary>
        private static string Capitalize(string text) => char.ToUpperInvariant(text[0]) + text[1..];
    }
}
