/*
 * Checks how ConfigEventInterceptor gathers the maps of its providers into one JSON array and puts
 * it on an event as the configs field. GetConfigs returns that text directly, while Intercept
 * writes it into an Event.Builder. Fixed supplies given maps, and Store supplies a given store to
 * the real store provider. Entries are checked when the text is built, so a bad one is accepted by
 * AddConfigProvider and fails in GetConfigs.
 */
using Orvane.Kit.BaseKit.MarketDistributions;
using Orvane.Kit.EventKit;

namespace Snowdrift.Tests.EventKit;

public sealed class ConfigEventInterceptorTests
{
    private sealed class Fixed(params Dictionary<string, string>[] entries) : EventColumnAdditionalDataProvider
    {
        public List<Dictionary<string, string>> GetAppConfigs() => entries.ToList();
    }

    private sealed class Store(StoreDistribution store) : MarketDistributionProvider
    {
        public StoreDistribution GetStoreDistribution() => store;

        public CountryDistribution GetCountryDistribution() => CountryDistribution.WorldWide;
    }

    /// <summary>
    /// Builds the smallest map that is accepted, since both "key" and "value" are required.
    /// </summary>
    private static Dictionary<string, string> Entry(string key, string value) => new() { ["key"] = key, ["value"] = value };

    [Fact]
    public void No_providers_give_an_empty_array_on_every_event()
    {
        var interceptor = new ConfigEventInterceptor();
        var builder = new Event.Builder("t", "v");
        interceptor.Intercept(builder);
        // The interceptor puts its field after those of the builder, so it is read from the end.
        // Without providers it is still there, as an empty array.
        Assert.Equal("[]", builder.Build().Fields[^1].Value);
    }

    [Fact]
    public void Entries_keep_provider_order_skip_empty_maps_and_pass_other_keys_through()
    {
        var interceptor = new ConfigEventInterceptor();
        interceptor.AddConfigProvider(new StoreDistributionEventColumnAdditionalDataProvider(new Store(StoreDistribution.Google)));
        // The leading empty map must leave no trace in the array, not even {}. The quote in the
        // value shows that values are escaped, and "note" shows that further keys are kept.
        interceptor.AddConfigProvider(new Fixed([], new Dictionary<string, string> { ["key"] = "k", ["value"] = "v\"", ["note"] = "x" }));
        Assert.Equal(
            "[{\"key\":\"store_distribution\",\"value\":\"google\"},{\"key\":\"mobile_services\",\"value\":\"google\"},{\"key\":\"k\",\"value\":\"v\\\"\",\"note\":\"x\"}]",
            interceptor.GetConfigs());
    }

    [Fact]
    public void The_configs_text_is_escaped_inside_the_batch()
    {
        var interceptor = new ConfigEventInterceptor();
        interceptor.AddConfigProvider(new Fixed(Entry("a", "b")));
        var builder = new Event.Builder("t", "v");
        interceptor.Intercept(builder);
        // The configs field is a string that holds JSON, not a nested array, so its quotes are
        // escaped once more in the batch and a reader has to parse it a second time.
        Assert.Equal(
            "{\"events\":[{\"event_type\":\"t\",\"value\":\"v\",\"configs\":\"[{\\\"key\\\":\\\"a\\\",\\\"value\\\":\\\"b\\\"}]\"}]}",
            Event.ToJson([builder.Build()]));
    }

    /// <summary>
    /// The first column picks a branch of the switch below. "same provider" has no label there and
    /// runs the default branch, as would a new row without a case of its own.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "no key", "Config should contains \"key\". {\"value\" : \"v\", \"other\" : \"w\"}" },
        { "no value", "Config should contains \"value\". {\"key\" : \"k\"}" },
        { "twice", "Config with key store_distribution duplicated" },
        { "same provider", "Config with key a duplicated" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void Bad_entries_are_refused_with_their_message(string scenario, string message)
    {
        var interceptor = new ConfigEventInterceptor();
        switch (scenario)
        {
            case "no key":
                interceptor.AddConfigProvider(new Fixed(new Dictionary<string, string> { ["value"] = "v", ["other"] = "w" }));
                break;
            case "no value":
                interceptor.AddConfigProvider(new Fixed(new Dictionary<string, string> { ["key"] = "k" }));
                break;
            case "twice":
                interceptor.AddConfigProvider(new StoreDistributionEventColumnAdditionalDataProvider(new Store(StoreDistribution.Google)));
                // The store provider already gives store_distribution. Keys must be unique across
                // all providers, even when the values differ as google and apple do here.
                interceptor.AddConfigProvider(new Fixed(Entry("store_distribution", "apple")));
                break;
            default:
                var provider = new Fixed(Entry("a", "1"));
                interceptor.AddConfigProvider(provider);
                // Adding one provider twice is accepted; its entry then comes up twice and clashes
                // with itself.
                interceptor.AddConfigProvider(provider);
                break;
        }
        Assert.Equal(message, Assert.ThrowsAny<Exception>(interceptor.GetConfigs).Message);
    }

    [Fact]
    public void Two_config_interceptors_collide_on_the_configs_key()
    {
        var builder = new Event.Builder("t", "v");
        new ConfigEventInterceptor().Intercept(builder);
        // The clash needs no entries: each interceptor puts the field even when its array is
        // empty, and the builder refuses a key it already has.
        Assert.Equal("Key already put: configs", Assert.ThrowsAny<Exception>(() => new ConfigEventInterceptor().Intercept(builder)).Message);
    }

    [Fact]
    public void The_store_provider_names_both_stores_and_refuses_others()
    {
        // Index 1 is the mobile_services map, which follows store_distribution.
        Assert.Equal("apple", new StoreDistributionEventColumnAdditionalDataProvider(new Store(StoreDistribution.Apple)).GetAppConfigs()[1]["value"]);
        // The cast makes a store the provider has no name for, which must throw rather than end up
        // in an event.
        Assert.Throws<ArgumentOutOfRangeException>(() => new StoreDistributionEventColumnAdditionalDataProvider(new Store((StoreDistribution)7)).GetAppConfigs());
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => new StoreDistributionEventColumnAdditionalDataProvider(null!)).Message);
    }

    /// <summary>
    /// Puts a space on both sides of the colon, unlike the compact text of GetConfigs. The same
    /// form ends the error message for a missing key or value.
    /// </summary>
    [Fact]
    public void A_map_reads_as_quoted_pairs() =>
        Assert.Equal("{\"value\" : \"v\", \"other\" : \"w\"}", ConfigEventInterceptor.DictionaryToString(new() { ["value"] = "v", ["other"] = "w" }));
}
