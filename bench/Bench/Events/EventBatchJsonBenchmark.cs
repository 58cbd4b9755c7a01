using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Orvane.Kit.EventKit;
using Snowdrift.Bench.Core;

namespace Snowdrift.Bench.Events;

/// <summary>
/// The batch document of 300 events: the kit's writer (our float and escape rules) against
/// System.Text.Json serialising the same dictionaries inside {"events": [...]}.
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
public class EventBatchJsonBenchmark
{
    private Event[] _events = null!;
    private Dictionary<string, object> _document = null!;

    [GlobalSetup]
    public void Setup()
    {
        _events = BenchEvents.Make();
        _document = new Dictionary<string, object> { ["events"] = BenchEvents.AsDictionaries(_events) };
    }

    [Benchmark(Baseline = true)]
    public string SystemTextJson() => JsonSerializer.Serialize(_document);

    [Benchmark]
    public string KitToJson() => Event.ToJson(_events);
}
