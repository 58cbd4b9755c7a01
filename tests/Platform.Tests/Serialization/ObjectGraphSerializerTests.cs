/*
 * Checks that ObjectGraphSerializer writes strings and field-map lists byte for byte like the
 * files read through NrbfFixtures, reads them back, and refuses bad input without harming what is
 * on disk. xUnit makes a new instance for each test, so each gets a temporary folder of its own,
 * which Dispose deletes. The test of malformed maps calls NrbfWriter directly and touches no file.
 */
using Snowdrift.Platform.Serialization;

namespace Snowdrift.Tests.Platform.Serialization;

public sealed class ObjectGraphSerializerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("object-graph-").FullName;
    private readonly ObjectGraphSerializer _serializer = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_installation_id_file_is_written_as_the_reference_and_read_back()
    {
        string path = Path.Combine(_folder, "game_event_iid.dat");

        _serializer.WriteStringFile(path, NrbfFixtures.InstallationId);

        Assert.Equal(NrbfFixtures.Read("installation-id.dat"), File.ReadAllBytes(path));
        Assert.Equal(NrbfFixtures.InstallationId, _serializer.ReadStringFile(path));
        // The folder must hold this one file; a temporary file left behind by the write would fail
        // here.
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void Saving_a_list_twice_keeps_only_the_second_and_reads_it_back()
    {
        string path = Path.Combine(_folder, "event-storage-path-4.dat");
        // A different list goes in first, so appended or left-over bytes would break the
        // comparison below.
        _serializer.WriteFieldMapListFile(path, NrbfFixtures.Graph("event-storage-three.dat"));

        _serializer.WriteFieldMapListFile(path, NrbfFixtures.Graph("event-storage-one.dat"));

        Assert.Equal(NrbfFixtures.Read("event-storage-one.dat"), File.ReadAllBytes(path));
        NrbfFieldMapList read = _serializer.ReadFieldMapListFile(path, NrbfFixtures.EventClass);
        Assert.Equal("application_start", Assert.Single(read.Items).Fields[0].Value);
    }

    [Fact]
    public void A_list_with_a_value_the_format_cannot_hold_is_refused_and_the_old_file_stays()
    {
        string path = Path.Combine(_folder, "event-storage-path-4.dat");
        _serializer.WriteFieldMapListFile(path, NrbfFixtures.Graph("event-storage-one.dat"));
        List<KeyValuePair<string, object?>> fields = NrbfFixtures.StandardFields("odd", "v", 1);
        // The DateTime is the value to be refused, and its key is what the error message must
        // name.
        fields.Add(new("when", DateTime.UnixEpoch));
        var list = NrbfFieldMapList.FilledByAdds(NrbfFixtures.EventClass, [NrbfFieldMap.FilledByAdds(fields)]);

        var error = Assert.Throws<ArgumentException>(() => _serializer.WriteFieldMapListFile(path, list));

        Assert.Contains("\"when\"", error.Message);
        Assert.Equal(NrbfFixtures.Read("event-storage-one.dat"), File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    /// <summary>
    /// Each string picks an arm of the switch below; "null item" matches none and falls to the
    /// default, as a misspelt name would.
    /// </summary>
    public static TheoryData<string> BadMaps => ["null key", "repeated key", "pairs without buckets", "null item"];

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void A_list_the_platform_reader_could_not_take_back_is_refused(string fault)
    {
        var fine = new KeyValuePair<string, object?>("a", 1L);
        NrbfFieldMap? map = fault switch
        {
            "null key" => NrbfFieldMap.FilledByAdds([fine, new(null!, 2L)]),
            "repeated key" => NrbfFieldMap.FilledByAdds([fine, fine]),
            "pairs without buckets" => new NrbfFieldMap([fine], version: 1, hashSize: 0),
            _ => null,
        };
        var list = new NrbfFieldMapList(NrbfFixtures.EventClass, [map!], version: 1, capacity: 4);

        // Only the writing is inside the lambda, so the maps and the list must accept the faulty
        // data when they are built.
        Assert.Throws<ArgumentException>(() => new NrbfWriter().WriteFieldMapList(list));
    }

    [Fact]
    public void A_missing_file_is_an_IO_error_and_a_damaged_one_names_the_file()
    {
        string missing = Path.Combine(_folder, "missing.dat");
        string damaged = Path.Combine(_folder, "damaged.dat");
        // The fixture has to be longer than 1000 bytes, or the slice would not damage it.
        File.WriteAllBytes(damaged, NrbfFixtures.Read("event-storage-three.dat")[..1000]);

        Assert.Throws<FileNotFoundException>(() => _serializer.ReadFieldMapListFile(missing, NrbfFixtures.EventClass));
        // InvalidDataException does not derive from IOException, so a caller has to catch the two
        // failures separately.
        var error = Assert.Throws<InvalidDataException>(() => _serializer.ReadFieldMapListFile(damaged, NrbfFixtures.EventClass));
        Assert.StartsWith(damaged, error.Message);
        Assert.Throws<InvalidDataException>(() => _serializer.ReadStringFile(damaged));
    }
}
