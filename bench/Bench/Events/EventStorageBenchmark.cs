using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using Orvane.Kit.EventKit;
using Snowdrift.Bench.Core;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Bench.Events;

/// <summary>
/// The event queue file of 300 events, written and read back: the kit's storage (our object-graph
/// writer, the safe decoder) against the platform's binary formatter on the same graph. Both
/// write through the same temporary file, flush and rename, and read the whole file, so the
/// difference is the format code's.
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
public class EventStorageBenchmark
{
    private string _folder = null!;
    private EventStorage _storage = null!;
    private PersistedEventList _queue = null!;
    private List<FormatterEvent> _formatterQueue = null!;
    private string _formatterPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "snowdrift-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        _storage = new EventStorage(Path.Combine(_folder, EventStorage.FileName), null);
        _queue = new PersistedEventList();
        Event[] events = BenchEvents.Make();
        foreach (Event item in events)
        {
            _queue.Add(item);
        }
        _formatterQueue = BenchEvents.AsDictionaries(events).Select(d => new FormatterEvent(d)).ToList();
        _formatterPath = Path.Combine(_folder, "formatter.dat");
        _storage.SaveEvents(_queue);
        FormatterWrite();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void FormatterWrite()
    {
        using var buffer = new MemoryStream();
#pragma warning disable SYSLIB0011 // The yardstick only, on our own objects.
        new BinaryFormatter().Serialize(buffer, _formatterQueue);
#pragma warning restore SYSLIB0011
        AtomicFile.WriteAllBytes(_formatterPath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    [Benchmark]
    public void KitWrite() => _storage.SaveEvents(_queue);

    [Benchmark]
    public int FormatterRead()
    {
        using var stream = new MemoryStream(File.ReadAllBytes(_formatterPath), writable: false);
#pragma warning disable SYSLIB0011 // The yardstick only, on a file this benchmark wrote.
        var read = (List<FormatterEvent>)new BinaryFormatter().Deserialize(stream);
#pragma warning restore SYSLIB0011
        return read.Count;
    }

    [Benchmark]
    public int KitRead() => _storage.GetSavedEvents().Count;
}
