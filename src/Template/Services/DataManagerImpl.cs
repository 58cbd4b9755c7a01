using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform;
using Snowdrift.Platform.Json;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Storage;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// A key-value store with one save file, "&lt;file name&gt;.data" in the persistent data directory
/// of the engine it is given: read whole at construction, written whole by
/// <see cref="SaveData"/> as one compact JSON object with the members in first-insertion order.
/// Several instances may exist at once, one per file. Main thread; file access is synchronous.
/// </summary>
public sealed class DataManagerImpl : IDataManager
{
    /// <summary>The save files' extension.</summary>
    public const string Extension = ".data";

    private static readonly LoggerSettings s_loggerSettings = new("DataManager", new Color(24 / 255f, 230 / 255f, 241 / 255f, 1f));

    private readonly string _fileName;
    private readonly OrderedDictionary<string, object?> _datas = new(StringComparer.Ordinal);
    private readonly CompactJsonWriter _writer = new();
    private readonly Engine _engine;
    private bool _saveFailing;

    /// <summary>
    /// Opens the store of <paramref name="fileName"/> and reads its file when there is one. A file
    /// that cannot be read for whatever reason (not a flat JSON object, cut short, edited by hand,
    /// unreadable bytes or permissions) or that holds a value <paramref name="checkValue"/> refuses
    /// is moved aside as "&lt;name&gt;.data.corrupt-&lt;time&gt;", logged as an error with both
    /// paths, and the store starts empty.
    /// </summary>
    /// <param name="fileName">The store's name; the file is that name followed by ".data".</param>
    /// <param name="engine">The engine whose data directory holds the file and whose log the store writes to.</param>
    /// <param name="checkValue">
    /// Asked of every stored (key, value) as the file is read: null when the value is one the
    /// store's users can take, else what is wrong with it, which makes the whole file broken.
    /// </param>
    /// <exception cref="ArgumentException">The name would put the file outside the data directory.</exception>
    public DataManagerImpl(string fileName, Engine engine, Func<string, object?, string?>? checkValue = null)
    {
        Precondition.CheckNotNull(fileName);
        ArgumentNullException.ThrowIfNull(engine);
        _fileName = fileName;
        _engine = engine;
        Path = _engine.DataDirectory.FilePath(fileName + Extension);
        Load(checkValue);
    }

    /// <summary>
    /// Raised with a message for the player when a save could not be written (the first failure of
    /// a run of failures; a later successful save ends the run).
    /// </summary>
    public event Action<string>? SaveFailed;

    /// <summary>True while the last <see cref="SaveData"/> could not write the file.</summary>
    public bool LastSaveFailed => _saveFailing;

    /// <inheritdoc />
    public event Action<string, object>? OnDataSet;

    /// <summary>The save file's full path.</summary>
    public string Path { get; }

    /// <summary>The name given at construction.</summary>
    public string FileName => _fileName;

    /// <inheritdoc />
    public bool HasData(string key)
    {
        Precondition.CheckNotNull(key);
        return _datas.TryGetValue(key, out object? value) && value is not null;
    }

    /// <inheritdoc />
    /// <exception cref="KeyNotFoundException">The key is absent or its value is null.</exception>
    public object GetData(string key)
    {
        Precondition.CheckNotNull(key);
        if (_datas.TryGetValue(key, out object? value) && value is not null)
        {
            return value;
        }
        throw new KeyNotFoundException($"The {_fileName}DataManager does not contains this key. Use HasData() method before calling GetData()");
    }

    /// <inheritdoc />
    /// <exception cref="ArgumentException">
    /// The value is not a boolean, integer, float or text, or is a float that is not finite (the
    /// message names the key); the map is unchanged.
    /// </exception>
    public void SetData(string key, object value)
    {
        Precondition.CheckNotNull(key);
        Precondition.CheckNotNull(value);
        CheckStorable(key, value);
        _datas[key] = value;
        OnDataSet?.Invoke(key, value);
    }

