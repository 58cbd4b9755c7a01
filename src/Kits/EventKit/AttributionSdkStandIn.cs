using Snowdrift.Platform.Diagnostics;

namespace Orvane.Kit.EventKit;

/// <summary>
/// The desktop stand-in for the mobile attribution SDK: it keeps the six operations, says in
/// the log what the SDK would have done, and has no device id. Keys are never written to the
/// log, only their length. Main thread only.
/// </summary>
public sealed class AttributionSdkStandIn : IAttributionSdk
{
    private readonly Log _log;

    /// <summary>A stand-in that reports to <paramref name="log"/>.</summary>
    public AttributionSdkStandIn(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>True once started.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The customer user id set last.</summary>
    public string? CustomerUserId { get; private set; }

    /// <summary>The host set, or null for the default one.</summary>
    public string? Host { get; private set; }

    /// <inheritdoc />
    public void SetIsDebug(bool isDebug) => _log.Info($"Attribution SDK (desktop stand-in): debug mode {(isDebug ? "on" : "off")}.");

    /// <inheritdoc />
    public void SetHost(string hostPrefix, string hostName)
    {
        Host = hostPrefix + hostName;
        _log.Info($"Attribution SDK (desktop stand-in): would report to the host \"{Host}\".");
    }

    /// <inheritdoc />
    public void InitSdk(string devKey, string appId)
    {
        ArgumentNullException.ThrowIfNull(devKey);
        _log.Info($"Attribution SDK (desktop stand-in): would initialise with a developer key of {devKey.Length} characters and the app id \"{appId}\".");
    }

    /// <inheritdoc />
    public void SetCustomerUserId(string id)
    {
        CustomerUserId = id;
        _log.Info($"Attribution SDK (desktop stand-in): would report the user as {id}.");
    }

    /// <inheritdoc />
    public void StartSdk()
    {
        IsStarted = true;
        _log.Info("Attribution SDK (desktop stand-in): would start tracking installs now; there is no attribution on the desktop.");
    }

    /// <inheritdoc />
    public string? GetDeviceId() => null;
}
