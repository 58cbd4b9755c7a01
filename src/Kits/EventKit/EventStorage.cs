using Snowdrift.Platform;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Serialization;
using Snowdrift.Platform.Storage;

namespace Orvane.Kit.EventKit;

/// <summary>
/// The persistent event queue's file: the whole list of events written as one object graph (the
/// platform's generic list of <see cref="Event"/>, each holding its field dictionary), read back
/// with the safe decoder. Main thread only.
/// </summary>
/// <remarks>
/// Writes replace the file through a temporary file and a rename, so a crash never leaves a
/// truncated queue. A file that cannot be read is moved aside (".corrupt-" and a time stamp),
/// reported as an error and treated as an empty queue, so a broken file never stops the game.
/// </remarks>
public sealed class EventStorage
{
    /// <summary>The file's name in the persistent data directory.</summary>
    public const string FileName = "event-storage-path-4.dat";

    /// <summary>The class the stored items are named after (this assembly's event type, version 0.0.0.0).</summary>
    public static readonly NrbfClassName EventClass = new(typeof(Event).Assembly.FullName!, typeof(Event).FullName!);

    /// <summary>
    /// The longest backing array a queue file may declare: the capacity of a list that received
    /// the queue's whole cap of events. A longer one was not written by the game (a few bytes can
    /// declare millions of empty slots), so it is refused before anything is made of it.
    /// </summary>
    public static readonly int MaxSlots = CollectionGrowth.ListCapacityAfterAdds(EventSender.MaximumNumberOfEventsPersisted);

    private readonly ObjectGraphSerializer _serializer = new();
    private readonly Log? _log;

    /// <summary>The storage of <paramref name="engine"/>'s data directory.</summary>
    public EventStorage(Engine engine)
        : this(engine?.DataDirectory.FilePath(FileName) ?? throw new ArgumentNullException(nameof(engine)), engine.Log)
    {
    }

    /// <summary>A storage at <paramref name="eventStorageFilePath"/>, reporting unreadable files to <paramref name="log"/>.</summary>
    public EventStorage(string eventStorageFilePath, Log? log)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventStorageFilePath);
        EventStorageFilePath = eventStorageFilePath;
        _log = log;
    }

    /// <summary>The file's full path.</summary>
    public string EventStorageFilePath { get; }

    /// <summary>The stored queue, or a new empty one when there is no file (none is created) or it cannot be read.</summary>
    public PersistedEventList GetSavedEvents()
    {
        if (!File.Exists(EventStorageFilePath))
        {
            return new PersistedEventList();
        }
        try
        {
            NrbfFieldMapList stored = _serializer.ReadFieldMapListFile(EventStorageFilePath, EventClass, MaxSlots);
            var events = new List<Event>(stored.Items.Count);
            foreach (NrbfFieldMap map in stored.Items)
            {
                events.Add(Event.FromStored(map));
            }
            return new PersistedEventList(events, stored.Version, stored.Capacity);
        }
        catch (Exception ex)
        {
            // Whatever the failure, a file that cannot be read must not stop every later start.
            SetAside(ex);
            return new PersistedEventList();
        }
    }

    /// <summary>Replaces the file's content with <paramref name="events"/>.</summary>
    /// <exception cref="IOException">The file cannot be written; the old file is left as it was.</exception>
    public void SaveEvents(PersistedEventList events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var maps = new NrbfFieldMap[events.Count];
        for (int i = 0; i < maps.Length; i++)
        {
            maps[i] = events[i].StoredMap;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(EventStorageFilePath)!);
        // A queue that grew past the cap for a moment (a batch coming back) is written as a list
        // of its events, so the file stays one the next start reads.
        int capacity = events.Capacity <= MaxSlots ? events.Capacity : CollectionGrowth.ListCapacityAfterAdds(events.Count);
        _serializer.WriteFieldMapListFile(EventStorageFilePath, new NrbfFieldMapList(EventClass, maps, events.Version, capacity));
    }

    private void SetAside(Exception cause)
    {
        string where = CorruptFiles.SetAside(EventStorageFilePath);
        _log?.Error($"The event queue {EventStorageFilePath} cannot be read ({cause.Message}); it was {where}. Starting with an empty queue.");
    }
}
