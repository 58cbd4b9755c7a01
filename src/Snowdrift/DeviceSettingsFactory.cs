using Orvane.Kit.BaseKit.Devices;
using Snowdrift.Platform.Storage;

namespace Snowdrift;

/// <summary>
/// Which mobile build the desktop stands in for: the settings file's "device" section, then the
/// command line. The default is the release build of the Android target, the one whose wire
/// formats the backend knows.
/// </summary>
public static class DeviceSettingsFactory
{
    /// <summary>The settings file section.</summary>
    public const string Section = "device";

    /// <summary>Builds the device settings.</summary>
    public static DeviceSettings Build(SettingsFile file, LaunchOptions options)
    {
        DeviceSettings settings = file.GetSection<DeviceSettings>(Section);
        if (options.DeviceTarget is { } target)
        {
            bool ios = string.Equals(target, "ios", StringComparison.OrdinalIgnoreCase);
            settings = settings with
            {
                DeviceTarget = ios ? DeviceTarget.Ios : DeviceTarget.Android,
                RuntimeType = ios ? RuntimeType.Ios : RuntimeType.Android,
            };
        }
        if (options.DevelopmentBuild)
        {
            settings = settings with { IsDevelopmentBuild = true };
        }
        return settings;
    }
}
