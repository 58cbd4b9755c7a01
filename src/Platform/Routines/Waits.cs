namespace Snowdrift.Platform.Routines;

/// <summary>
/// Yield this from a routine to resume after <see cref="Seconds"/> of game (scaled) time. A wait
/// object holds only its duration, so one instance may be shared by any number of routines. A
/// wait of 0 or less resumes in the next frame.
/// </summary>
public sealed class WaitForSeconds
{
    /// <summary>A wait of <paramref name="seconds"/> game seconds.</summary>
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>The duration, seconds of game time.</summary>
    public float Seconds { get; }
}

/// <summary>Yield this to resume after <see cref="Seconds"/> of real (unscaled) time.</summary>
public sealed class WaitForRealSeconds
{
    /// <summary>A wait of <paramref name="seconds"/> real seconds.</summary>
    public WaitForRealSeconds(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>The duration, seconds of real time.</summary>
    public float Seconds { get; }
}

/// <summary>
/// Yield <see cref="Instance"/> to resume at the end of the frame, after rendering. Yielded
/// during a frame's hooks, the routine resumes at the end of that same frame.
/// </summary>
public sealed class WaitForEndOfFrame
{
    private WaitForEndOfFrame()
    {
    }

    /// <summary>The shared instance.</summary>
    public static WaitForEndOfFrame Instance { get; } = new();
}

/// <summary>Yield this to resume at the first frame (after this one) in which the condition is true.</summary>
public sealed class WaitUntil
{
    /// <summary>A wait for <paramref name="condition"/> to become true.</summary>
    public WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    /// <summary>The condition, evaluated once per frame on the main thread.</summary>
    public Func<bool> Condition { get; }
}

/// <summary>Yield this to resume at the first frame (after this one) in which the condition is false.</summary>
public sealed class WaitWhile
{
    /// <summary>A wait while <paramref name="condition"/> stays true.</summary>
    public WaitWhile(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    /// <summary>The condition, evaluated once per frame on the main thread.</summary>
    public Func<bool> Condition { get; }
}
