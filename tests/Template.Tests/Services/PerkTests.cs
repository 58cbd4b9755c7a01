/*
 * Runs the same rules against both perk implementations, the one built in code and the data asset,
 * by passing each theory a kind and the storage key that belongs to it. Make builds the perk, Init
 * connects it to a MemoryDataManager, and the tests then compare the perk's level with the stored
 * value and the notifications heard. All perks here share one set of numbers, with a maximum level
 * of 3.
 */
using Orvane.PrototypeTemplate;

namespace Snowdrift.Tests.Template.Services;

public sealed class PerkTests
{
    /// <summary>
    /// The two kinds store under different keys, so each row carries the key its perk must use.
    /// </summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "code", "Perks_speed_level" },
        { "data asset", "speed_level" },
    };

    private static IPerk Make(string kind) => kind switch
    {
        "code" => new PerkImpl("Speed", 1.0f, 0.5f, 100, 50, 3),
        "data asset" => new PerkSOImpl { PerkName = "Speed", BaseValue = 1.0f, ValuePerLevel = 0.5f, BaseCost = 100, CostPerLevel = 50, MaxLevel = 3 },
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Value_and_cost_grow_with_the_level_which_is_clamped_to_the_maximum(string kind, string key)
    {
        var data = new MemoryDataManager();
        IPerk perk = Make(kind);
        perk.Init(data);

        // At level 2 the value is 1.0 + 2 * 0.5 = 2.0 and the cost is 100 + 2 * 50 = 200.
        perk.SetLevel(2);
        Assert.Equal(2.0f, perk.Value);
        Assert.Equal(200, perk.Cost);
        Assert.Equal(2, data.Values[key]);

        perk.SetLevel(7);
        Assert.Equal(3, perk.Level);
        Assert.True(perk.IsMaxLevel());
        Assert.Equal(3, data.Values[key]);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_negative_level_fails_and_changes_neither_level_nor_storage(string kind, string key)
    {
        var data = new MemoryDataManager();
        IPerk perk = Make(kind);
        perk.Init(data);
        perk.SetLevel(1);
        int notified = 0;
        // Subscribed after the valid SetLevel(1), so the count covers the failing call alone.
        perk.OnPerkLevelChanged += _ => notified++;

        Exception error = Assert.Throws<Exception>(() => perk.SetLevel(-1));

        Assert.Equal("Cannot set a negative level for the perk Speed", error.Message);
        Assert.Equal(1, perk.Level);
        Assert.Equal(1, data.Values[key]);
        Assert.Equal(0, notified);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Init_clamps_a_stored_level_notifies_and_writes_it_back(string kind, string key)
    {
        var data = new MemoryDataManager();
        // The stored number is a long above the maximum, so Init has to convert it as well as
        // clamp it from 9 to 3.
        data.Values[key] = 9L;
        IPerk perk = Make(kind);
        var heard = new List<int>();
        // Init itself notifies, so the handler must be attached before it.
        perk.OnPerkLevelChanged += heard.Add;

        perk.Init(data);

        Assert.Equal(3, perk.Level);
        Assert.Equal([3], heard);
        Assert.Equal(3, data.Values[key]);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void LevelUp_at_the_maximum_notifies_with_the_same_level(string kind, string key)
    {
        var data = new MemoryDataManager();
        IPerk perk = Make(kind);
        perk.Init(data);
        perk.SetLevel(3);
        var heard = new List<int>();
        perk.OnPerkLevelChanged += heard.Add;

        perk.LevelUp();
        perk.Reset();

        Assert.Equal([3, 0], heard);
        Assert.Equal(0, data.Values[key]);
    }

    [Fact]
    public void A_perk_needs_a_name_and_works_without_a_data_manager()
    {
        Assert.Equal("Object is null", Assert.Throws<Exception>(() => new PerkImpl(null!, 0, 0, 0, 0, 1)).Message);
        var perk = new PerkImpl("Speed", 1f, 0.5f, 100, 50, 3);
        // Without a data manager the level lives in the perk alone: one LevelUp gives 1 + 1 * 0.5
        // = 1.5.
        perk.Init(null);
        perk.LevelUp();
        Assert.Equal(1.5f, perk.Value);
    }
}
