namespace Orvane.Kit.BaseKit.Utils;

/// <summary>
/// A list of items keyed by an enumeration value, edited as content and read like a map. A list
/// nothing filled reads as empty. Not thread-safe.
/// </summary>
[Serializable]
public sealed class EnumKeyedItemList<TKey, TValue>
    where TKey : struct, Enum
{
    /// <summary>The items, in content order (null until the content fills it).</summary>
    public List<EnumKeyedItem<TKey, TValue>>? List;

    /// <summary>The value of the first item whose key is <paramref name="key"/>.</summary>
    /// <exception cref="KeyNotFoundException">No item has that key.</exception>
    public TValue GetItem(TKey key)
    {
        if (List is not null)
        {
            foreach (EnumKeyedItem<TKey, TValue> item in List)
            {
                if (EqualityComparer<TKey>.Default.Equals(item.Key, key))
                {
                    return item.Value;
                }
            }
        }
        throw new KeyNotFoundException($"No item of the list has the key {key}.");
    }

    /// <summary>A new map of every item, in list order.</summary>
    /// <exception cref="ArgumentException">Two items have the same key.</exception>
    public Dictionary<TKey, TValue> GetDictionary()
    {
        var map = new Dictionary<TKey, TValue>(List?.Count ?? 0);
        if (List is not null)
        {
            foreach (EnumKeyedItem<TKey, TValue> item in List)
            {
                map.Add(item.Key, item.Value);
            }
        }
        return map;
    }
}
