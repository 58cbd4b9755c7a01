namespace Snowdrift.Platform.Tweens;

/// <summary>
/// The settings of a tween, chained right after making it:
/// <c>transform.TweenPosition(to, 0.5f).WithEase(Ease.Linear).WithId(owner).WhenCompleted(Next)</c>.
/// Each returns the tween it was given, of its own type. Main thread only.
/// </summary>
public static class TweenSettings
{
    /// <summary>Shapes each loop with <paramref name="ease"/> (the engine's default ease until set).</summary>
    public static T WithEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.SetEase(ease);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read when the wait ends.</summary>
    /// <exception cref="InvalidOperationException">The tween has already started.</exception>
    public static T WithDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.SetDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> times (-1: endlessly), each loop as <paramref name="kind"/> says.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is 0 or below -1.</exception>
    public static T WithLoops<T>(this T tween, int count, LoopKind kind = LoopKind.Restart)
        where T : Tween
    {
        tween.SetLoops(count, kind);
        return tween;
    }

    /// <summary>
    /// Tags the tween with <paramref name="id"/> (compared with <see cref="object.Equals(object?, object?)"/>),
    /// usually the scene object that owns the animation. When the id is a scene object or a
    /// component, its destruction ends the tween silently.
    /// </summary>
    public static T WithId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.SetId(id);
        return tween;
    }

    /// <summary>
    /// Names what the tween changes, for <see cref="TweenEngine.KillTarget"/> and the log; a
    /// transform, scene object or component target that is destroyed ends the tween silently.
    /// Transform tweens already have their transform as target.
    /// </summary>
    public static T WithTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }

    /// <summary>Runs on real (unscaled) time, so that a time scale of 0 does not stop it.</summary>
    public static T RealTime<T>(this T tween, bool realTime = true)
        where T : Tween
    {
        tween.SetRealTime(realTime);
        return tween;
    }

    /// <summary>Calls <paramref name="callback"/> once, when the delay ends, just after the start value is read. Replaces an earlier one.</summary>
    public static T WhenStarted<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetStarted(callback);
        return tween;
    }

    /// <summary>Calls <paramref name="callback"/> after every step that wrote a value. Replaces an earlier one.</summary>
    public static T WhenStepped<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetStepped(callback);
        return tween;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> once the last loop has ended (or on <see cref="Tween.Complete"/>);
    /// never for a killed tween. The callback may make new tweens (they start next frame) and
    /// destroy or build whole levels. Replaces an earlier one.
    /// </summary>
    public static T WhenCompleted<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetCompleted(callback);
        return tween;
    }
}
