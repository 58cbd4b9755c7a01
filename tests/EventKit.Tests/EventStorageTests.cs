/*
 * Checks how the persistent event queue is written to and read from its file. The fixtures pair a
 * list of events with the exact bytes expected for them, and the tests go both ways between the
 * two. Because the list's capacity and version counters are stored with the events,
 * PersistedEventList must count just as the list it stands for, or the bytes differ. The remaining
 * tests cover files that are missing, damaged or declare too many slots: reading then gives an
 * empty queue, and a refused file is moved aside with an error in the log.
 */
using Orvane.Kit.EventKit;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Serialization;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.EventKit;

/// <summary>
/// xUnit makes a new instance for each test case, so every case has its own temporary folder and
/// log, and Dispose removes the folder afterwards.
/// </summary>
public sealed class EventStorageTests : IDisposable
{
    private readonly AppFolders _folders = AppFolders.Temporary();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public EventStorageTests()
    {
        // Several tests write the queue file directly, before any storage could have made the
        // folder.
        Directory.CreateDirectory(_folders.Data);
        _log.AddSink(_lines);
    }

    private string QueuePath => Path.Combine(_folders.Data, EventStorage.FileName);

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_folders.Data)!, recursive: true);

    /// <summary>
    /// Each name is used twice, for the reference bytes and for the matching events, so a new
    /// fixture needs both.
    /// </summary>
    public static TheoryData<string> FixtureFiles => new()
    {
        "event-storage-empty.dat",
        "event-storage-one.dat",
        "event-storage-three.dat",
        "event-storage-null-field.dat",
    };

    /// <summary>
    /// These names identify the event class to the serializer, so renaming the assembly or the type
    /// changes what is written.
    /// </summary>
    [Fact]
    public void Events_are_stored_under_the_kit_assembly_name_and_version()
    {
        Assert.Equal("com.orvane.kit.event-kit, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", EventStorage.EventClass.LibraryName);
        Assert.Equal("Orvane.Kit.EventKit.Event", EventStorage.EventClass.TypeName);
    }

    [Theory]
    [MemberData(nameof(FixtureFiles))]
    public void A_queue_built_by_adds_is_written_byte_for_byte_as_the_platform_serializer_does(string file)
    {
        var queue = new PersistedEventList();
        foreach (Event item in Fixtures.EventsOf(file))
        {
            // The events are added one at a time because capacity and version are part of the
            // file; filling the list another way could give other bytes.
            queue.Add(item);
        }
        new EventStorage(QueuePath, _log).SaveEvents(queue);
        Assert.Equal(Fixtures.Read(file), File.ReadAllBytes(QueuePath));
    }

    [Theory]
    [MemberData(nameof(FixtureFiles))]
    public void A_reference_file_reads_back_with_its_order_and_value_kinds_and_writes_the_same_bytes(string file)
    {
        File.WriteAllBytes(QueuePath, Fixtures.Read(file));
        var storage = new EventStorage(QueuePath, _log);
        PersistedEventList read = storage.GetSavedEvents();

        Event[] expected = Fixtures.EventsOf(file);
        Assert.Equal(expected.Length, read.Count);
        Assert.Equal(Event.ToJson(expected), Event.ToJson(read.ToArray()));
        for (int i = 0; i < expected.Length; i++)
        {
            // The JSON comparison cannot tell an int 1 from a long 1, so the value types are
            // compared as well. A null value gives a null type on both sides.
            Assert.Equal(expected[i].Fields.Select(f => f.Value?.GetType()), read[i].Fields.Select(f => f.Value?.GetType()));
        }

        // With the reference file gone, the bytes compared next can only come from SaveEvents.
        File.Delete(QueuePath);
        storage.SaveEvents(read);
        Assert.Equal(Fixtures.Read(file), File.ReadAllBytes(QueuePath));
    }

    [Fact]
    public void No_file_is_an_empty_queue_and_creates_nothing()
    {
        PersistedEventList read = new EventStorage(QueuePath, _log).GetSavedEvents();
        Assert.Empty(read);
        Assert.Equal(0, read.Capacity);
        Assert.False(File.Exists(QueuePath));
    }

    [Fact]
    public void Saving_twice_keeps_only_the_second_list_and_an_emptied_queue_keeps_its_counters()
    {
        var storage = new EventStorage(QueuePath, _log);
        var queue = new PersistedEventList();
        foreach (Event item in Fixtures.EventsOf("event-storage-three.dat"))
        {
            queue.Add(item);
        }
        storage.SaveEvents(queue);
        queue.Clear();
        storage.SaveEvents(queue);

        PersistedEventList read = storage.GetSavedEvents();
        Assert.Empty(read);
        // Three adds give capacity 4 and version 3. Clear keeps the capacity and raises the
        // version to 4.
        Assert.Equal(4, read.Capacity);
        Assert.Equal(4, read.Version);
    }

    /// <summary>
    /// The number is how many leading bytes are kept. At 0 the file exists but is empty, which
    /// counts as broken, unlike a missing file. The fixture must be longer than 2000 bytes, or the
    /// cut would not damage it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(2000)]
    public void A_file_that_cannot_be_read_is_moved_aside_and_the_queue_starts_empty(int keep)
    {
        byte[] broken = Fixtures.Read("event-storage-three.dat")[..keep];
        File.WriteAllBytes(QueuePath, broken);

        PersistedEventList read = new EventStorage(QueuePath, _log).GetSavedEvents();

        Assert.Empty(read);
        Assert.False(File.Exists(QueuePath));
        string aside = Assert.Single(Directory.GetFiles(_folders.Data, EventStorage.FileName + ".corrupt-*"));
        Assert.Equal(broken, File.ReadAllBytes(aside));
        LogEntry error = Assert.Single(_lines.Entries);
        Assert.Equal(LogSeverity.Error, error.Severity);
        Assert.Contains(aside, error.Message);
    }

    /// <summary>
    /// 513 is one above the accepted limit of 512 slots.
    /// </summary>
    [Theory]
    [InlineData(513)]
    [InlineData(100_000_000)]
    [InlineData(2_147_483_591)]
    public void A_file_declaring_more_slots_than_the_queue_ever_has_is_refused_before_they_are_made(int slots)
    {
        // A few hundred bytes: the empty slots are stored as one run of nulls.
        new ObjectGraphSerializer().WriteFieldMapListFile(QueuePath, new NrbfFieldMapList(EventStorage.EventClass, [], 0, slots));
        Assert.InRange(new FileInfo(QueuePath).Length, 1, 400);
        var storage = new EventStorage(QueuePath, _log);

        // Measures what the read allocates on this thread. Making 100,000,000 slots first would
        // take hundreds of megabytes, far over the 1 MiB allowed. For 513 slots the file moved
        // aside is the real proof.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PersistedEventList read = storage.GetSavedEvents();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(read);
        Assert.InRange(allocated, 0, 1 << 20);
        Assert.Single(Directory.GetFiles(_folders.Data, EventStorage.FileName + ".corrupt-*"));
        Assert.Contains(slots.ToString(System.Globalization.CultureInfo.InvariantCulture), Assert.Single(_lines.Entries).Message);

        // What is written back is the new queue, never the declared length.
        storage.SaveEvents(read);
        Assert.Equal(0, storage.GetSavedEvents().Capacity);
    }

    [Fact]
    public void A_queue_at_its_cap_and_one_that_grew_past_it_for_a_moment_read_back()
    {
        var storage = new EventStorage(QueuePath, _log);
        Event item = Fixtures.Standard("t", "v", 1);
        var queue = new PersistedEventList();
        for (int i = 0; i < EventSender.MaximumNumberOfEventsPersisted; i++)
        {
            queue.Add(item);
        }
        storage.SaveEvents(queue);
        // Capacity doubles from 4, so 300 adds end at 512, which is MaxSlots.
        Assert.Equal((300, EventStorage.MaxSlots), (storage.GetSavedEvents().Count, storage.GetSavedEvents().Capacity));

        // A failed batch of 300 coming back: the list's array doubles past the cap before the
        // oldest events are dropped.
        queue.InsertRange(0, Enumerable.Repeat(item, 300).ToArray());
        // The list needs 600 slots for a moment, so its array doubles from 512 to 1024, above
        // MaxSlots. Saving it must still give a file that reads back without an error.
        while (queue.Count > EventSender.MaximumNumberOfEventsPersisted)
        {
            queue.RemoveOldest();
        }
        storage.SaveEvents(queue);

        Assert.Equal(300, storage.GetSavedEvents().Count);
        Assert.Empty(_lines.Entries);
    }

    [Fact]
    public void The_counters_follow_the_list_it_stands_for()
    {
        var queue = new PersistedEventList();
        Event item = Fixtures.Standard("t", "v", 1);
        for (int i = 0; i < 5; i++)
        {
            queue.Add(item);
        }
        // The fifth add doubles the capacity from 4 to 8, and each add raises the version by one.
        Assert.Equal((8, 5), (queue.Capacity, queue.Version));
        queue.RemoveOldest();
        queue.InsertRange(0, [item, item, item, item, item]);
        // Four items are left after the removal, and five more make nine, so 8 slots become 16.
        // The removal and the whole insert each count as one change: 5 + 2 = 7.
        Assert.Equal((16, 7), (queue.Capacity, queue.Version));
        queue.InsertRange(0, []);
        queue.Clear();
        // Only Clear counts here; inserting an empty range leaves the version alone.
        Assert.Equal((16, 8), (queue.Capacity, queue.Version));
    }
}
