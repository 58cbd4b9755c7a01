using System.Globalization;
using System.Runtime.InteropServices;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform;

namespace Orvane.Kit.BaseKit.Devices;

/// <summary>
/// The device manager: the model and country it was made with, the build's platform from
/// <see cref="DeviceSettings"/>, the screen from the engine. Main thread.
/// </summary>
public sealed class DeviceManagerImpl : DeviceManager
{
    private readonly string _deviceType;
    private readonly string _deviceCountry;
    private readonly Func<DeviceSettings> _settings;
    private readonly Screen _screen;

    /// <summary>
    /// A device manager for the model <paramref name="deviceType"/> in the country
    /// <paramref name="deviceCountry"/> (upper-case code or the empty text) on
    /// <paramref name="engine"/>: the build's platform comes from the settings registered on it
    /// (<see cref="DeviceSettings.Of"/>, read at each question), the screen is its screen.
    /// </summary>
    public DeviceManagerImpl(string deviceType, string deviceCountry, Engine engine)
        : this(deviceType, deviceCountry, () => DeviceSettings.Of(engine), (engine ?? throw new ArgumentNullException(nameof(engine))).Screen)
    {
    }

    /// <summary>A device manager that answers from fixed <paramref name="settings"/> and <paramref name="screen"/>.</summary>
    public DeviceManagerImpl(string deviceType, string deviceCountry, DeviceSettings settings, Screen screen)
        : this(deviceType, deviceCountry, FixedSettings(settings), screen)
    {
    }

    private DeviceManagerImpl(string deviceType, string deviceCountry, Func<DeviceSettings> settings, Screen screen)
    {
        Precondition.CheckNotNull(deviceType);
        Precondition.CheckNotNull(deviceCountry);
        ArgumentNullException.ThrowIfNull(screen);
        _deviceType = deviceType;
        _deviceCountry = deviceCountry;
        _settings = settings;
        _screen = screen;
    }

    private DeviceSettings Settings => _settings();

    private Screen Screen => _screen;

    private static Func<DeviceSettings> FixedSettings(DeviceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return () => settings;
    }

    /// <inheritdoc />
    public string GetDeviceType() => _deviceType;

    /// <inheritdoc />
    public string GetDeviceCountryCode() => _deviceCountry;

    /// <inheritdoc />
    public string GetLangCode()
    {
        string language = LocalizationUtils.GetISOCodeFromSystemLanguage();
        return _deviceCountry.Length == 0 ? language : language + "-" + _deviceCountry;
    }

    /// <inheritdoc />
    public string GetDeviceCountryName()
    {
        if (TryRegionName(_deviceCountry, out string? name) || TryRegionName("US", out name))
        {
            return name;
        }
        // Only a machine without any region data ends here.
        return "United States";
    }

    /// <inheritdoc />
    public bool IsEditor() => Settings.RuntimeType == RuntimeType.Editor;

    /// <inheritdoc />
    public ScreenRatio GetScreenRatio()
    {
        Screen screen = Screen;
        return RatioOf(screen.Width, screen.Height);
    }

    /// <inheritdoc />
    public bool IsDevelopmentBuild() => Settings.IsDevelopmentBuild;

    /// <inheritdoc />
    public RuntimeType GetRuntimeType() => Settings.RuntimeType;

    /// <inheritdoc />
    public DeviceTarget GetDeviceTarget() => Settings.DeviceTarget;

    /// <summary>
    /// For the Android target the API level (<see cref="GetAndroidSDKInt"/>) in decimal; for the
    /// other targets the desktop operating system's own description.
    /// </summary>
    public string GetDeviceVersion() => GetDeviceTarget() == DeviceTarget.Android
        ? GetAndroidSDKInt().ToString(CultureInfo.InvariantCulture)
        : RuntimeInformation.OSDescription;

    /// <inheritdoc />
    public ScreenQuality ReadScreenQuality() => QualityOf(Screen.Dpi);

    /// <summary>True when the screen is wider than it is high.</summary>
    public bool IsLandscape()
    {
        Screen screen = Screen;
        return (float)screen.Width / screen.Height > 1f;
    }

    /// <summary>
    /// The static "SDK_INT" of "android.os.Build$VERSION" through <see cref="DeviceModule.JavaBridge"/>
    /// (on the desktop the fixed level of the settings). Errors of the bridge propagate.
    /// </summary>
    public static int GetAndroidSDKInt()
    {
        using IJavaClass version = DeviceModule.JavaBridge.GetClass(DesktopJavaBridge.BuildVersionClass);
        return version.GetStaticInt("SDK_INT");
    }

    /// <summary>The shape class of a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static ScreenRatio RatioOf(int width, int height)
    {
        float r = (float)width / height;
        if (r < 1f)
        {
            r = (float)height / width;
        }
        if (r < 1.7f)
        {
            return ScreenRatio.ratio_4_3;
        }
        return r < 1.9f ? ScreenRatio.ratio_16_9 : ScreenRatio.ratio_18_9;
    }

    /// <summary>The density class of a screen of <paramref name="dpi"/> dots per inch.</summary>
    public static ScreenQuality QualityOf(float dpi)
    {
        if (dpi > 400f)
        {
            return ScreenQuality.Good;
        }
        return dpi > 200f ? ScreenQuality.Average : ScreenQuality.Poor;
    }

    private static bool TryRegionName(string code, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? name)
    {
        name = null;
        if (code.Length == 0)
        {
            return false;
        }
        try
        {
            name = new RegionInfo(code).EnglishName;
            return !string.IsNullOrEmpty(name);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
