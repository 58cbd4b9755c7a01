namespace Orvane.Kit.BaseKit.Devices;

/// <summary>
/// Answers about the device and the build. Made once at start-up by the template graph
/// (through <see cref="DeviceModule"/>) and kept for the process. Main thread.
/// </summary>
public interface DeviceManager
{
    /// <summary>The device model.</summary>
    string GetDeviceType();

    /// <summary>The country code of the device's locale in upper case, or the empty text.</summary>
    string GetDeviceCountryCode();

    /// <summary>The system language's two-letter code, then "-" and the country code when there is one (fr-FR, en).</summary>
    string GetLangCode();

    /// <summary>The English name of the device's country; the name of "US" when that is unknown. Never fails.</summary>
    string GetDeviceCountryName();

    /// <summary>True only inside the engine's editor.</summary>
    bool IsEditor();

    /// <summary>The screen's shape class.</summary>
    ScreenRatio GetScreenRatio();

    /// <summary>True in development builds.</summary>
    bool IsDevelopmentBuild();

    /// <summary>The runtime platform.</summary>
    RuntimeType GetRuntimeType();

    /// <summary>The platform the build is made for.</summary>
    DeviceTarget GetDeviceTarget();

    /// <summary>The operating system's version: for Android the API level in decimal (30).</summary>
    string GetDeviceVersion();

    /// <summary>The screen's density class.</summary>
    ScreenQuality ReadScreenQuality();
}
