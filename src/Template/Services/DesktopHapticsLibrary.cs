using System.Globalization;
using Snowdrift.Platform;
using Snowdrift.Platform.Mathematics;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The desktop's stand-in for the haptics library: a desktop has nothing to vibrate, so it plays
/// nothing, keeps the last <see cref="HistoryLength"/> haptics it would have played and says so
/// through the template logger, tagged "Haptics" (hidden unless that tag is shown, like the
/// template's other debug lines). Main thread.
/// </summary>
public sealed class DesktopHapticsLibrary : IHapticsLibrary
{
    /// <summary>How many of the latest haptics <see cref="Played"/> keeps.</summary>
    public const int HistoryLength = 32;

    /// <summary>The tag and colour of the stand-in's log lines.</summary>
    public static readonly LoggerSettings LogSettings = new("Haptics", new Color(180 / 255f, 120 / 255f, 255 / 255f, 1f));

    // A game plays haptics for the whole session: only a short history is worth keeping.
    private readonly List<PlayedHaptic> _played = new();
    private readonly Engine _engine;

    /// <summary>A stand-in that logs to <paramref name="engine"/>'s log.</summary>
    public DesktopHapticsLibrary(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    /// <summary>The latest haptics asked for (at most <see cref="HistoryLength"/>), oldest first.</summary>
    public IReadOnlyList<PlayedHaptic> Played => _played;

    public void PlayHaptic(HapticTypes type, bool allowVibrationFallback, bool allowControllerRumble)
    {
        Remember(new PlayedHaptic(type, false, 0f, 0f, 0f, allowVibrationFallback, allowControllerRumble, false, false));
        // The line is only made when its tag is shown: a haptic comes with every pickup and coin.
        if (Logger.ShouldDisplayLog(LogSettings.Tag))
        {
            Logger.Log($"Haptics stand-in: would play a {type} haptic.", LogLevel.Verbose, LogSettings, _engine);
        }
    }

    public void PlayContinuous(float intensity, float sharpness, float duration, HapticTypes fallback, bool allowControllerRumble, bool threaded, bool fullIntensity)
    {
        Remember(new PlayedHaptic(fallback, true, intensity, sharpness, duration, false, allowControllerRumble, threaded, fullIntensity));
        if (Logger.ShouldDisplayLog(LogSettings.Tag))
        {
            Logger.Log(
                string.Create(CultureInfo.InvariantCulture, $"Haptics stand-in: would play a continuous haptic, intensity {intensity}, sharpness {sharpness}, {duration} s."),
                LogLevel.Verbose,
                LogSettings,
                _engine);
        }
    }

    private void Remember(PlayedHaptic haptic)
    {
        if (_played.Count == HistoryLength)
        {
            _played.RemoveAt(0);
        }
        _played.Add(haptic);
    }
}
