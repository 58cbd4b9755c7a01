using Snowdrift.Platform;

namespace Orvane.Kit.BaseKit.Devices;

/// <summary>
/// Which mobile build the desktop stands in for. The defaults are the release build of the
/// Android target, so every value sent to the backends is one it knows. The executable fills
/// this from its settings file and command line and registers it on the engine with
/// <c>engine.Services.Set(settings)</c> before the template graph starts.
/// </summary>
public sealed record DeviceSettings
{
    /// <summary>The defaults: Android release build, API level 30.</summary>
    public static DeviceSettings Default { get; } = new();

    /// <summary>The runtime platform reported (default <see cref="RuntimeType.Android"/>).</summary>
    public RuntimeType RuntimeType { get; init; } = RuntimeType.Android;

    /// <summary>The device target reported (default <see cref="DeviceTarget.Android"/>).</summary>
    public DeviceTarget DeviceTarget { get; init; } = DeviceTarget.Android;

    /// <summary>Whether the build counts as a development build (default false).</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>
    /// The Android API level answered on the desktop, where there is no Android runtime to ask
    /// (default 30). Must be positive.
    /// </summary>
    public int AndroidApiLevel
    {
        get => _androidApiLevel;
        init => _androidApiLevel = value > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(AndroidApiLevel), value, "An Android API level is a positive number.");
    }

    private readonly int _androidApiLevel = 30;

    /// <summary>
    /// The settings registered on <paramref name="engine"/>, or <see cref="Default"/> when nothing
    /// was registered. Main thread.
    /// </summary>
    public static DeviceSettings Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<DeviceSettings>() ?? Default;
    }
}