    /// <inheritdoc />
    /// <exception cref="KeyNotFoundException">The key is absent.</exception>
    public void RemoveData(string key)
    {
        Precondition.CheckNotNull(key);
        if (!_datas.Remove(key))
        {
            throw new KeyNotFoundException($"The {_fileName}DataManager does not contains this key");
        }
    }

    /// <summary>
    /// Writes the whole map to the file through a temporary file and a rename, so an interrupted
    /// write leaves the previous file whole.
    /// </summary>
    /// <remarks>
    /// A file that cannot be written (a full disk, a read-only folder) never throws: the previous
    /// file stays as it was, the map stays in memory, the first failure of a run is logged as an
    /// error, posted to the engine's player notices and raised as <see cref="SaveFailed"/>, and the
    /// next call tries again.
    /// </remarks>
    public void SaveData()
    {
        _writer.Reset();
        _writer.WriteStartObject();
        foreach (KeyValuePair<string, object?> pair in _datas)
        {
            _writer.WriteValue(pair.Key, pair.Value);
        }
        _writer.WriteEndObject();
        try
        {
            Directory.CreateDirectory(_engine.DataDirectory.Path);
            _engine.DataDirectory.WriteAllText(Path, _writer.ToString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            OnSaveFailed(ex);
            return;
        }
        if (_saveFailing)
        {
            _saveFailing = false;
            _engine.Log.Info($"The save file {Path} was written again.");
        }
        Logger.Log("File saved at " + Path, LogLevel.Verbose, s_loggerSettings, _engine);
    }

    private void OnSaveFailed(Exception exception)
    {
        if (_saveFailing)
        {
            return;
        }
        _saveFailing = true;
        _engine.Log.Error($"The save file {Path} could not be written ({exception.Message}); what it held before is kept, and the next save tries again.");
        const string Notice = "Progress could not be saved (is the disk full?). The game goes on and tries again.";
        _engine.Notices.Post(Notice);
        SaveFailed?.Invoke(Notice);
    }

    /// <inheritdoc />
    public void DeleteSave()
    {
        if (File.Exists(Path))
        {
            File.Delete(Path);
            Logger.Log("File deleted at " + Path, LogLevel.Verbose, s_loggerSettings, _engine);
        }
        else
        {
            Logger.Log("No save file to delete", LogLevel.Verbose, s_loggerSettings, _engine);
        }
    }

    private void Load(Func<string, object?, string?>? checkValue)
    {
        if (!File.Exists(Path))
        {
            return;
        }
        IReadOnlyList<KeyValuePair<string, object?>> members;
        try
        {
            members = JsonObjectReader.ReadObject(File.ReadAllBytes(Path));
            foreach (KeyValuePair<string, object?> member in members)
            {
                if (checkValue?.Invoke(member.Key, member.Value) is string complaint)
                {
                    throw new InvalidDataException(complaint);
                }
            }
        }
        catch (Exception exception)
        {
            // Never overwrite what we could not read: keep it beside the new file. Any failure
            // counts, or a file that always fails would stop every start.
            string where = CorruptFiles.SetAside(Path);
            _engine.Log.Error($"The save file {Path} cannot be read ({exception.Message}). It was {where}; {_fileName} starts empty.");
            return;
        }
        foreach (KeyValuePair<string, object?> member in members)
        {
            _datas.Add(member.Key, member.Value);
        }
        Logger.Log("File loaded at " + Path, LogLevel.Verbose, s_loggerSettings, _engine);
    }

    private static void CheckStorable(string key, object value)
    {
        switch (value)
        {
            case float number when !float.IsFinite(number):
            case double number2 when !double.IsFinite(number2):
                throw new ArgumentException($"The value of \"{key}\" is {value}, which has no JSON text: only finite numbers can be stored.", nameof(value));
            case bool or int or long or float or double or string:
                return;
            default:
                throw new ArgumentException(
                    $"The value of \"{key}\" is of type {value.GetType()}, which a save file cannot hold: use a boolean, an integer, a float or a text.",
                    nameof(value));
        }
    }
}
