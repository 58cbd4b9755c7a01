/*
 * Checks that MarketDistributionBehaviour accepts only a store that fits the device's runtime, and
 * how it turns a country code into a distribution. Create puts the component on a new object in a
 * headless engine, Device builds the device description, and Init brings the two together. Fatal
 * stops are captured in a list through the engine log's handler, so a test can examine a refusal
 * and carry on.
 */
using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.BaseKit.MarketDistributions;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Tests.BaseKit.Devices;

namespace Snowdrift.Tests.BaseKit.MarketDistributions;

public sealed class MarketDistributionBehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _fatalStops = new();

    public MarketDistributionBehaviourTests()
    {
        // Set before any component exists, so a fatal stop raised by Init lands in the list.
        _host.Engine.Log.FatalHandler = _fatalStops.Add;
    }

    public void Dispose()
    {
        _host.Dispose();
        string root = Path.GetDirectoryName(_host.Engine.Folders.Data)!;
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The store is assigned before the component is returned, because Init judges the value it
    /// finds at that moment.
    /// </summary>
    private MarketDistributionBehaviour Create(StoreDistribution store)
    {
        var behaviour = _host.Engine.CreateObject("Template Graph").AddComponent<MarketDistributionBehaviour>();
        behaviour.Distribution = store;
        return behaviour;
    }

    private static DeviceManagerImpl Device(RuntimeType runtime, string country = "") =>
        new("Pixel", country, new DeviceSettings { RuntimeType = runtime }, new Screen());

    [Theory]
    [InlineData(RuntimeType.Android, StoreDistribution.Google, true)]
    [InlineData(RuntimeType.Android, StoreDistribution.Apple, false)]
    [InlineData(RuntimeType.Ios, StoreDistribution.Google, false)]
    [InlineData(RuntimeType.Ios, StoreDistribution.Apple, true)]
    [InlineData(RuntimeType.Editor, StoreDistribution.Google, true)]
    [InlineData(RuntimeType.Editor, StoreDistribution.Apple, true)]
    [InlineData(RuntimeType.NotSupported, StoreDistribution.Google, false)]
    [InlineData(RuntimeType.NotSupported, StoreDistribution.Apple, false)]
    public void A_store_that_does_not_fit_the_runtime_stops_the_process(RuntimeType runtime, StoreDistribution store, bool valid)
    {
        MarketDistributionBehaviour behaviour = Create(store);

        // Android fits only Google and Ios only Apple, while Editor takes both and NotSupported
        // takes neither.
        if (valid)
        {
            behaviour.Init(Device(runtime));
            Assert.Empty(_fatalStops);
            Assert.Equal(store, behaviour.GetStoreDistribution());
            return;
        }
        Exception error = Assert.Throws<Exception>(() => behaviour.Init(Device(runtime)));
        Assert.Equal(MarketDistributionBehaviour.InvalidDistributionMessage, error.Message);
        // A refusal shows in three places with the same message: the exception, exactly one fatal
        // stop, and an error in the log.
        Assert.Equal([MarketDistributionBehaviour.InvalidDistributionMessage], _fatalStops);
        Assert.Contains(_host.LogLines.Entries, e => e.Severity == Snowdrift.Platform.Diagnostics.LogSeverity.Error
            && e.Message.Contains(MarketDistributionBehaviour.InvalidDistributionMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_component_is_for_the_android_store_like_the_build()
    {
        var behaviour = _host.Engine.CreateObject("Template Graph").AddComponent<MarketDistributionBehaviour>();

        // Init is not called here, so this is the component's default store, which has to agree
        // with the static handler's current value.
        Assert.Equal(StoreDistribution.Google, behaviour.GetStoreDistribution());
        Assert.Equal(StoreDistributionHandler.current, behaviour.GetStoreDistribution());
    }

    [Theory]
    [InlineData("CN", CountryDistribution.China)]
    [InlineData("cn", CountryDistribution.WorldWide)]
    [InlineData("FR", CountryDistribution.WorldWide)]
    [InlineData("", CountryDistribution.WorldWide)]
    public void Only_the_exact_code_CN_counts_as_china(string country, CountryDistribution distribution)
    {
        // Google on Android is a valid pair, so Init passes and only the country matters. The
        // comparison is case-sensitive: "cn" counts as WorldWide, and so does an empty code.
        MarketDistributionBehaviour behaviour = Create(StoreDistribution.Google);
        behaviour.Init(Device(RuntimeType.Android, country));

        Assert.Equal(distribution, behaviour.GetCountryDistribution());
    }
}
