namespace Orvane.PrototypeTemplate;

/// <summary>The only way the game plays haptics: a persisted on/off setting, per-platform permission, a per-kind throttle. Main thread.</summary>
public interface IHapticManager
{
    bool IsHapticOn { get; }

    /// <summary>Turns haptics on and saves the setting.</summary>
    void EnableHaptic();

    /// <summary>Turns haptics off and saves the setting.</summary>
    void DisableHaptic();

    /// <summary>Plays one haptic of the kind when permitted and not played within the minimum interval.</summary>
    void Haptic(HapticTypes hapticType);

    /// <summary>Plays a continuous haptic (intensity and sharpness in 0..1, duration in seconds) when permitted and not throttled.</summary>
    void ContinuousHaptic(float intensity, float sharpness, float duration);
}
