using System.Globalization;
using Snowdrift.Platform;
using Snowdrift.Platform.Diagnostics;

namespace Orvane.Kit.BaseKit.Devices;

/// <summary>
/// The desktop's stand-in for the Android Java bridge. It knows the two classes the kit asks
/// about: "android.os.Build$VERSION" (its "SDK_INT" is the fixed API level of the settings) and
/// "java.util.Locale" ("getDefault" answers the desktop's current culture, whose "getCountry" is
/// the culture's region code, or the empty text for a culture without one). Anything else
/// fails as the real bridge would. Says once in the log (when it has one) what it answered in
/// place of Android. The executable installs one bound to its engine as
/// <see cref="DeviceModule.JavaBridge"/>.
/// </summary>
public sealed class DesktopJavaBridge : IJavaBridge
{
    /// <summary>The Java class of the build's version numbers.</summary>
    public const string BuildVersionClass = "android.os.Build$VERSION";

    /// <summary>The Java locale class.</summary>
    public const string LocaleClass = "java.util.Locale";

    private readonly Func<DeviceSettings> _settings;
    private readonly Log? _log;
    private bool _sdkLogged;
    private bool _localeLogged;

    /// <summary>A bridge answering from <see cref="DeviceSettings.Default"/> and the current culture; it logs nothing.</summary>
    public DesktopJavaBridge()
        : this(static () => DeviceSettings.Default)
    {
    }

    /// <summary>
    /// A bridge answering from the settings registered on <paramref name="engine"/> (read at each
    /// question) and the current culture, saying what it answered in the engine's log.
    /// </summary>
    public DesktopJavaBridge(Engine engine)
        : this(() => DeviceSettings.Of(engine), (engine ?? throw new ArgumentNullException(nameof(engine))).Log)
    {
    }

    /// <summary>A bridge answering the API level from <paramref name="settings"/> (read at each question), logging to <paramref name="log"/> when given.</summary>
    public DesktopJavaBridge(Func<DeviceSettings> settings, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _log = log;
    }

    /// <inheritdoc />
    public IJavaClass GetClass(string className) => className switch
    {
        BuildVersionClass => new BuildVersion(this),
        LocaleClass => new Locale(this),
        _ => throw new InvalidOperationException($"The desktop Java bridge has no class \"{className}\": there is no Java runtime here."),
    };

    private void Say(string message) => _log?.Info(message);

    private sealed class BuildVersion(DesktopJavaBridge bridge) : IJavaClass
    {
        public int GetStaticInt(string fieldName)
        {
            if (fieldName != "SDK_INT")
            {
                throw new InvalidOperationException($"The desktop Java bridge has no static field {BuildVersionClass}.{fieldName}.");
            }
            int level = bridge._settings().AndroidApiLevel;
            if (!bridge._sdkLogged)
            {
                bridge._sdkLogged = true;
                bridge.Say($"Java bridge stand-in: {BuildVersionClass}.SDK_INT is the fixed API level {level} from the settings (no Android runtime on the desktop).");
            }
            return level;
        }

        public IJavaObject? CallStaticObject(string methodName) =>
            throw new InvalidOperationException($"The desktop Java bridge has no static method {BuildVersionClass}.{methodName}().");

        public void Dispose()
        {
        }
    }

    private sealed class Locale(DesktopJavaBridge bridge) : IJavaClass
    {
        public int GetStaticInt(string fieldName) =>
            throw new InvalidOperationException($"The desktop Java bridge has no static field {LocaleClass}.{fieldName}.");

        public IJavaObject? CallStaticObject(string methodName)
        {
            if (methodName != "getDefault")
            {
                throw new InvalidOperationException($"The desktop Java bridge has no static method {LocaleClass}.{methodName}().");
            }
            return new DefaultLocale(bridge, CultureInfo.CurrentCulture);
        }

        public void Dispose()
        {
        }
    }

    private sealed class DefaultLocale(DesktopJavaBridge bridge, CultureInfo culture) : IJavaObject
    {
        public string? CallString(string methodName)
        {
            if (methodName != "getCountry")
            {
                throw new InvalidOperationException($"The desktop Java bridge has no method {LocaleClass}.{methodName}().");
            }
            string country = DesktopSystemInfo.CountryOf(culture);
            if (!bridge._localeLogged)
            {
                bridge._localeLogged = true;
                string shown = country.Length == 0 ? "no country" : country;
                bridge.Say($"Java bridge stand-in: the default locale's country is taken from the desktop culture \"{culture.Name}\": {shown}.");
            }
            return country;
        }

        public void Dispose()
        {
        }
    }
}
