namespace Orvane.Kit.BaseKit.Utils;

/// <summary>One entry of a <see cref="KeyedItemList{T}"/>: a text key and its value, filled by the content.</summary>
[Serializable]
public sealed class KeyedItem<T>
{
    /// <summary>The key, compared exactly.</summary>
    public string Key = string.Empty;

    /// <summary>The value.</summary>
    public T Value = default!;
}
