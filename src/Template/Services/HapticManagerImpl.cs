using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The haptic manager. Keeps the user's setting in "haptics_data" ("haptics_on"), allows
/// haptics per device target, and plays each kind at most once per minimum interval of real
/// time (the engine's real time since start-up, not affected by the time scale). Main thread.
/// </summary>
public sealed class HapticManagerImpl : IHapticManager
{
    public const string HapticsDataFileName = "haptics_data";

    public const string HapticsOnKey = "haptics_on";

    private readonly IDataManager _hapticDataManager;
    private readonly DeviceManager _deviceManager;
    private readonly bool _iOSEnabled;
    private readonly bool _androidEnabled;
    private readonly float _minDelayBetweenHaptics;
    private readonly Dictionary<HapticTypes, float> _hapticTimers = new();
    private readonly IHapticsLibrary _library;
    private readonly Engine _engine;
    private bool _isHapticOn;
    private float _continuousHapticTime;

    /// <summary>
    /// A manager for <paramref name="deviceManager"/>'s target, playing through
    /// <paramref name="library"/> (the desktop stand-in when null), on <paramref name="engine"/>
    /// (its data directory, real-time clock and log). Reads the setting and writes it back at once.
    /// </summary>
    public HapticManagerImpl(DeviceManager deviceManager, bool iOSEnabled, bool androidEnabled, float minDelayBetweenHaptics, Engine engine, IHapticsLibrary? library = null)
    {
        Precondition.CheckNotNull(deviceManager);
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _hapticDataManager = new DataManagerImpl(HapticsDataFileName, engine);
        if (ReadSetting())
        {
            EnableHaptic();
        }
        else
        {
            DisableHaptic();
        }
        _deviceManager = deviceManager;
        _iOSEnabled = iOSEnabled;
        _androidEnabled = androidEnabled;
        _minDelayBetweenHaptics = minDelayBetweenHaptics;
        _continuousHapticTime = 0f;
        _library = library ?? new DesktopHapticsLibrary(engine);
    }

    public bool IsHapticOn => _isHapticOn;

    /// <summary>The library the haptics are played through.</summary>
    public IHapticsLibrary Library => _library;

    public void EnableHaptic() => Store(true);

    public void DisableHaptic() => Store(false);

    public void Haptic(HapticTypes hapticType)
    {
        if (!ShouldVibrate())
        {
            return;
        }
        float now = Now();
        if (_hapticTimers.TryGetValue(hapticType, out float last) && now < last + _minDelayBetweenHaptics)
        {
            return;
        }
        _hapticTimers[hapticType] = now;
        _library.PlayHaptic(hapticType, allowVibrationFallback: false, allowControllerRumble: false);
    }

    public void ContinuousHaptic(float intensity, float sharpness, float duration)
    {
        if (!ShouldVibrate())
        {
            return;
        }
        float now = Now();
        if (now < _continuousHapticTime + _minDelayBetweenHaptics)
        {
            return;
        }
        _continuousHapticTime = now;
        _library.PlayContinuous(intensity, sharpness, duration, HapticTypes.None, allowControllerRumble: false, threaded: false, fullIntensity: true);
    }

    private bool ShouldVibrate()
    {
        if (!_isHapticOn)
        {
            return false;
        }
        DeviceTarget target = _deviceManager.GetDeviceTarget();
        return !(target == DeviceTarget.Ios && !_iOSEnabled) && !(target == DeviceTarget.Android && !_androidEnabled);
    }

    private bool ReadSetting()
    {
        if (!_hapticDataManager.HasData(HapticsOnKey))
        {
            return true;
        }
        object stored = _hapticDataManager.GetData(HapticsOnKey);
        try
        {
            return Convert.ToBoolean(stored, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            // A hand-edited file must not stop the start: fall back to the default and say so.
            _engine.Log.Warning($"The haptics setting \"{HapticsOnKey}\" holds \"{stored}\", which is not a boolean; haptics stay on.");
            return true;
        }
    }

    private void Store(bool on)
    {
        _isHapticOn = on;
        _hapticDataManager.SetData(HapticsOnKey, on);
        _hapticDataManager.SaveData();
    }

    private float Now() => _engine.Clock.RealTimeSinceStartup;
}
