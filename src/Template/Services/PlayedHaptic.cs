namespace Orvane.PrototypeTemplate;

/// <summary>
/// One haptic the desktop stand-in would have played. A one-shot haptic has its
/// <see cref="Type"/> and no duration; a continuous one has <see cref="IsContinuous"/> set and
/// <see cref="Type"/> is its fallback kind.
/// </summary>
public readonly record struct PlayedHaptic(
    HapticTypes Type,
    bool IsContinuous,
    float Intensity,
    float Sharpness,
    float Duration,
    bool AllowVibrationFallback,
    bool AllowControllerRumble,
    bool Threaded,
    bool FullIntensity);
