using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform;
using Snowdrift.Platform.Json;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Bench.Template;

/// <summary>
/// Writing and reading a save file of 50 keys (integers, floats, booleans and texts, some with
/// escapes), the size of a generous game save. The write is the whole path: JSON text, temporary
/// file flushed to the disk, rename. The read is a new data manager on the file. The JSON text
/// alone is measured beside them, to tell our share from the file system's.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcess))]
public class SaveFileBenchmark
{
    public const int KeyCount = 50;
    private const string FileName = "bench_save";

    private readonly List<KeyValuePair<string, object>> _values = new();
    private readonly CompactJsonWriter _writer = new();
    private Engine _engine = null!;
    private DataManagerImpl _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine { Folders = AppFolders.Temporary() };
        Directory.CreateDirectory(_engine.DataDirectory.Path);
        _manager = new DataManagerImpl(FileName, _engine);
        for (int i = 0; i < KeyCount; i++)
        {
            string key = string.Create(CultureInfo.InvariantCulture, $"Key_{i}_value");
            object value = (i % 4) switch
            {
                0 => i * 1000,
                1 => i / 3f,
                2 => i % 8 == 2,
                _ => $"Player \"{i}\" crème\n",
            };
            _manager.SetData(key, value);
            _values.Add(new(key, value));
        }
        _manager.SaveData();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        string root = Path.GetDirectoryName(_engine.Folders.Data)!;
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Benchmark]
    public void Save() => _manager.SaveData();

    /// <summary>The same map's JSON text, as the save writes it, without the file.</summary>
    [Benchmark]
    public int JsonTextOnly()
    {
        _writer.Reset();
        _writer.WriteStartObject();
        foreach (KeyValuePair<string, object> pair in _values)
        {
            _writer.WriteValue(pair.Key, pair.Value);
        }
        _writer.WriteEndObject();
        return _writer.Builder.Length;
    }

    [Benchmark]
    public bool Load() => new DataManagerImpl(FileName, _engine).HasData("Key_0_value");

    // A short run inside this process (about 15 s for the three methods).
    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess()
        {
            AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
        }
    }
}
