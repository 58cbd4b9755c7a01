namespace Orvane.PrototypeTemplate;

/// <summary>The platform's haptics library: what <see cref="HapticManagerImpl"/> asks it to play. Main thread.</summary>
public interface IHapticsLibrary
{
    /// <summary>Plays one haptic of <paramref name="type"/>.</summary>
    void PlayHaptic(HapticTypes type, bool allowVibrationFallback, bool allowControllerRumble);

    /// <summary>Plays a continuous haptic (intensity and sharpness in 0..1, duration in seconds).</summary>
    void PlayContinuous(float intensity, float sharpness, float duration, HapticTypes fallback, bool allowControllerRumble, bool threaded, bool fullIntensity);
}
