namespace Snowdrift.Tests.BaseKit.Devices;

/// <summary>
/// Tests that use the process-wide Java bridge or the thread's culture run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DeviceStatics
{
    public const string Name = "Device statics";
}
