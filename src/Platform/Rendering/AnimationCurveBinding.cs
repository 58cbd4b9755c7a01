using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Rendering;

/// <summary>One curve of a clip: which object (a path of child names below the animator's object, empty for the object itself) and which channel.</summary>
public sealed class AnimationCurveBinding
{
    /// <summary>Child names joined by '/', relative to the animator's object; empty for the object itself.</summary>
    public string Path { get; set; } = string.Empty;

    /// <summary>The channel driven.</summary>
    public AnimatedProperty Property { get; set; }

    /// <summary>The value over the clip's time, seconds.</summary>
    public Curve Curve { get; set; } = Curve.Constant(0f);
}
