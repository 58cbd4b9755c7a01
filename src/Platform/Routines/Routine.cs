using System.Collections;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Routines;

/// <summary>
/// A routine running across frames on a host component. The handle tells whether it finished
/// and stops it. A step may yield null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForRealSeconds"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, another <see cref="Routine"/> (resume when it ends) or an
/// <see cref="IEnumerator"/> (run inline to its end; stopping this routine stops it too).
/// </summary>
public sealed class Routine
{
    // The body, and the enumerators it runs inline (made only when it yields one): most routines
    // never nest, and a routine is started at every event that waits.
    private IEnumerator? _body;
    private List<IEnumerator>? _nested;

    // A kept routine's body, rewound for every run: the handle and the body are made once for a
    // routine that answers an event at every level.
    private readonly IEnumerator? _kept;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        _body = body;
    }

    internal Routine(Component host, IEnumerator body, bool kept)
    {
        Host = host;
        _kept = body;
        IsFinished = true;
    }

    private Routine()
    {
        IsFinished = true;
    }

    /// <summary>A handle that is already finished (returned when a routine could not start).</summary>
    public static Routine Finished { get; } = new();

    /// <summary>The component that hosts the routine.</summary>
    public Component? Host { get; }

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool IsFinished { get; private set; }

    internal RoutineWait Wait;
    internal double WaitUntilTime;
    internal Func<bool>? Condition;
    internal Routine? AwaitedRoutine;
    internal long RegisteredAt;

    // Whether the scheduler's list still holds this handle: a kept routine started again before the
    // list dropped its last run keeps that place rather than being listed twice.
    internal bool Listed;

    /// <summary>True for a handle made by <see cref="Component.KeepRoutine"/>, which can be started again.</summary>
    public bool IsKept => _kept is not null;

    internal string BodyName => (_kept ?? _body)?.GetType().Name ?? "?";

    /// <summary>Rewinds a kept routine's body for a new run (the caller stopped the last one).</summary>
    internal void Rewind()
    {
        _kept!.Reset();
        _body = _kept;
        IsFinished = false;
    }

    /// <summary>Stops the routine where it is; nothing more of it runs.</summary>
    public void Stop()
    {
        if (IsFinished)
        {
            return;
        }
        Finish();
    }

    internal void Finish()
    {
        IsFinished = true;
        _body = null;
        _nested?.Clear();
        Condition = null;
        AwaitedRoutine = null;
        Wait = RoutineWait.None;
        Host?.ForgetRoutine(this);
    }

    /// <summary>Runs steps until the routine yields a wait or ends.</summary>
    internal void Advance(RoutineScheduler scheduler)
    {
        while (!IsFinished)
        {
            IEnumerator top = _nested is { Count: > 0 } nested ? nested[^1] : _body!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                scheduler.ReportFailure(this, ex);
                Finish();
                return;
            }
            if (IsFinished)
            {
                // The step stopped its own routine (or its host went away).
                return;
            }
            if (!moved)
            {
                if (_nested is { Count: > 0 } inner)
                {
                    inner.RemoveAt(inner.Count - 1);
                    continue;
                }
                Finish();
                return;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator inline:
                    (_nested ??= new List<IEnumerator>(2)).Add(inline);
                    continue;
                case null:
                    scheduler.Park(this, RoutineWait.NextFrame);
                    return;
                case WaitForSeconds w:
                    WaitUntilTime = scheduler.GameTime + w.Seconds;
                    scheduler.Park(this, RoutineWait.GameSeconds);
                    return;
                case WaitForRealSeconds w:
                    WaitUntilTime = scheduler.RealTime + w.Seconds;
                    scheduler.Park(this, RoutineWait.RealSeconds);
                    return;
                case WaitForEndOfFrame:
                    scheduler.Park(this, RoutineWait.EndOfFrame);
                    return;
                case WaitUntil u:
                    Condition = u.Condition;
                    scheduler.Park(this, RoutineWait.Until);
                    return;
                case WaitWhile w:
                    Condition = w.Condition;
                    scheduler.Park(this, RoutineWait.While);
                    return;
                case Routine other:
                    AwaitedRoutine = other;
                    scheduler.Park(this, RoutineWait.OtherRoutine);
                    return;
                default:
                    scheduler.Park(this, RoutineWait.NextFrame);
                    return;
            }
        }
    }
}

internal enum RoutineWait
{
    None,
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Until,
    While,
    OtherRoutine,
}
