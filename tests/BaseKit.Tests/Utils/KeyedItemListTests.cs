/*
 * Checks lookup by key and conversion to a dictionary for KeyedItemList and EnumKeyedItemList,
 * which both read a plain list of items. The two reads treat a repeated key differently: GetItem
 * takes the first match, while GetDictionary throws.
 */
using Orvane.Kit.BaseKit.Utils;

namespace Snowdrift.Tests.BaseKit.Utils;

public sealed class KeyedItemListTests
{
    /// <summary>
    /// Keeps the order and the repeated keys of its arguments, which the tests rely on.
    /// </summary>
    private static KeyedItemList<int> ListOf(params (string Key, int Value)[] items) => new()
    {
        List = items.Select(i => new KeyedItem<int> { Key = i.Key, Value = i.Value }).ToList(),
    };

    [Fact]
    public void GetItem_gives_the_first_item_of_the_key_in_list_order_compared_exactly()
    {
        KeyedItemList<int> list = ListOf(("coin", 1), ("Coin", 2), ("coin", 3));

        Assert.Equal(1, list.GetItem("coin"));
        Assert.Equal(2, list.GetItem("Coin"));
        KeyNotFoundException missing = Assert.Throws<KeyNotFoundException>(() => list.GetItem("COIN"));
        Assert.Contains("\"COIN\"", missing.Message);
    }

    [Fact]
    public void GetDictionary_holds_every_item_in_list_order_and_refuses_a_repeated_key()
    {
        Dictionary<string, int> map = ListOf(("b", 2), ("a", 1), ("c", 3)).GetDictionary();
        // Dictionary does not promise an order, but in practice it lists entries as they were
        // inserted when none was removed; these two checks depend on that.
        Assert.Equal(["b", "a", "c"], map.Keys);
        Assert.Equal([2, 1, 3], map.Values);

        Assert.Throws<ArgumentException>(() => ListOf(("a", 1), ("a", 2)).GetDictionary());
    }

    [Fact]
    public void A_list_the_content_never_filled_reads_as_empty()
    {
        var list = new KeyedItemList<string>();

        // List starts as null, so code that reads it directly must allow for that, as both methods
        // do.
        Assert.Null(list.List);
        Assert.Empty(list.GetDictionary());
        Assert.Throws<KeyNotFoundException>(() => list.GetItem("x"));
    }

    [Fact]
    public void The_enum_keyed_list_reads_the_same_way()
    {
        // Monday appears twice, for the first match and the refused dictionary; Sunday is absent.
        var list = new EnumKeyedItemList<DayOfWeek, string>
        {
            List =
            [
                new() { Key = DayOfWeek.Monday, Value = "first" },
                new() { Key = DayOfWeek.Friday, Value = "last" },
                new() { Key = DayOfWeek.Monday, Value = "again" },
            ],
        };

        Assert.Equal("first", list.GetItem(DayOfWeek.Monday));
        Assert.Throws<KeyNotFoundException>(() => list.GetItem(DayOfWeek.Sunday));
        Assert.Throws<ArgumentException>(() => list.GetDictionary());
    }
}
