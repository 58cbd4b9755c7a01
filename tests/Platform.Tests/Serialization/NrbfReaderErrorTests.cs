/*
 * Feeds the NRBF reader files that are cut short, damaged, extended, of the wrong kind or holding
 * unsupported values, and expects InvalidDataException for each refusal. Most inputs are reference
 * files from NrbfFixtures altered in memory; the value kinds that the files lack are produced by
 * BinaryFormatter from an OracleGraph. The private Read picks the reader method by fixture name,
 * so the tests over all fixtures can treat text and list files alike.
 */
using System.Runtime.Serialization.Formatters.Binary;
using System.Text;
using Snowdrift.Platform.Serialization;

namespace Snowdrift.Tests.Platform.Serialization;

/// <summary>Whatever is wrong with a stored file, the reader refuses it with one clear exception type.</summary>
public sealed class NrbfReaderErrorTests
{
    /// <summary>
    /// The one text file and the four list files; a further text file would also need its name in
    /// the private Read, which takes other names for lists.
    /// </summary>
    public static TheoryData<string> AllFixtures =>
    [
        "installation-id.dat",
        "event-storage-empty.dat",
        "event-storage-one.dat",
        "event-storage-three.dat",
        "event-storage-null-field.dat",
    ];

    [Theory]
    [MemberData(nameof(AllFixtures))]
    public void A_file_cut_short_anywhere_is_refused(string fixture)
    {
        byte[] whole = NrbfFixtures.Read(fixture);
        // Tries each length from 0 up to one byte less than the whole, so the intact file, which
        // must be readable, is left out.
        for (int length = 0; length < whole.Length; length++)
        {
            byte[] cut = whole[..length];
            // Assert.Throws accepts only this exact type, so an EndOfStreamException that escaped
            // the reader would fail the test.
            Assert.Throws<InvalidDataException>(() => Read(fixture, cut));
        }
    }

    [Theory]
    [MemberData(nameof(AllFixtures))]
    public void A_file_with_any_one_byte_damaged_is_refused_or_read_but_never_fails_otherwise(string fixture)
    {
        byte[] whole = NrbfFixtures.Read(fixture);
        int refused = 0;
        for (int i = 0; i < whole.Length; i++)
        {
            // A fresh copy on each pass, so just one byte is wrong at a time.
            byte[] damaged = (byte[])whole.Clone();
            // XOR with a value other than zero changes the byte whatever it held.
            damaged[i] ^= 0x5A;
            // Only InvalidDataException is caught. Another type leaves the loop and fails the
            // test, while a read that succeeds is accepted and not counted.
            try
            {
                Read(fixture, damaged);
            }
            catch (InvalidDataException)
            {
                refused++;
            }
        }
        // Damage inside a text or a number still reads; damage to the structure must not.
        Assert.InRange(refused, whole.Length / 4, whole.Length);
    }

    [Theory]
    [MemberData(nameof(AllFixtures))]
    public void Bytes_after_the_end_record_are_refused(string fixture)
    {
        // The file before the extra byte is complete, so a reader that stopped at the end record
        // without looking further would accept it.
        byte[] longer = [.. NrbfFixtures.Read(fixture), 0x0B];

        var error = Assert.Throws<InvalidDataException>(() => Read(fixture, longer));
        Assert.Contains("after its end record", error.Message);
    }

    [Fact]
    public void A_list_file_is_not_read_as_a_text_and_a_text_file_is_not_read_as_a_list()
    {
        byte[] list = NrbfFixtures.Read("event-storage-one.dat");
        byte[] text = NrbfFixtures.Read("installation-id.dat");

        // Both files are valid in themselves; what is refused is a root of the other kind, and
        // each message says what was expected instead.
        var asText = Assert.Throws<InvalidDataException>(() => NrbfReader.ReadSingleString(new MemoryStream(list)));
        var asList = Assert.Throws<InvalidDataException>(() => NrbfReader.ReadFieldMapList(new MemoryStream(text), NrbfFixtures.EventClass));

        Assert.Contains("where one text was expected", asText.Message);
        Assert.Contains("expected a list of Orvane.Kit.EventKit.Event", asList.Message);
    }

    [Theory]
    [InlineData("", "not the header")]
    [InlineData("{\"events\":[]}", "not the header")]
    public void A_file_in_another_format_is_refused(string content, string _)
    {
        // Empty content gives zero bytes, and it must be reported as a missing header just like
        // the JSON text.
        byte[] bytes = Encoding.UTF8.GetBytes(content);

        var error = Assert.Throws<InvalidDataException>(() => NrbfReader.ReadFieldMapList(new MemoryStream(bytes), NrbfFixtures.EventClass));
        Assert.Contains("does not begin with the header", error.Message);
    }

