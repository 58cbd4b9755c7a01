using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.BaseKit.Utils;
using Orvane.Kit.EventKit.Sessions;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>Starts the session ping against the production or development session endpoint. Main thread only.</summary>
public sealed class Session
{
    public const int DelayBetweenPings = 10;

    public static readonly LoggerSettings LogSettings = new("Session", new Color(40 / 255f, 203 / 255f, 41 / 255f, 1f));

    private readonly Component _host;
    private readonly DeviceManager _deviceManager;

    /// <summary>A session on <paramref name="host"/> ("Object is null" for a missing argument).</summary>
    public Session(Component host, DeviceManager deviceManager)
    {
        Precondition.CheckNotNull(host);
        Precondition.CheckNotNull(deviceManager);
        _host = host;
        _deviceManager = deviceManager;
    }

    /// <summary>Starts a pinger every 10 s plus the answer time; the pinger lives on as its routine on the host.</summary>
    public void StartPing()
    {
        string installationId = new InstallationIdProvider(_host.Engine).GetInstallationId();
        bool development = _deviceManager.IsDevelopmentBuild() || _deviceManager.IsEditor();
        string endpoint = BackendSettings.Of(_host.Engine).SessionUrl(prod: !development);
        var pinger = new SessionPingerImpl(_host, installationId, endpoint, GameCoordinatorConstants.XAppID, _deviceManager.GetDeviceTarget(), DelayBetweenPings);
        pinger.StartPing();
        Logger.Log("Session starts pinging", LogLevel.Verbose, LogSettings, _host.Engine);
    }
}
