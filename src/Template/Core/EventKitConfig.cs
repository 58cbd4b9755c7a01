using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.BaseKit.MarketDistributions;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// Everything the game coordinator needs to start the event kit: the routine host, the device
/// manager, the installation id provider, the production and world-wide flags, the keys and the
/// event endpoint. Read-only once built.
/// </summary>
public sealed class EventKitConfig
{
    public readonly Component Host;
    public readonly DeviceManager DeviceManager;
    public readonly InstallationIdProvider InstallationIdProvider;
    public readonly bool Prod;
    public readonly bool WwConfig;
    public readonly string PrototypeKey;
    public readonly string AppsFlyerDevKey;
    public readonly string EventURL;
    public readonly string XAppKey;
    public readonly string IosAppId;

    /// <summary>Every argument but the two flags must be present ("Object is null").</summary>
    public EventKitConfig(
        Component host,
        DeviceManager deviceManager,
        InstallationIdProvider installationIdProvider,
        bool prod,
        bool wwConfig,
        string prototypeKey,
        string appsFlyerDevKey,
        string eventURL,
        string xAppKey,
        string iosAppId)
    {
        Precondition.CheckNotNull(host);
        Precondition.CheckNotNull(deviceManager);
        Precondition.CheckNotNull(installationIdProvider);
        Precondition.CheckNotNull(prototypeKey);
        Precondition.CheckNotNull(appsFlyerDevKey);
        Precondition.CheckNotNull(eventURL);
        Precondition.CheckNotNull(xAppKey);
        Precondition.CheckNotNull(iosAppId);
        Host = host;
        DeviceManager = deviceManager;
        InstallationIdProvider = installationIdProvider;
        Prod = prod;
        WwConfig = wwConfig;
        PrototypeKey = prototypeKey;
        AppsFlyerDevKey = appsFlyerDevKey;
        EventURL = eventURL;
        XAppKey = xAppKey;
        IosAppId = iosAppId;
    }

    /// <summary>
    /// The configuration of this device: production unless a development build or the editor;
    /// world-wide unless the country is China; the key of the device's platform; the event
    /// endpoint of the configuration. Keys and endpoints come from the host engine's
    /// <see cref="BackendSettings"/>.
    /// </summary>
    public static EventKitConfig GetPrototypeConfig(
        Component host,
        DeviceManager deviceManager,
        MarketDistributionProvider marketDistributionBehaviour,
        string prototypeKey,
        string iosStoreId)
    {
        Precondition.CheckNotNull(host);
        Precondition.CheckNotNull(deviceManager);
        Precondition.CheckNotNull(marketDistributionBehaviour);
        Precondition.CheckNotNull(prototypeKey);
        Precondition.CheckNotNull(iosStoreId);
        BackendSettings settings = BackendSettings.Of(host.Engine);
        bool prod = !deviceManager.IsDevelopmentBuild() && !deviceManager.IsEditor();
        bool wwConfig = marketDistributionBehaviour.GetCountryDistribution() == CountryDistribution.WorldWide;
        string xAppKey = ChooseAppKey(deviceManager.GetDeviceTarget() == DeviceTarget.Android, wwConfig, settings);
        string eventURL = GetEventURL(prod, wwConfig, settings);
        var installationIdProvider = new InstallationIdProvider(host.Engine);
        return new EventKitConfig(host, deviceManager, installationIdProvider, prod, wwConfig, prototypeKey, settings.AppsFlyerDevKey, eventURL, xAppKey, iosStoreId);
    }

    /// <summary>
    /// The event backend key: the Android one for Android, the other platform's otherwise (the
    /// world-wide and China keys are the same). Null settings mean the defaults.
    /// </summary>
    public static string ChooseAppKey(bool android, bool wwConfig, BackendSettings? settings = null)
    {
        _ = wwConfig;
        settings ??= BackendSettings.Default;
        return android ? settings.XAppKeyAndroid : settings.XAppKeyIos;
    }

    /// <summary>The production or development event endpoint (the same world-wide and in China), or the command line's replacement.</summary>
    public static string GetEventURL(bool prod, bool wwConfig, BackendSettings? settings = null)
    {
        _ = wwConfig;
        return (settings ?? BackendSettings.Default).EventUrl(prod);
    }
}
