/*
 * Checks a currency counter that keeps its amount as an int and mirrors it into a key/value store
 * under a key built from its name. A currency takes its name first, then Init connects it to a
 * store and reads the amount already there; after that, each change goes through the set, gain,
 * spend or reset calls. The tests watch two outputs, the change event and the store's contents,
 * and several depend on the order of the two. Three theories run against both implementations
 * through Make, while the rest use CurrencyImpl alone.
 */
using Orvane.PrototypeTemplate;

namespace Snowdrift.Tests.Template.Services;

public sealed class CurrencyTests
{
    public static TheoryData<string> Kinds => new() { "code", "data asset" };

    /// <summary>
    /// The kind travels as a string so that each theory row builds its own new object here. Any
    /// string other than the two in Kinds throws, so a new kind has to be added in both places.
    /// </summary>
    private static ICurrency Make(string kind, string name = "drift_roll_coins") => kind switch
    {
        "code" => new CurrencyImpl(name),
        "data asset" => new CurrencySOImpl { CurrencyName = name },
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_amount_lives_under_the_currency_key_and_is_read_back_by_Init(string kind)
    {
        var data = new MemoryDataManager();
        ICurrency coins = Make(kind);
        coins.Init(data);
        coins.SetCurrency(250);

        // The key is the name between "Currency_" and "_value". Players' saved amounts sit under
        // it, so changing the pattern would make Init start from 0.
        Assert.Equal(250, data.Values["Currency_drift_roll_coins_value"]);
        ICurrency again = Make(kind);
        again.Init(data);
        Assert.Equal(250, again.Value);
        // Changing the amount only updates the store. Writing the store out is a separate step
        // that the currency does not trigger.
        Assert.Equal(0, data.Saves);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Init_without_a_stored_amount_gives_0_writes_nothing_and_notifies_nobody(string kind)
    {
        var data = new MemoryDataManager();
        ICurrency coins = Make(kind);
        int notified = 0;
        coins.OnValueChanged += _ => notified++;

        coins.Init(data);

        Assert.Equal(0, coins.Value);
        Assert.Empty(data.Values);
        Assert.Equal(0, notified);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Spending_succeeds_down_to_zero_and_refuses_one_more_without_notifying(string kind)
    {
        ICurrency coins = Make(kind);
        coins.Init(new MemoryDataManager());
        coins.SetCurrency(300);
        var heard = new List<int>();
        // Subscribed after the 300 is set, so the list holds only what spending reports: nothing
        // for the refused 301, a single 0 for the accepted 300.
        coins.OnValueChanged += heard.Add;

        Assert.False(coins.CanSpendCurrency(301));
        Assert.False(coins.SpendCurrency(301));
        Assert.Empty(heard);
        Assert.True(coins.CanSpendCurrency(300));
        Assert.True(coins.SpendCurrency(300));
        Assert.Equal(0, coins.Value);
        Assert.Equal([0], heard);
    }

    [Fact]
    public void Setting_the_same_amount_still_notifies_before_it_stores()
    {
        var data = new MemoryDataManager();
        var order = new List<string>();
        var coins = new CurrencyImpl("c");
        coins.Init(data);
        coins.OnValueChanged += v => order.Add($"notify {v}");
        data.OnDataSet += (k, v) => order.Add($"store {v}");

        coins.SetCurrency(5);
        coins.SetCurrency(5);

        // Handlers run while the store still holds the previous amount, so a handler that reads
        // the store sees the old number.
        Assert.Equal(["notify 5", "store 5", "notify 5", "store 5"], order);
    }

    [Fact]
    public void Gains_are_not_checked_negative_lowers_and_overflow_wraps()
    {
        var coins = new CurrencyImpl("c");
        coins.Init(null);
        coins.GainCurrency(100);
        coins.GainCurrency(-30);
        Assert.Equal(70, coins.Value);

        coins.SetCurrency(int.MaxValue);
        coins.GainCurrency(1);
        // 2147483647 + 1 becomes -2147483648 without an exception; gaining has no range check at
        // all.
        Assert.Equal(int.MinValue, coins.Value);
    }

    [Fact]
    public void Without_a_data_manager_the_amount_changes_and_subscribers_hear_it()
    {
        var coins = new CurrencyImpl("c");
        coins.Init(null);
        var heard = new List<int>();
        coins.OnValueChanged += heard.Add;

        coins.GainCurrency(10);
        coins.Reset();

        Assert.Equal([10, 0], heard);
        Assert.Equal(0, coins.Value);
    }

    [Fact]
    public void Coins_gained_one_by_one_store_each_amount_and_never_change_a_value_someone_else_stored()
    {
        var data = new MemoryDataManager();
        var coins = new CurrencyImpl("coins");
        coins.Init(data);
        var stored = new List<int>();
        // The cast unboxes, so it also requires the currency to store a boxed int; a boxed long
        // would throw here.
        data.OnDataSet += (_, v) => stored.Add((int)v);
        for (int i = 0; i < 3; i++)
        {
            coins.GainCurrency(1);
        }
        Assert.Equal([1, 2, 3], stored);
        Assert.Equal(3, data.Values["Currency_coins_value"]);

        // The debug panel (or a load) puts its own number under the key: the next coin must leave
        // that object alone and store a new one.
        object theirs = 40;
        data.SetData("Currency_coins_value", theirs);
        coins.GainCurrency(1);
        coins.GainCurrency(1);

        // An implementation that reused one box and changed the number inside it would show up
        // here as something other than 40.
        Assert.Equal(40, (int)theirs);
        // The currency counts from its own amount, not from the store: 3 + 1 + 1 gives 5, and the
        // 40 is overwritten.
        Assert.Equal(5, data.Values["Currency_coins_value"]);
    }

    [Fact]
    public void Two_currencies_in_one_data_manager_do_not_interfere()
    {
        var data = new MemoryDataManager();
        var coins = new CurrencyImpl("coins");
        var gems = new CurrencyImpl("gems");
        coins.Init(data);
        gems.Init(data);

        coins.SetCurrency(10);
        gems.SetCurrency(3);

        Assert.Equal(10, data.Values["Currency_coins_value"]);
        Assert.Equal(3, data.Values["Currency_gems_value"]);
        Assert.Equal(10, coins.Value);
    }

    [Fact]
    public void A_stored_amount_outside_32_bits_fails_instead_of_wrapping()
    {
        var data = new MemoryDataManager();
        // A long, the type that whole numbers have after loading from a file. An unchecked cast to
        // int would quietly turn it into 705032704.
        data.Values["Currency_c_value"] = 5_000_000_000L;

        Assert.Throws<OverflowException>(() => new CurrencyImpl("c").Init(data));
    }

    [Fact]
    public void A_currency_needs_a_name()
    {
        // The name is checked in the constructor, because the key cannot be built without it.
        Assert.Equal("Object is null", Assert.Throws<Exception>(() => new CurrencyImpl(null!)).Message);
        Assert.Equal("Currency_drift_roll_coins_value", new CurrencyImpl("drift_roll_coins").CurrencyKey);
    }
}
