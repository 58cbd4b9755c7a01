/*
 * Checks how EventKitConfig.GetPrototypeConfig turns a country code and the device settings into a
 * production flag, a worldwide flag, an app key and an events URL. The Device helper builds a
 * device manager and a market on the test engine, and the theory feeds it the rows of Cases. The
 * last test uses the two nested doubles instead, whose exceptions reveal a query made before the
 * arguments are checked. xUnit creates a new instance per test, so the engine is not shared
 * between tests and Dispose releases it.
 */
using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.BaseKit.MarketDistributions;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;
using Snowdrift.Tests.Network;

namespace Snowdrift.Tests.Template.Core;

public sealed class EventKitConfigTests : IDisposable
{
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The country reaches the configuration only through the device, so the market must be given
    /// that device by Init before it is returned. The RoutineHost on the same object serves as the
    /// host argument.
    /// </summary>
    private (Component Host, DeviceManager Device, MarketDistributionBehaviour Market) Device(string country, DeviceSettings settings)
    {
        SceneObject obj = _test.Engine.CreateObject("Graph");
        var device = new DeviceManagerImpl("Desktop", country, settings, _test.Engine.Screen);
        MarketDistributionBehaviour market = obj.AddComponent<MarketDistributionBehaviour>();
        market.Init(device);
        return (obj.AddComponent<RoutineHost>(), device, market);
    }

    /// <summary>
    /// The second and third rows each change one input of the first. CN flips WwConfig and changes
    /// both key and URL while Prod stays true; a development build flips Prod and changes the URL
    /// but keeps the key. The "Desktop" device gets the Android keys.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string, string> Cases => new()
    {
        // country, development build, expected Prod, expected WwConfig, key, endpoint
        { "FR", false, true, true, GameCoordinatorConstants.AppKeyAndroidWw, GameCoordinatorConstants.EventsUrlProdWw },
        { "CN", false, true, false, GameCoordinatorConstants.AppKeyAndroidCn, GameCoordinatorConstants.EventsUrlProdCn },
        { "FR", true, false, true, GameCoordinatorConstants.AppKeyAndroidWw, GameCoordinatorConstants.EventsUrlDevWw },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_device_decides_the_configuration(string country, bool development, bool prod, bool ww, string key, string url)
    {
        (Component host, DeviceManager device, MarketDistributionBehaviour market) = Device(country, new DeviceSettings { IsDevelopmentBuild = development });
        EventKitConfig config = EventKitConfig.GetPrototypeConfig(host, device, market, "snowdrift_dash", "1548260137");
        Assert.Equal((prod, ww, key, url), (config.Prod, config.WwConfig, config.XAppKey, config.EventURL));
        Assert.Equal(GameCoordinatorConstants.AppsFlyerDevKey, config.AppsFlyerDevKey);
        Assert.Equal("snowdrift_dash", config.PrototypeKey);
        Assert.Equal("1548260137", config.IosAppId);
        Assert.Equal(36, config.InstallationIdProvider.GetInstallationId().Length);
    }

    /// <summary>
    /// IsDevelopmentBuild is not set here, so the Editor runtime type is what has to turn Prod off.
    /// </summary>
    [Fact]
    public void The_editor_counts_as_development()
    {
        (Component host, DeviceManager device, MarketDistributionBehaviour market) = Device("FR", new DeviceSettings { RuntimeType = RuntimeType.Editor });
        Assert.False(EventKitConfig.GetPrototypeConfig(host, device, market, "k", "s").Prod);
    }

    /// <summary>
    /// The rows cover the four combinations of the two flags. ChooseAppKey is static and takes
    /// plain booleans, so the iOS keys can be checked without a device.
    /// </summary>
    [Theory]
    [InlineData(true, true, GameCoordinatorConstants.AppKeyAndroidWw)]
    [InlineData(true, false, GameCoordinatorConstants.AppKeyAndroidCn)]
    [InlineData(false, true, GameCoordinatorConstants.AppKeyIosWw)]
    [InlineData(false, false, GameCoordinatorConstants.AppKeyIosCn)]
    public void The_key_follows_the_platform(bool android, bool ww, string key) => Assert.Equal(key, EventKitConfig.ChooseAppKey(android, ww));

    /// <summary>
    /// Each call passes exactly one null. ThrowsAny accepts whichever exception type arrives, so
    /// the message does the work: "Object is null" comes from the argument check, while a query to
    /// the doubles would bring "The device was asked." or "asked".
    /// </summary>
    [Fact]
    public void Missing_arguments_fail_before_any_device_query()
    {
        var device = new RefusingDevice();
        RoutineHost host = _test.Engine.CreateObject("Host").AddComponent<RoutineHost>();
        var market = new FixedMarket();
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => EventKitConfig.GetPrototypeConfig(host, device, market, null!, "s")).Message);
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => EventKitConfig.GetPrototypeConfig(host, device, market, "k", null!)).Message);
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => EventKitConfig.GetPrototypeConfig(null!, device, market, "k", "s")).Message);
    }

    /// <summary>
    /// Only the country query throws. The store query is answered with Google and does not fail the
    /// test.
    /// </summary>
    private sealed class FixedMarket : MarketDistributionProvider
    {
        public StoreDistribution GetStoreDistribution() => StoreDistribution.Google;

        public CountryDistribution GetCountryDistribution() => throw new InvalidOperationException("asked");
    }

    private sealed class RefusingDevice : DeviceManager
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so each member can be a throw expression,
        /// which fits whatever type the member has to return.
        /// </summary>
        private static Exception Asked() => new InvalidOperationException("The device was asked.");

        public string GetDeviceType() => throw Asked();

        public string GetDeviceCountryCode() => throw Asked();

        public string GetLangCode() => throw Asked();

        public string GetDeviceCountryName() => throw Asked();

        public bool IsEditor() => throw Asked();

        public ScreenRatio GetScreenRatio() => throw Asked();

        public bool IsDevelopmentBuild() => throw Asked();

        public RuntimeType GetRuntimeType() => throw Asked();

        public DeviceTarget GetDeviceTarget() => throw Asked();

        public string GetDeviceVersion() => throw Asked();

        public ScreenQuality ReadScreenQuality() => throw Asked();
    }
}
