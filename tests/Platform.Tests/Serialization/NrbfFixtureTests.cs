/*
 * Compares the NRBF writer and reader with stored reference files, byte for byte on writing and
 * field by field on reading. NrbfFixtures supplies both sides: the bytes of a file and the equal
 * graph built by hand. A round trip from file to graph and back ties the two together, and the
 * last test measures how shared and separate text objects change the length of the output.
 */
using Snowdrift.Platform.Serialization;

namespace Snowdrift.Tests.Platform.Serialization;

public sealed class NrbfFixtureTests
{
    /// <summary>
    /// Each name needs both a file in the fixture folder and a branch in NrbfFixtures.Graph, which
    /// throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> ListFixtures =>
    [
        "event-storage-empty.dat",
        "event-storage-one.dat",
        "event-storage-three.dat",
        "event-storage-null-field.dat",
    ];

    [Fact]
    public void The_installation_id_is_written_as_the_reference_file()
    {
        var writer = new NrbfWriter();

        byte[] written = writer.WriteSingleString(NrbfFixtures.InstallationId).ToArray();

        Assert.Equal(NrbfFixtures.Read("installation-id.dat"), written);
    }

    [Fact]
    public void The_installation_id_reads_back_from_the_reference_file()
    {
        using var stream = new MemoryStream(NrbfFixtures.Read("installation-id.dat"));

        Assert.Equal(NrbfFixtures.InstallationId, NrbfReader.ReadSingleString(stream));
    }

    [Theory]
    [MemberData(nameof(ListFixtures))]
    public void A_list_is_written_as_the_reference_file(string fixture)
    {
        var writer = new NrbfWriter();

        byte[] written = writer.WriteFieldMapList(NrbfFixtures.Graph(fixture)).ToArray();

        Assert.Equal(NrbfFixtures.Read(fixture), written);
    }

    [Theory]
    [MemberData(nameof(ListFixtures))]
    public void A_reference_file_reads_back_as_the_graph_it_was_made_from(string fixture)
    {
        NrbfFieldMapList expected = NrbfFixtures.Graph(fixture);
        using var stream = new MemoryStream(NrbfFixtures.Read(fixture));

        NrbfFieldMapList read = NrbfReader.ReadFieldMapList(stream, NrbfFixtures.EventClass);

        Assert.Equal(expected.ItemClass, read.ItemClass);
        // Version, capacity and hash size are internals of the stored collections, but they are
        // part of the bytes, so a graph that lost them could not be written back unchanged.
        Assert.Equal(expected.Version, read.Version);
        Assert.Equal(expected.Capacity, read.Capacity);
        Assert.Equal(expected.Items.Count, read.Items.Count);
        for (int i = 0; i < expected.Items.Count; i++)
        {
            Assert.Equal(expected.Items[i].Version, read.Items[i].Version);
            Assert.Equal(expected.Items[i].HashSize, read.Items[i].HashSize);
            // Same keys, order and values, and the same value kinds (1L is not 1, false is not "False").
            Assert.Equal(expected.Items[i].Fields, read.Items[i].Fields);
            Assert.Equal(
                expected.Items[i].Fields.Select(f => f.Value?.GetType()),
                read.Items[i].Fields.Select(f => f.Value?.GetType()));
        }
    }

    [Theory]
    [MemberData(nameof(ListFixtures))]
    public void A_reference_file_read_and_written_again_keeps_every_byte(string fixture)
    {
        // Holds only if texts referred to several times come back as one object.
        byte[] original = NrbfFixtures.Read(fixture);
        using var stream = new MemoryStream(original);
        NrbfFieldMapList read = NrbfReader.ReadFieldMapList(stream, NrbfFixtures.EventClass);

        byte[] written = new NrbfWriter().WriteFieldMapList(read).ToArray();

        Assert.Equal(original, written);
    }

    [Fact]
    public void Equal_texts_that_are_distinct_objects_are_each_written_in_full()
    {
        // Copying through a span makes a new string object with equal characters; using the
        // constant itself would give the shared object and remove the difference under test.
        string copy = new(NrbfFixtures.InstallationId.AsSpan());
        List<KeyValuePair<string, object?>> second = NrbfFixtures.StandardFields("advertising_id", NrbfFixtures.AdvertisingId, 1700000000001);
        // Position 2 is where StandardFields puts installation_id, so the order of the fields
        // stays the same.
        second[2] = new("installation_id", copy);
        var shared = NrbfFieldMapList.FilledByAdds(NrbfFixtures.EventClass,
        [
            NrbfFieldMap.FilledByAdds(NrbfFixtures.StandardFields("application_start", NrbfFixtures.StartValue, 1700000000000)),
            NrbfFieldMap.FilledByAdds(NrbfFixtures.StandardFields("advertising_id", NrbfFixtures.AdvertisingId, 1700000000001)),
        ]);
        // The first item is the very one from the other list and the second has equal fields, so
        // the two lists differ in one text object alone.
        var distinct = NrbfFieldMapList.FilledByAdds(NrbfFixtures.EventClass,
        [
            shared.Items[0],
            NrbfFieldMap.FilledByAdds(second),
        ]);
        // One writer serves both lists; the lengths can be compared only because the second list
        // does not refer back to texts of the first.
        var writer = new NrbfWriter();

        int sharedLength = writer.WriteFieldMapList(shared).Length;
        int distinctLength = writer.WriteFieldMapList(distinct).Length;

        // A reference is 5 bytes; the full string record is 1 + 4 + 1 + 36.
        Assert.Equal(sharedLength - 5 + 42, distinctLength);
    }
}
