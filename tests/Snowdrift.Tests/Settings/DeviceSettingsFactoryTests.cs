/*
 * Checks how DeviceSettingsFactory.Build combines built-in defaults, the settings file and the
 * launch options. Each test loads the file from a temporary folder of its own and passes it to
 * Build with the options; the later source wins.
 */
using Orvane.Kit.BaseKit.Devices;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Snowdrift.Settings;

public sealed class DeviceSettingsFactoryTests : IDisposable
{
    private readonly string _config = Path.Combine(Path.GetTempPath(), "snowdrift-config-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder starts empty, so the first test loads settings without a file and sees only the
    /// defaults. Dispose relies on the folder existing.
    /// </summary>
    public DeviceSettingsFactoryTests() => Directory.CreateDirectory(_config);

    public void Dispose() => Directory.Delete(_config, recursive: true);

    [Fact]
    public void The_default_is_the_release_build_of_the_android_target()
    {
        DeviceSettings s = DeviceSettingsFactory.Build(SettingsFile.Load(_config), new LaunchOptions());
        Assert.Equal(DeviceTarget.Android, s.DeviceTarget);
        Assert.Equal(RuntimeType.Android, s.RuntimeType);
        Assert.False(s.IsDevelopmentBuild);
        Assert.Equal(30, s.AndroidApiLevel);
    }

    [Fact]
    public void The_settings_file_is_read_and_the_command_line_wins()
    {
        File.WriteAllText(Path.Combine(_config, SettingsFile.FileName),
            """{"device":{"deviceTarget":"Ios","runtimeType":"Ios","androidApiLevel":33}}""");
        SettingsFile file = SettingsFile.Load(_config);
        DeviceSettings fromFile = DeviceSettingsFactory.Build(file, new LaunchOptions());
        Assert.Equal(DeviceTarget.Ios, fromFile.DeviceTarget);
        Assert.Equal(33, fromFile.AndroidApiLevel);

        // The same loaded file is used again, so the options alone cause the change. The target is
        // accepted in lower case, and the runtime type follows it to Android although the file
        // says Ios.
        DeviceSettings overridden = DeviceSettingsFactory.Build(file, new LaunchOptions { DeviceTarget = "android", DevelopmentBuild = true });
        Assert.Equal(DeviceTarget.Android, overridden.DeviceTarget);
        Assert.Equal(RuntimeType.Android, overridden.RuntimeType);
        Assert.True(overridden.IsDevelopmentBuild);
    }
}
