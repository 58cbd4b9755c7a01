using System.Collections;

namespace Orvane.Kit.EventKit;

/// <summary>
/// The persistent queue as the stored file holds it: events oldest first, plus the two counters
/// the platform's generic list writes beside them (the backing array's length and the
/// modification counter). Every change moves the counters exactly as that list would, so a
/// queue written, read back and written again gives the same bytes. Main thread only.
/// </summary>
public sealed class PersistedEventList : IReadOnlyList<Event>
{
    private readonly List<Event> _items;

    /// <summary>An empty queue, as a list never added to: capacity 0, version 0.</summary>
    public PersistedEventList()
    {
        _items = new List<Event>();
    }

    internal PersistedEventList(IEnumerable<Event> items, int version, int capacity)
    {
        _items = new List<Event>(capacity);
        _items.AddRange(items);
        Version = version;
    }

    /// <summary>Events in the queue.</summary>
    public int Count => _items.Count;

    /// <summary>The length of the backing array (grows 0, 4, 8, 16, ... and never shrinks).</summary>
    public int Capacity => _items.Capacity;

    /// <summary>The modification counter: one per change.</summary>
    public int Version { get; private set; }

    /// <summary>The event at <paramref name="index"/> (0 is the oldest).</summary>
    public Event this[int index] => _items[index];

    /// <summary>Appends the newest event.</summary>
    public void Add(Event item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _items.Add(item);
        Version = unchecked(Version + 1);
    }

    /// <summary>Inserts one event at <paramref name="index"/> (0 is the oldest place).</summary>
    public void Insert(int index, Event item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _items.Insert(index, item);
        Version = unchecked(Version + 1);
    }

    /// <summary>Inserts events at <paramref name="index"/>, in their order.</summary>
    public void InsertRange(int index, IReadOnlyCollection<Event> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items.Count == 0)
        {
            return;
        }
        _items.InsertRange(index, items);
        Version = unchecked(Version + 1);
    }

    /// <summary>Removes the oldest event.</summary>
    public void RemoveOldest()
    {
        _items.RemoveAt(0);
        Version = unchecked(Version + 1);
    }

    /// <summary>Removes every event; the capacity stays.</summary>
    public void Clear()
    {
        _items.Clear();
        Version = unchecked(Version + 1);
    }

    /// <inheritdoc />
    public IEnumerator<Event> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
