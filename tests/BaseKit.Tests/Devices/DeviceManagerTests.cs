/*
 * Checks what DeviceManagerImpl reports about screen, language, country, build and API level.
 * Screen tests build a Screen by hand, language tests set the current culture, and API level tests
 * swap the static Java bridge, each undone by a scope object. Because bridge and culture outlive a
 * single test, the class belongs to the collection that does not run in parallel. Two tests go
 * through a headless host instead, to cover settings and logging taken from the engine.
 */
using Orvane.Kit.BaseKit.Devices;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;

namespace Snowdrift.Tests.BaseKit.Devices;

[Collection(DeviceStatics.Name)]
public sealed class DeviceManagerTests
{
    /// <summary>
    /// Name, country and settings stay fixed, so only the screen can change the result. The default
    /// density serves the tests that look at size alone.
    /// </summary>
    private static DeviceManagerImpl WithScreen(int width, int height, float dpi = 160f)
    {
        var screen = new Screen { Dpi = dpi };
        screen.SetSize(width, height);
        return new DeviceManagerImpl("Pixel", "FR", DeviceSettings.Default, screen);
    }

    /// <summary>
    /// The rows pin the limits: 1700 / 1000 = 1.7 still counts as 16:9 while 1.699 drops to 4:3,
    /// and 1.9 is already 18:9. Swapping width and height leaves the result the same.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, ScreenRatio.ratio_16_9)]
    [InlineData(1920, 1080, ScreenRatio.ratio_16_9)]
    [InlineData(1080, 2340, ScreenRatio.ratio_18_9)]
    [InlineData(1536, 2048, ScreenRatio.ratio_4_3)]
    [InlineData(1000, 1900, ScreenRatio.ratio_18_9)]
    [InlineData(1000, 1700, ScreenRatio.ratio_16_9)]
    [InlineData(1000, 1699, ScreenRatio.ratio_4_3)]
    [InlineData(1000, 1000, ScreenRatio.ratio_4_3)]
    public void The_screen_ratio_follows_the_long_side_over_the_short_side(int width, int height, ScreenRatio ratio)
    {
        Assert.Equal(ratio, WithScreen(width, height).GetScreenRatio());
    }

    /// <summary>
    /// Both limits are exclusive: 400 is not yet Good and 200 is not yet Average.
    /// </summary>
    [Theory]
    [InlineData(401f, ScreenQuality.Good)]
    [InlineData(400f, ScreenQuality.Average)]
    [InlineData(201f, ScreenQuality.Average)]
    [InlineData(200f, ScreenQuality.Poor)]
    [InlineData(96f, ScreenQuality.Poor)]
    public void The_screen_quality_follows_the_density(float dpi, ScreenQuality quality)
    {
        Assert.Equal(quality, WithScreen(1080, 1920, dpi).ReadScreenQuality());
    }

    /// <summary>
    /// A square screen counts as portrait, since the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1000, 1000, false)]
    public void Landscape_means_wider_than_high(int width, int height, bool landscape)
    {
        Assert.Equal(landscape, WithScreen(width, height).IsLandscape());
    }

