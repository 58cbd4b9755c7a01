namespace Snowdrift.Platform.Tweens;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopKind
{
    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart,

    /// <summary>Plays backwards on every second loop (start to end, end to start, ...).</summary>
    BackAndForth,

    /// <summary>Each loop starts where the last one ended and moves by the same change again.</summary>
    Incremental,
}
