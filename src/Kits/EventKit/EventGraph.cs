using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.BaseKit.MarketDistributions;
using Orvane.Kit.EventKit.Sessions;
using Snowdrift.Platform.Scenes;

namespace Orvane.Kit.EventKit;

/// <summary>
/// The kit's sample wiring, a scene component: at its creation it builds a device manager, an
/// event sender with the config interceptor, and a session pinger (not started), and hands them
/// to the sample screen. Its endpoints and keys are sample values, set as fields. Main thread only.
/// </summary>
public sealed class EventGraph : Component
{
    /// <summary>The scene's market-distribution component (set in the scene).</summary>
    public MarketDistributionBehaviour? _marketDistributionProvider;

    /// <summary>The kit's sample screen, or null when the scene has none.</summary>
    public EventSampleScreen? _demoScene;

    /// <summary>The sample's development event endpoint.</summary>
    public string SampleEventUrlDev = "https://events-dev.sample.example/ev";

    /// <summary>The sample's production event endpoint.</summary>
    public string SampleEventUrlProd = "https://events.sample.example/ev";

    /// <summary>The sample's (development) session endpoint.</summary>
    public string SampleSessionUrlDev = "https://sessions-dev.sample.example/ping";

    /// <summary>The sample's server key for the session service.</summary>
    public string SampleServerKey = "event_kit_sample";

    /// <summary>The sample's event backend key (64 letters and digits).</summary>
    public string SampleXAppKey = "S4mpl3K3y0000000000000000000000000000000000000000000000000000000";

    /// <summary>The attribution SDK developer key, the same as the template's.</summary>
    public string AttributionDevKey = string.Empty;

    /// <summary>The sample's store id for the other mobile platform.</summary>
    public string SampleIosStoreId = "0000000000";

    private DeviceModule? _deviceModule;
    private DeviceManager? _deviceManager;
    private EventSender? _eventSender;
    private SessionPingerImpl? _sessionPinger;

    /// <summary>The sender made by <see cref="Init"/>.</summary>
    public EventSender? Sender => _eventSender;

    /// <summary>The pinger made by <see cref="Init"/>.</summary>
    public SessionPinger? Pinger => _sessionPinger;

    /// <summary>Runs the sample wiring.</summary>
    protected override void OnCreated() => Init();

    /// <summary>The sample wiring; see the class summary.</summary>
    public void Init()
    {
        MarketDistributionBehaviour market = _marketDistributionProvider ?? GetComponent<MarketDistributionBehaviour>()
            ?? throw new InvalidOperationException("The event kit sample needs a market-distribution component.");
        _deviceModule = new DeviceModule(Engine);
        _deviceManager = _deviceModule.ProvideDeviceManager();
        market.Init(_deviceManager);

        var interceptor = new ConfigEventInterceptor();
        interceptor.AddConfigProvider(new StoreDistributionEventColumnAdditionalDataProvider(market));
        interceptor.AddConfigProvider(new DemoConfigProvider());

        bool development = _deviceManager.IsDevelopmentBuild() || _deviceManager.IsEditor();
        bool prod = !development;
        bool worldWide = market.GetCountryDistribution() == CountryDistribution.WorldWide;

        var installationIdProvider = new InstallationIdProvider(Engine);
        _sessionPinger = new SessionPingerImpl(this, installationIdProvider.GetInstallationId(), SampleSessionUrlDev, SampleServerKey, _deviceManager.GetDeviceTarget(), 10);

        _eventSender = new EventSender(this, _deviceManager);
        _eventSender.Initialize(installationIdProvider, prod, worldWide, AttributionDevKey, development ? SampleEventUrlDev : SampleEventUrlProd, SampleXAppKey, SampleIosStoreId);

        _demoScene?.Init(_eventSender, _sessionPinger);
        // After the hand-over, so the sender's own first event may leave without the configs.
        _eventSender.AddInterceptor(interceptor);
    }

    private sealed class DemoConfigProvider : EventColumnAdditionalDataProvider
    {
        public List<Dictionary<string, string>> GetAppConfigs() =>
        [
            new Dictionary<string, string> { ["key"] = "demoKey1", ["value"] = "demoValue1" },
            new Dictionary<string, string> { ["key"] = "demoKey2", ["value"] = "demoValue2" },
        ];
    }
}
