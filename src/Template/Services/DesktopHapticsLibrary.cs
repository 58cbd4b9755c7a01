using System.Globalization;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The desktop's stand-in for the haptics library: a desktop has nothing to vibrate, so it plays
/// nothing, keeps a record of every haptic it would have played and logs each one through the
/// template logger. Main thread.
/// </summary>
public sealed class DesktopHapticsLibrary : IHapticsLibrary
{
    private readonly List<PlayedHaptic> _played = new();

    /// <summary>Every haptic asked for so far, oldest first.</summary>
    public IReadOnlyList<PlayedHaptic> Played => _played;

    public void PlayHaptic(HapticTypes type, bool allowVibrationFallback, bool allowControllerRumble)
    {
        _played.Add(new PlayedHaptic(type, false, 0f, 0f, 0f, allowVibrationFallback, allowControllerRumble, false, false));
        Logger.Log($"Haptics stand-in: would play a {type} haptic.", LogLevel.Verbose);
    }

    public void PlayContinuous(float intensity, float sharpness, float duration, HapticTypes fallback, bool allowControllerRumble, bool threaded, bool fullIntensity)
    {
        _played.Add(new PlayedHaptic(fallback, true, intensity, sharpness, duration, false, allowControllerRumble, threaded, fullIntensity));
        Logger.Log(
            string.Create(CultureInfo.InvariantCulture, $"Haptics stand-in: would play a continuous haptic, intensity {intensity}, sharpness {sharpness}, {duration} s."),
            LogLevel.Verbose);
    }
}
