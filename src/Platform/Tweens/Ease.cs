namespace Snowdrift.Platform.Tweens;

/// <summary>
/// How a tween's progress is shaped over its duration. "In" curves start slowly, "Out" curves
/// end slowly, "InOut" curves do both. <see cref="EaseFunctions.Evaluate"/> gives the values.
/// </summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Sine, starting slowly.</summary>
    InSine,
    /// <summary>Sine, ending slowly.</summary>
    OutSine,
    /// <summary>Sine, slow at both ends.</summary>
    InOutSine,

    /// <summary>Square of the time, starting slowly.</summary>
    InQuad,
    /// <summary>Square of the time, ending slowly; the tween engine's default.</summary>
    OutQuad,
    /// <summary>Square of the time, slow at both ends.</summary>
    InOutQuad,

    /// <summary>Cube of the time, starting slowly.</summary>
    InCubic,
    /// <summary>Cube of the time, ending slowly.</summary>
    OutCubic,
    /// <summary>Cube of the time, slow at both ends.</summary>
    InOutCubic,

    /// <summary>Fourth power, starting slowly.</summary>
    InQuart,
    /// <summary>Fourth power, ending slowly.</summary>
    OutQuart,
    /// <summary>Fourth power, slow at both ends.</summary>
    InOutQuart,

    /// <summary>Fifth power, starting slowly.</summary>
    InQuint,
    /// <summary>Fifth power, ending slowly.</summary>
    OutQuint,
    /// <summary>Fifth power, slow at both ends.</summary>
    InOutQuint,

    /// <summary>Exponential, starting very slowly.</summary>
    InExpo,
    /// <summary>Exponential, ending very slowly.</summary>
    OutExpo,
    /// <summary>Exponential, very slow at both ends.</summary>
    InOutExpo,

    /// <summary>Quarter circle, starting slowly.</summary>
    InCirc,
    /// <summary>Quarter circle, ending slowly.</summary>
    OutCirc,
    /// <summary>Quarter circles, slow at both ends.</summary>
    InOutCirc,

    /// <summary>Pulls back below the start before moving (overshoot 1.70158).</summary>
    InBack,
    /// <summary>Overshoots the end and settles back (overshoot 1.70158).</summary>
    OutBack,
    /// <summary>Pulls back at the start and overshoots at the end.</summary>
    InOutBack,

    /// <summary>Growing spring oscillation into the end.</summary>
    InElastic,
    /// <summary>Springs past the end and rings down onto it.</summary>
    OutElastic,
    /// <summary>Spring oscillation at both ends.</summary>
    InOutElastic,

    /// <summary>Bounces that grow towards the end.</summary>
    InBounce,
    /// <summary>Lands and bounces to rest on the end.</summary>
    OutBounce,
    /// <summary>Bounces at both ends.</summary>
    InOutBounce,
}
