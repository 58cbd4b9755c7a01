using Snowdrift.Platform;

namespace Orvane.Kit.EventKit;

/// <summary>
/// The desktop stand-in for the advertising-identifier service. It answers at the next frame's
/// hand-over point with the all-zero identifier that platforms give when tracking is limited,
/// tracking disabled and no error. Main thread only.
/// </summary>
public sealed class AdvertisingIdServiceStandIn : IAdvertisingIdService
{
    /// <summary>The identifier of a device that limits tracking.</summary>
    public const string LimitedTrackingId = "00000000-0000-0000-0000-000000000000";

    private readonly Engine _engine;

    /// <summary>A stand-in answering through <paramref name="engine"/>'s main-thread hand-over.</summary>
    public AdvertisingIdServiceStandIn(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    /// <inheritdoc />
    public void RequestAdvertisingIdentifier(AdvertisingIdCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _engine.Log.Info("Advertising id (desktop stand-in): asked for the advertising identifier; the desktop has none, so the answer is the all-zero id of limited tracking.");
        _engine.MainThread.Post(() => callback(LimitedTrackingId, false, string.Empty));
    }
}
