namespace Snowdrift.Platform.Tweens;

/// <summary>
/// The settings of a tween started with <see cref="TweenEngine.Play(Func{float}, Action{float}, float, float, in TweenPlay)"/>,
/// given all at once because no handle comes back to set them on. Fields left out keep a new tween's defaults.
/// </summary>
public readonly record struct TweenPlay
{
    /// <summary>A play with every default (the engine's default ease, no delay, one loop).</summary>
    public TweenPlay()
    {
    }

    /// <summary>The ease; null takes the engine's default.</summary>
    public Ease? Ease { get; init; }

    /// <summary>Seconds before the tween starts.</summary>
    public float Delay { get; init; }

    /// <summary>How many times it plays; -1 plays endlessly.</summary>
    public int Loops { get; init; } = 1;

    /// <summary>What happens at the end of each loop.</summary>
    public LoopKind LoopKind { get; init; }

    /// <summary>The id that the engine's kill and complete look for.</summary>
    public object? Id { get; init; }

    /// <summary>What the tween changes: it dies with it, and the engine's target kill finds it.</summary>
    public object? Target { get; init; }

    /// <summary>Runs when the delay is over and the tween starts; give a delegate made once.</summary>
    public Action? Started { get; init; }

    /// <summary>Runs at the end; give a delegate made once, not a capturing lambda.</summary>
    public Action? Completed { get; init; }
}
