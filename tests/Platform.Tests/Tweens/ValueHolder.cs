using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Tweens;

/// <summary>A component with a plain value to tween, like a light's range.</summary>
internal sealed class ValueHolder : Component
{
    public float Value { get; set; }
}
