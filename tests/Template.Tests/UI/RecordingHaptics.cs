using Orvane.PrototypeTemplate;

namespace Snowdrift.Tests.Template.UI;

/// <summary>A haptic manager that only counts what it was asked to play.</summary>
internal sealed class RecordingHaptics : IHapticManager
{
    public List<HapticTypes> Played { get; } = new();

    public bool IsHapticOn => true;

    public void EnableHaptic()
    {
    }

    public void DisableHaptic()
    {
    }

    public void Haptic(HapticTypes hapticType) => Played.Add(hapticType);

    public void ContinuousHaptic(float intensity, float sharpness, float duration)
    {
    }
}
