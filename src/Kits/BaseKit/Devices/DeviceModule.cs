using Snowdrift.Platform;

namespace Orvane.Kit.BaseKit.Devices;

/// <summary>Makes the device manager from what the platform reports. Main thread.</summary>
public sealed class DeviceModule
{
    private readonly Engine _engine;

    /// <summary>A module making device managers for <paramref name="engine"/> (its settings and screen).</summary>
    public DeviceModule(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    /// <summary>
    /// The Java bridge the kit asks (process-wide; <see cref="DesktopJavaBridge"/> unless a test or
    /// a platform replaces it).
    /// </summary>
    public static IJavaBridge JavaBridge
    {
        get => s_javaBridge;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_javaBridge = value;
        }
    }

    private static IJavaBridge s_javaBridge = new DesktopJavaBridge();

    /// <summary>A new device manager for this device; the caller owns it.</summary>
    public DeviceManager ProvideDeviceManager() => new DeviceManagerImpl(ProvideDeviceType(), ProvideDeviceCountry(), _engine);

    /// <summary>The device model from the platform's system information.</summary>
    public static string ProvideDeviceType() => DesktopSystemInfo.DeviceModel;

    /// <summary>The locale's country code in upper case, or the empty text.</summary>
    public static string ProvideDeviceCountry() => GetLocaleCode();

    /// <summary>
    /// Through the Java bridge: "java.util.Locale".getDefault(), then its getCountry() in upper
    /// case; the empty text when there is no default locale or it has no country. Bridge errors propagate.
    /// </summary>
    public static string GetLocaleCode()
    {
        using IJavaClass locale = JavaBridge.GetClass(DesktopJavaBridge.LocaleClass);
        using IJavaObject? current = locale.CallStaticObject("getDefault");
        if (current is null)
        {
            return string.Empty;
        }
        return current.CallString("getCountry")?.ToUpperInvariant() ?? string.Empty;
    }
}
