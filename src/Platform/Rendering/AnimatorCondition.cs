namespace Snowdrift.Platform.Rendering;

/// <summary>One test of a parameter that a state needs to be chosen.</summary>
public sealed class AnimatorCondition
{
    /// <summary>The parameter's name.</summary>
    public string Parameter { get; set; } = string.Empty;

    /// <summary>The test.</summary>
    public AnimatorConditionMode Mode { get; set; }

    /// <summary>The threshold of <see cref="AnimatorConditionMode.Greater"/> and <see cref="AnimatorConditionMode.Less"/>.</summary>
    public float Threshold { get; set; }
}
