using System.Text;
using Snowdrift.Platform.Json;
using Snowdrift.Platform.Serialization;

namespace Orvane.Kit.EventKit;

/// <summary>
/// An analytics event: an ordered set of named fields, frozen when built. Events are shared
/// read-only between the sender's lists, the batch writer and the storage. Callers make them
/// through <see cref="Builder"/>. Immutable, so safe to read from any thread.
/// </summary>
/// <remarks>
/// Field values are texts, integers, floats (finite), booleans or null: what both the batch
/// document and the stored queue can hold. The stored form is a dictionary of the same fields in
/// insertion order under the member name "_fields" (see <see cref="EventStorage"/>).
/// </remarks>
public sealed class Event
{
    // Larger batches than this (in characters) do not keep their writer's buffer alive.
    private const int MaxKeptWriterCapacity = 1 << 20;

    [ThreadStatic]
    private static CompactJsonWriter? t_batchWriter;

    private readonly KeyValuePair<string, object?>[] _fields;

    // The stored form, made once: an event never changes, so its map can be written again and again.
    private NrbfFieldMap? _storedMap;

    /// <summary>An event holding a copy of <paramref name="fields"/>, in the same order.</summary>
    /// <exception cref="ArgumentException">A key appears twice, or a value has no place in an event.</exception>
    public Event(IEnumerable<KeyValuePair<string, object?>> fields)
    {
        CheckNotNull(fields);
        var copy = new List<KeyValuePair<string, object?>>(fields is ICollection<KeyValuePair<string, object?>> c ? c.Count : 8);
        foreach (KeyValuePair<string, object?> field in fields)
        {
            CheckNotNull(field.Key);
            if (IndexOf(copy, field.Key) >= 0)
            {
                throw new ArgumentException($"The key \"{field.Key}\" appears twice in the fields of an event.", nameof(fields));
            }
            CheckValue(field.Key, field.Value);
            copy.Add(field);
        }
        _fields = copy.ToArray();
    }

    private Event(KeyValuePair<string, object?>[] fields, NrbfFieldMap? storedMap)
    {
        _fields = fields;
        _storedMap = storedMap;
    }

    /// <summary>The fields in insertion order.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Fields => _fields;

    /// <summary>The value of a field, or false when the event has no such key.</summary>
    public bool TryGetValue(string key, out object? value)
    {
        int index = IndexOf(_fields, key);
        value = index >= 0 ? _fields[index].Value : null;
        return index >= 0;
    }

    /// <summary>The batch document of <paramref name="events"/>: <c>{"events":[{...},...]}</c>, compact, members in insertion order.</summary>
    public static string ToJson(IReadOnlyList<Event> events)
    {
        CheckNotNull(events);
        var list = new EventList(events);
        // One writer per thread, kept: a batch then costs its final text and nothing more.
        CompactJsonWriter writer = t_batchWriter ??= new CompactJsonWriter(new StringBuilder(EstimateLength(events)));
        writer.Reset();
        writer.Builder.EnsureCapacity(EstimateLength(events));
        writer.WriteStartObject();
        writer.WriteStartArray(nameof(EventList.events));
        foreach (Event item in list.events)
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, object?> field in item._fields)
            {
                writer.WriteValue(field.Key, field.Value);
            }
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
        string json = writer.ToString();
        if (writer.Builder.Capacity > MaxKeptWriterCapacity)
        {
            t_batchWriter = null;
        }
        return json;
    }

    /// <summary>Raises "Should not be null" when <paramref name="reference"/> is null.</summary>
    public static void CheckNotNull(object? reference)
    {
        if (reference is null)
        {
            throw Failure("Should not be null");
        }
    }

    internal NrbfFieldMap StoredMap => _storedMap ??= NrbfFieldMap.FilledByAdds(_fields);

    internal static Event FromStored(NrbfFieldMap map)
    {
        var fields = new KeyValuePair<string, object?>[map.Fields.Count];
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i] = map.Fields[i];
        }
        return new Event(fields, map);
    }

    private static int IndexOf(IReadOnlyList<KeyValuePair<string, object?>> fields, string key)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            if (string.Equals(fields[i].Key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    // Checked when the field is put, so that one bad value cannot spoil a whole batch or the stored queue later.
    private static void CheckValue(string key, object? value)
    {
        switch (value)
        {
            case null or string or bool or int or long:
                return;
            case float f when float.IsFinite(f):
                return;
            case double d when double.IsFinite(d):
                return;
            case float or double:
                throw new ArgumentException($"The value of \"{key}\" is not a finite number, which has no JSON text.", nameof(value));
            default:
                throw new ArgumentException(
                    $"The value of \"{key}\" is of type {value.GetType()}; an event field holds a text, an integer, a float, a boolean or null.",
                    nameof(value));
        }
    }

    private static int EstimateLength(IReadOnlyList<Event> events)
    {
        long length = 16;
        foreach (Event item in events)
        {
            length += 2;
            foreach (KeyValuePair<string, object?> field in item._fields)
            {
                length += field.Key.Length + 4 + (field.Value is string s ? s.Length + 8 : 20);
            }
        }
        return (int)Math.Min(length, 1 << 26);
    }

    // Deliberately the base type: callers are not meant to catch these checks by type.
#pragma warning disable CA2201
    private static Exception Failure(string message) => new(message);
#pragma warning restore CA2201

    /// <summary>
    /// Collects the fields of one event, in order, refusing a key put twice. Owned by one caller;
    /// <see cref="Build"/> copies the fields, so later puts do not reach events already built.
    /// </summary>
    public sealed class Builder
    {
        private readonly List<KeyValuePair<string, object?>> _fields = new(10);

        /// <summary>A builder holding "event_type" then "value".</summary>
        /// <exception cref="Exception">"Should not be null" for a missing type or value (empty texts are fine).</exception>
        public Builder(string eventType, string eventValue)
        {
            CheckNotNull(eventType);
            CheckNotNull(eventValue);
            Put("event_type", eventType);
            Put("value", eventValue);
        }

        /// <summary>Appends a field; returns this builder so calls chain.</summary>
        /// <exception cref="Exception">"Should not be null" for a missing name; "Key already put: " and the key for a key already present.</exception>
        /// <exception cref="ArgumentException">A value that is not a text, an integer, a finite float, a boolean or null.</exception>
        public Builder Put(string fieldName, object? fieldValue)
        {
            CheckNotNull(fieldName);
            if (IndexOf(_fields, fieldName) >= 0)
            {
                throw Failure("Key already put: " + fieldName);
            }
            CheckValue(fieldName, fieldValue);
            _fields.Add(new KeyValuePair<string, object?>(fieldName, fieldValue));
            return this;
        }

        /// <summary>A new event with a copy of the fields put so far.</summary>
        public Event Build() => new(_fields.ToArray(), null);
    }

    // The batch document's shape: one member "events", an array of the events' field maps.
    private sealed class EventList
    {
        public readonly IReadOnlyList<Event> events;

        public EventList(IReadOnlyList<Event> events)
        {
            this.events = events;
        }
    }
}