    /// <summary>
    /// Each row departs from the stored class in one respect: the type name, the library version or
    /// the library name.
    /// </summary>
    [Theory]
    [InlineData("com.orvane.kit.event-kit, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "Orvane.Kit.EventKit.Other")]
    [InlineData("com.orvane.kit.event-kit, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", "Orvane.Kit.EventKit.Event")]
    [InlineData("another-library, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "Orvane.Kit.EventKit.Event")]
    public void A_list_of_another_class_is_refused(string library, string type)
    {
        // The file stays intact here; the class asked for is what changes.
        byte[] bytes = NrbfFixtures.Read("event-storage-one.dat");

        var error = Assert.Throws<InvalidDataException>(() => NrbfReader.ReadFieldMapList(new MemoryStream(bytes), new NrbfClassName(library, type)));
        Assert.Contains("The root is", error.Message);
    }

    /// <summary>
    /// Original and replacement have the same number of bytes, so length prefixes and later
    /// positions stay valid and only the name is wrong.
    /// </summary>
    [Theory]
    [InlineData("_fields", "_fieldz", "has the members _fieldz")]
    [InlineData("KeyValuePairs", "KeyValuePairz", "has the members Version, Comparer, HashSize, KeyValuePairz")]
    [InlineData("GenericEqualityComparer", "GenericEqualityCompareX", "the default text comparer")]
    public void A_list_with_a_renamed_member_or_type_is_refused(string original, string replacement, string expected)
    {
        byte[] bytes = Replace(NrbfFixtures.Read("event-storage-three.dat"), original, replacement);

        var error = Assert.Throws<InvalidDataException>(() => NrbfReader.ReadFieldMapList(new MemoryStream(bytes), NrbfFixtures.EventClass));
        Assert.Contains(expected, error.Message);
    }

    [Theory]
    [InlineData("a date")]
    [InlineData("a nested map")]
    [InlineData("an array")]
    [InlineData("a decimal")]
    public void A_value_of_a_kind_the_stored_list_does_not_hold_is_refused(string kind)
    {
        // The last branch covers "a decimal", and any kind without a branch of its own would also
        // become 1.5m.
        object value = kind switch
        {
            "a date" => new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc),
            "a nested map" => new Dictionary<string, object?> { ["x"] = 1L },
            "an array" => new[] { 1, 2 },
            _ => 1.5m,
        };
        // A good field comes before the bad one, so the message has to name the right key and not
        // just the first.
        byte[] bytes = Serialize(new OracleGraph().Add(("ok", "fine"), ("odd", value)).Real);

        var error = Assert.Throws<InvalidDataException>(() => NrbfReader.ReadFieldMapList(new MemoryStream(bytes), OracleGraph.ItemClass));
        Assert.Contains("The value of \"odd\"", error.Message);
    }

    /// <summary>
    /// Discards the result, since callers care only whether reading throws.
    /// </summary>
    private static void Read(string fixture, byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        if (fixture == "installation-id.dat")
        {
            NrbfReader.ReadSingleString(stream);
        }
        else
        {
            NrbfReader.ReadFieldMapList(stream, NrbfFixtures.EventClass);
        }
    }

    private static byte[] Replace(byte[] bytes, string original, string replacement)
    {
        byte[] from = Encoding.UTF8.GetBytes(original);
        byte[] to = Encoding.UTF8.GetBytes(replacement);
        Assert.Equal(from.Length, to.Length);
        // The last occurrence: the record itself rather than a member's type information.
        int at = bytes.AsSpan().LastIndexOf(from);
        // LastIndexOf gives -1 when the text is missing; stopping here names that text instead of
        // failing later in the copy.
        Assert.True(at >= 0, $"\"{original}\" is not in the fixture.");
        // Works on a clone, so the caller's array stays as it was.
        byte[] result = (byte[])bytes.Clone();
        to.CopyTo(result, at);
        return result;
    }

#pragma warning disable SYSLIB0011 // The obsolete serializer makes files with value kinds of its own.
    /// <summary>
    /// Takes the real collections of a graph, not its model, so the bytes come from the platform's
    /// serializer and not from the writer that belongs to this reader.
    /// </summary>
    private static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }
#pragma warning restore SYSLIB0011
}
