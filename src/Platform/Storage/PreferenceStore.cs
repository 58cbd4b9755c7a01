using System.Globalization;
using System.Text.Json;

namespace Snowdrift.Platform.Storage;

/// <summary>
/// A persistent key-value store of integers, floats and texts, kept as a JSON file in the data
/// directory ("preferences.json"). Changes are written at once; a write that fails is reported
/// once and the next change tries again. A file that cannot be read, for whatever reason, is moved
/// aside and reported; the store starts empty. Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Action<string>? _reportError;
    private bool _saveFailing;

    /// <summary>Opens the store at <paramref name="path"/>; <paramref name="reportError"/> hears about a broken file.</summary>
    public PreferenceStore(string path, Action<string>? reportError = null)
    {
        _path = path;
        _reportError = reportError;
        Load();
    }

    /// <summary>The file's path.</summary>
    public string Path => _path;

    /// <summary>True when the key is stored.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer under the key, or <paramref name="fallback"/>.</summary>
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : fallback;

    /// <summary>The float under the key, or <paramref name="fallback"/>.</summary>
    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out JsonElement e) && e.ValueKind == JsonValueKind.Number ? e.GetSingle() : fallback;

    /// <summary>The text under the key, or <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? fallback : fallback;

    /// <summary>Stores an integer.</summary>
    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    /// <summary>Stores a float (finite only).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"Preference '{key}': {value.ToString(CultureInfo.InvariantCulture)} is not a finite number.", nameof(value));
        }
        Set(key, JsonSerializer.SerializeToElement(value));
    }

    /// <summary>Stores a text.</summary>
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? string.Empty));

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Removes every key and the file.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        if (File.Exists(_path))
        {
            File.Delete(_path);
        }
    }

    private void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        Save();
    }

    private void Save()
    {
        string json = JsonSerializer.Serialize(_values);
        try
        {
            AtomicFile.WriteAllText(_path, json);
            _saveFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and go out with the next change; one line per run of failures.
            if (!_saveFailing)
            {
                _saveFailing = true;
                _reportError?.Invoke($"Preferences could not be written to {_path} ({ex.Message}); they are kept in memory and written with the next change.");
            }
        }
    }

    private void Load()
    {
        if (!File.Exists(_path))
        {
            return;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file does not hold a JSON object");
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                _values[p.Name] = p.Value.Clone();
            }
        }
        catch (Exception ex)
        {
            // Whatever went wrong (bad JSON, a key that is no text, the disk), the file must not
            // stop every later start.
            _values.Clear();
            string where = CorruptFiles.SetAside(_path);
            _reportError?.Invoke($"Preferences at {_path} could not be read ({ex.Message}); {where}, starting empty.");
        }
    }
}
