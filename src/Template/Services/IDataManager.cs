namespace Orvane.PrototypeTemplate;

/// <summary>
/// A key-value store kept in memory and written to its save file only by <see cref="SaveData"/>.
/// Values are booleans, integers, floats, texts (and null, read from a file). Main thread.
/// </summary>
public interface IDataManager
{
    /// <summary>Raised with (key, value) after every <see cref="SetData"/>, also when the value did not change.</summary>
    event Action<string, object>? OnDataSet;

    /// <summary>True when the key is present and its value is not null.</summary>
    bool HasData(string key);

    /// <summary>The value stored under <paramref name="key"/>; fails when <see cref="HasData"/> is false.</summary>
    object GetData(string key);

    /// <summary>Inserts or replaces the value in memory, then notifies the subscribers.</summary>
    void SetData(string key, object value);

    /// <summary>Removes the key; fails when it is absent.</summary>
    void RemoveData(string key);

    /// <summary>Writes the whole map to the save file.</summary>
    void SaveData();

    /// <summary>Deletes the save file and keeps the map.</summary>
    void DeleteSave();
}
