/*
 * Checks how DeviceModule finds the device's country and what the desktop bridge answers. The fake
 * bridge supplies locales with a country, without one or no locale at all; the desktop bridge
 * takes the country from the current culture. A missing country comes out as an empty string,
 * never as null.
 */
using Orvane.Kit.BaseKit.Devices;

namespace Snowdrift.Tests.BaseKit.Devices;

[Collection(DeviceStatics.Name)]
public sealed class DeviceModuleTests
{
    [Theory]
    [InlineData(true, "br", "BR")]
    [InlineData(true, "", "")]
    [InlineData(true, null, "")]
    [InlineData(false, "fr", "")]
    public void The_country_is_the_default_locale_s_country_in_upper_case(bool hasLocale, string? country, string expected)
    {
        var bridge = new FakeJavaBridge { HasDefaultLocale = hasLocale, Country = country };
        using (new BridgeScope(bridge))
        {
            Assert.Equal(expected, DeviceModule.GetLocaleCode());
            Assert.Equal(expected, DeviceModule.ProvideDeviceCountry());
        }
        // Handles must be given back on the paths without a locale or country as well.
        Assert.Equal(bridge.Opened, bridge.Released);
    }

    /// <summary>
    /// In zh-Hant-TW the script part is skipped and TW is the country; "en" names a language only
    /// and gives none.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "BR")]
    [InlineData("zh-Hant-TW", "TW")]
    [InlineData("en", "")]
    [InlineData("", "")]
    public void On_the_desktop_the_locale_is_the_current_culture(string culture, string country)
    {
        using var bridge = new BridgeScope(new DesktopJavaBridge(() => DeviceSettings.Default));
        using var scope = new CultureScope(culture);

        Assert.Equal(country, DeviceModule.GetLocaleCode());
        Assert.Equal(country, new DeviceModule(new Snowdrift.Platform.Engine()).ProvideDeviceManager().GetDeviceCountryCode());
    }

    [Fact]
    public void The_desktop_bridge_knows_only_what_the_kit_asks()
    {
        var bridge = new DesktopJavaBridge(() => DeviceSettings.Default);

        Assert.Throws<InvalidOperationException>(() => bridge.GetClass("android.provider.Settings$Secure"));
        using IJavaClass version = bridge.GetClass(DesktopJavaBridge.BuildVersionClass);
        // A known class still refuses a field outside its set, so a new lookup fails loudly
        // instead of getting a made-up value.
        Assert.Throws<InvalidOperationException>(() => version.GetStaticInt("RELEASE"));
    }
}
