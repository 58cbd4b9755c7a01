/*
 * Keeps the bridge found in the static DeviceModule.JavaBridge and puts it back on Dispose, so
 * nested scopes must end in reverse order.
 */
using Orvane.Kit.BaseKit.Devices;

namespace Snowdrift.Tests.BaseKit.Devices;

/// <summary>Replaces the process-wide Java bridge until disposed.</summary>
internal sealed class BridgeScope : IDisposable
{
    private readonly IJavaBridge _previous = DeviceModule.JavaBridge;

    public BridgeScope(IJavaBridge bridge)
    {
        DeviceModule.JavaBridge = bridge;
    }

    public void Dispose() => DeviceModule.JavaBridge = _previous;
}