    /// <summary>
    /// The region comes from the country argument and not from the culture: en-US with no country
    /// gives plain "en", without a dash. Hebrew is expected under its older code "iw", although
    /// .NET names the culture "he".
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "BR", "pt-BR")]
    [InlineData("fr-FR", "FR", "fr-FR")]
    [InlineData("en-US", "", "en")]
    [InlineData("he-IL", "IL", "iw-IL")]
    [InlineData("", "", "en")]
    public void The_language_code_joins_the_system_language_and_the_country(string culture, string country, string code)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(code, new DeviceManagerImpl("Pixel", country, DeviceSettings.Default, new Screen()).GetLangCode());
    }

    /// <summary>
    /// A country that is empty or names no region must yield the fallback name and not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("FR", "France")]
    [InlineData("JP", "Japan")]
    [InlineData("", "United States")]
    [InlineData("ZZZ", "United States")]
    [InlineData("not a region", "United States")]
    public void The_country_name_falls_back_to_the_united_states(string country, string name)
    {
        Assert.Equal(name, new DeviceManagerImpl("Pixel", country, DeviceSettings.Default, new Screen()).GetDeviceCountryName());
    }

    [Fact]
    public void The_defaults_stand_for_the_android_release_build()
    {
        // The API level is read through the static bridge and not from the manager's own settings,
        // so the bridge needs settings too.
        using var bridge = new BridgeScope(new DesktopJavaBridge(() => DeviceSettings.Default));
        var device = new DeviceManagerImpl("Pixel", "FR", DeviceSettings.Default, new Screen());

        Assert.Equal(RuntimeType.Android, device.GetRuntimeType());
        Assert.Equal(DeviceTarget.Android, device.GetDeviceTarget());
        Assert.False(device.IsDevelopmentBuild());
        Assert.False(device.IsEditor());
        Assert.Equal("30", device.GetDeviceVersion());
        Assert.Equal("Pixel", device.GetDeviceType());
        Assert.Equal("FR", device.GetDeviceCountryCode());
    }

    [Fact]
    public void Settings_registered_on_the_engine_choose_the_build_it_stands_for()
    {
        using var host = new HeadlessHost();
        // Values differ from the defaults checked above, so a registration that was ignored would
        // fail the test.
        var settings = new DeviceSettings { RuntimeType = RuntimeType.Editor, DeviceTarget = DeviceTarget.Ios, IsDevelopmentBuild = true, AndroidApiLevel = 33 };
        host.Engine.Services.Set(settings);
        host.Engine.Screen.SetSize(1080, 2340);
        host.Engine.Screen.Dpi = 440f;
        // The bridge gets the same engine, which is how the registered level 33 reaches the static
        // GetAndroidSDKInt below.
        using var bridge = new BridgeScope(new DesktopJavaBridge(host.Engine));
        DeviceManager device = new DeviceModule(host.Engine).ProvideDeviceManager();

        Assert.Equal(RuntimeType.Editor, device.GetRuntimeType());
        Assert.True(device.IsEditor());
        Assert.Equal(DeviceTarget.Ios, device.GetDeviceTarget());
        Assert.True(device.IsDevelopmentBuild());
        // 2340 / 1080 is about 2.17, over the 18:9 limit, and 440 dpi is over 400.
        Assert.Equal(ScreenRatio.ratio_18_9, device.GetScreenRatio());
        Assert.Equal(ScreenQuality.Good, device.ReadScreenQuality());
        Assert.Equal(33, DeviceManagerImpl.GetAndroidSDKInt());
        // The module picks the device type itself, so the test can only ask that it is not blank.
        Assert.False(string.IsNullOrWhiteSpace(device.GetDeviceType()));
    }

    [Fact]
    public void The_api_level_is_a_fixed_setting_on_the_desktop_and_the_log_says_so_once()
    {
        using var host = new HeadlessHost();
        host.Engine.Services.Set(new DeviceSettings { AndroidApiLevel = 29 });
        using var bridge = new BridgeScope(new DesktopJavaBridge(host.Engine));
        var device = new DeviceManagerImpl("Pixel", "", host.Engine);

        Assert.Equal("29", device.GetDeviceVersion());
        Assert.Equal("29", device.GetDeviceVersion());

        // Two reads came before this, so Single fails if the notice is written on each read or not
        // at all.
        string line = Assert.Single(host.LogLines.Messages, m => m.Contains("SDK_INT", StringComparison.Ordinal));
        Assert.Contains("fixed API level 29", line);
    }

    [Fact]
    public void The_api_level_is_read_through_the_bridge_which_is_released_and_whose_errors_propagate()
    {
        var bridge = new FakeJavaBridge { SdkInt = 34 };
        using (new BridgeScope(bridge))
        {
            Assert.Equal(34, DeviceManagerImpl.GetAndroidSDKInt());
        }
        // The answer 34 comes from an opened handle, so equal counts mean a real release and not
        // zero against zero.
        Assert.Equal(bridge.Opened, bridge.Released);

        // The fake throws from GetClass, and the exception must arrive unwrapped, with its own
        // type and message.
        using (new BridgeScope(new FakeJavaBridge { Failure = new InvalidOperationException("no bridge") }))
        {
            Assert.Equal("no bridge", Assert.Throws<InvalidOperationException>(() => DeviceManagerImpl.GetAndroidSDKInt()).Message);
        }
    }

    [Fact]
    public void An_api_level_below_one_is_refused_by_the_settings()
    {
        // The check runs while the object initialiser sets the property, so settings with level 0
        // are never handed out.
        Assert.Throws<ArgumentOutOfRangeException>(() => new DeviceSettings { AndroidApiLevel = 0 });
    }
}
