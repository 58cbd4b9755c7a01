namespace Snowdrift.Platform.Rendering;

/// <summary>A state of an animator: the clip it plays while all its conditions hold.</summary>
public sealed class AnimatorState
{
    /// <summary>The state's name.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The clip, or null to hold the pose.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Every one must hold for the state to be chosen; none: always (a fallback, listed last).</summary>
    public List<AnimatorCondition> Conditions { get; set; } = new();
}
