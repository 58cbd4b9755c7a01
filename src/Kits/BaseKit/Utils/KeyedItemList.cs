namespace Orvane.Kit.BaseKit.Utils;

/// <summary>
/// A list of keyed items edited as content and read like a map. The list is filled by the
/// content loader; a list nothing filled reads as empty. Not thread-safe.
/// </summary>
[Serializable]
public sealed class KeyedItemList<T>
{
    /// <summary>The items, in content order (null until the content fills it).</summary>
    public List<KeyedItem<T>>? List;

    /// <summary>The value of the first item whose key equals <paramref name="key"/> exactly.</summary>
    /// <exception cref="KeyNotFoundException">No item has that key.</exception>
    public T GetItem(string key)
    {
        if (List is not null)
        {
            foreach (KeyedItem<T> item in List)
            {
                if (string.Equals(item.Key, key, StringComparison.Ordinal))
                {
                    return item.Value;
                }
            }
        }
        throw new KeyNotFoundException($"No item of the list has the key \"{key}\".");
    }

    /// <summary>A new map of every item, in list order.</summary>
    /// <exception cref="ArgumentException">Two items have the same key.</exception>
    public Dictionary<string, T> GetDictionary()
    {
        var map = new Dictionary<string, T>(List?.Count ?? 0, StringComparer.Ordinal);
        if (List is not null)
        {
            foreach (KeyedItem<T> item in List)
            {
                map.Add(item.Key, item.Value);
            }
        }
        return map;
    }
}
