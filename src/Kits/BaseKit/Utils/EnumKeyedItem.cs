namespace Orvane.Kit.BaseKit.Utils;

/// <summary>One entry of an <see cref="EnumKeyedItemList{TKey, TValue}"/>.</summary>
[Serializable]
public sealed class EnumKeyedItem<TKey, TValue>
    where TKey : struct, Enum
{
    /// <summary>The key.</summary>
    public TKey Key;

    /// <summary>The value.</summary>
    public TValue Value = default!;
}
