using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Scenes;

namespace Orvane.Kit.BaseKit.MarketDistributions;

/// <summary>
/// The scene's market distribution: the store the build is for (a content field, Google unless
/// set) and the device's market. <see cref="Init"/> stops the application when the store does not
/// fit the runtime platform. Main thread.
/// </summary>
public sealed class MarketDistributionBehaviour : Component, MarketDistributionProvider
{
    /// <summary>The country code that counts as China (compared case-sensitively).</summary>
    public const string ChinaCountryCode = "CN";

    /// <summary>The message of the fatal stop for a store that does not fit the platform.</summary>
    public const string InvalidDistributionMessage =
        "Impossible runTime type and storeDistribution. Please do not forget to set thedrop down in the ApplicationGraph > StoreDistributionBehaviour";

    // Set in the scene's content; the code never changes it.
    private StoreDistribution distribution = StoreDistribution.Google;

    private DeviceManager? _deviceManager;

    /// <summary>The store the build is for.</summary>
    public StoreDistribution Distribution
    {
        get => distribution;
        internal set => distribution = value;
    }

    /// <summary>
    /// Keeps the device manager and checks the store against its runtime platform. An impossible
    /// pair ends the process through the log's forced fatal stop (exit code 70); should that
    /// return, an exception with the same message is raised.
    /// </summary>
    public void Init(DeviceManager deviceManager)
    {
        Precondition.CheckNotNull(deviceManager);
        _deviceManager = deviceManager;
        if (!IsValid(deviceManager.GetRuntimeType(), distribution))
        {
            Log.FatalStop(InvalidDistributionMessage);
#pragma warning disable CA2201 // The fatal stop returned: nothing more specific applies.
            throw new Exception(InvalidDistributionMessage);
#pragma warning restore CA2201
        }
    }

    /// <inheritdoc />
    public StoreDistribution GetStoreDistribution() => distribution;

    /// <inheritdoc />
    /// <exception cref="InvalidOperationException"><see cref="Init"/> has not run.</exception>
    public CountryDistribution GetCountryDistribution()
    {
        DeviceManager deviceManager = _deviceManager
            ?? throw new InvalidOperationException("The market distribution has no device manager yet: call Init first.");
        return deviceManager.GetDeviceCountryCode() == ChinaCountryCode ? CountryDistribution.China : CountryDistribution.WorldWide;
    }

    /// <summary>Whether a build for <paramref name="store"/> may run on <paramref name="runtime"/>.</summary>
    public static bool IsValid(RuntimeType runtime, StoreDistribution store) => runtime switch
    {
        RuntimeType.Android => store == StoreDistribution.Google,
        RuntimeType.Ios => store == StoreDistribution.Apple,
        RuntimeType.Editor => true,
        _ => false,
    };
}
