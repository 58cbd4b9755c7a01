namespace Snowdrift.Platform.Rendering;

/// <summary>
/// What an animator plays (a data asset, shared by the animators that use it): named parameters
/// with their starting values, and states tried in order, the first whose conditions hold playing.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>Boolean parameters and their starting values.</summary>
    public Dictionary<string, bool> Bools { get; set; } = new();

    /// <summary>Float parameters and their starting values.</summary>
    public Dictionary<string, float> Floats { get; set; } = new();

    /// <summary>The states in the order they are tried.</summary>
    public List<AnimatorState> States { get; set; } = new();
}
