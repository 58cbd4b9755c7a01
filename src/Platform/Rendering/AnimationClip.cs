namespace Snowdrift.Platform.Rendering;

/// <summary>A keyframed clip: curves of local positions, rotations and scales of the animator's object and its children.</summary>
public sealed class AnimationClip
{
    /// <summary>The clip's name.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Seconds of one pass; 0 takes the last key of the curves.</summary>
    public float Length { get; set; }

    /// <summary>True to start over at the end; false to hold the last pose.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>The curves.</summary>
    public List<AnimationCurveBinding> Curves { get; set; } = new();

    /// <summary>The length of one pass, seconds.</summary>
    public float EffectiveLength
    {
        get
        {
            if (Length > 0f)
            {
                return Length;
            }
            float max = 0f;
            foreach (AnimationCurveBinding b in Curves)
            {
                max = MathF.Max(max, b.Curve.Duration);
            }
            return max;
        }
    }
}
