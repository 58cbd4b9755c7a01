/*
 * Keeps the data in a dictionary that tests can seed or read directly, and counts calls to
 * SaveData instead of writing anything.
 */
using Orvane.PrototypeTemplate;

namespace Snowdrift.Tests.Template.Services;

/// <summary>A data manager without a file, for the counters' own rules.</summary>
internal sealed class MemoryDataManager : IDataManager
{
    public Dictionary<string, object> Values { get; } = new();

    public int Saves { get; private set; }

    public event Action<string, object>? OnDataSet;

    public bool HasData(string key) => Values.ContainsKey(key);

    public object GetData(string key) => Values[key];

    /// <summary>
    /// Stores before notifying, so a handler that reads the key gets the new value.
    /// </summary>
    public void SetData(string key, object value)
    {
        Values[key] = value;
        OnDataSet?.Invoke(key, value);
    }

    public void RemoveData(string key) => Values.Remove(key);

    public void SaveData() => Saves++;

    public void DeleteSave()
    {
    }
}
