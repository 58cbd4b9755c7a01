using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;

namespace Snowdrift.Platform.Net;

/// <summary>
/// Whether the internet counts as reachable. The machine is online when a network interface
/// other than loopback is up, or when a backend in use was registered as local (on a loopback
/// address); <see cref="ForcedOffline"/> (the <c>--offline</c> switch, fast runs and tests)
/// overrides both. Main thread only.
/// </summary>
public sealed class InternetReachability
{
    // Listing the interfaces costs about a millisecond; the kits ask several times a frame.
    private const double InterfaceScanInterval = 1.0;

    private readonly Stopwatch _sinceScan = new();
    private bool _interfaceUp;
    private int _localBackends;

    /// <summary>True: nothing counts as reachable and no request leaves the process.</summary>
    public bool ForcedOffline { get; set; }

    /// <summary>True when at least one backend on a loopback address was registered.</summary>
    public bool HasLocalBackend => _localBackends > 0;

    /// <summary>True unless forced offline or no way out exists.</summary>
    public bool IsReachable => !ForcedOffline && (HasLocalBackend || IsInterfaceUp());

    /// <summary>
    /// Registers a backend endpoint in use: when its host is a loopback address it counts as
    /// reachable even on a machine with no network. Returns true when it was registered as local.
    /// </summary>
    public bool AddLocalBackend(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !IsLoopbackHost(uri.Host))
        {
            return false;
        }
        _localBackends++;
        return true;
    }

    /// <summary>True for "localhost" and for loopback IP addresses (127.0.0.0/8, ::1).</summary>
    public static bool IsLoopbackHost(string host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        string bare = host.Length > 2 && host[0] == '[' && host[^1] == ']' ? host[1..^1] : host;
        return IPAddress.TryParse(bare, out IPAddress? address) && IPAddress.IsLoopback(address);
    }

    private bool IsInterfaceUp()
    {
        if (_sinceScan.IsRunning && _sinceScan.Elapsed.TotalSeconds < InterfaceScanInterval)
        {
            return _interfaceUp;
        }
        _interfaceUp = ScanInterfaces();
        _sinceScan.Restart();
        return _interfaceUp;
    }

    private static bool ScanInterfaces()
    {
        try
        {
            foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return true;
                }
            }
            return false;
        }
        catch (NetworkInformationException)
        {
            // A system that will not list its interfaces is treated as offline rather than failing the frame.
            return false;
        }
    }
}
