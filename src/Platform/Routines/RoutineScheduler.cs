using Snowdrift.Platform.Diagnostics;

namespace Snowdrift.Platform.Routines;

/// <summary>
/// Resumes waiting routines at the two points of the frame where routines run: after the
/// tweens (next frame, seconds, conditions, other routines) and at the end of the frame.
/// A routine parked during a phase is looked at no earlier than the next such point.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private long _stamp;
    private bool _hasFinished;

    internal RoutineScheduler(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Routines that are waiting (for tests and diagnostics).</summary>
    public int Count => _routines.Count;

    internal double GameTime => _engine.Clock.TimeAsDouble;

    internal double RealTime => _engine.Clock.RealTimeAsDouble;

    internal void Start(Routine routine)
    {
        routine.RegisteredAt = _stamp;
        if (!routine.Listed)
        {
            _routines.Add(routine);
            routine.Listed = true;
        }
        routine.Advance(this);
        if (routine.IsFinished)
        {
            _hasFinished = true;
        }
    }

    internal void Park(Routine routine, RoutineWait wait)
    {
        routine.Wait = wait;
        routine.RegisteredAt = _stamp;
    }

    /// <summary>Marks the start of a frame: waits parked before it may resume in it.</summary>
    internal void BeginFrame() => _stamp++;

    /// <summary>Resumes routines waiting for the next frame, seconds, conditions or other routines.</summary>
    internal void ResumeFrameWaits() => ResumeDue(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => ResumeDue(endOfFrame: true);

    /// <summary>
    /// One pass over the routines in start order. A wait parked during the pass waits for a later
    /// one. A frame wait parked earlier in this frame also waits (it resumes in the next frame), but
    /// a wait for the end of the frame parked earlier in this frame is due now.
    /// </summary>
    private void ResumeDue(bool endOfFrame)
    {
        long passStart = _stamp;
        _stamp++;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.IsFinished)
            {
                _hasFinished = true;
                continue;
            }
            bool due = endOfFrame
                ? r.Wait == RoutineWait.EndOfFrame && r.RegisteredAt <= passStart
                : r.RegisteredAt < passStart && IsReady(r);
            if (!due)
            {
                continue;
            }
            r.Advance(this);
            if (r.IsFinished)
            {
                _hasFinished = true;
            }
        }
        Compact();
    }

    private bool IsReady(Routine r)
    {
        switch (r.Wait)
        {
            case RoutineWait.NextFrame:
                return true;
            case RoutineWait.GameSeconds:
                return _engine.Clock.TimeAsDouble >= r.WaitUntilTime;
            case RoutineWait.RealSeconds:
                return _engine.Clock.RealTimeAsDouble >= r.WaitUntilTime;
            case RoutineWait.Until:
            case RoutineWait.While:
            {
                bool value;
                try
                {
                    value = r.Condition!();
                }
                catch (Exception ex)
                {
                    ReportFailure(r, ex);
                    r.Finish();
                    _hasFinished = true;
                    return false;
                }
                return r.Wait == RoutineWait.Until ? value : !value;
            }
            case RoutineWait.OtherRoutine:
                return r.AwaitedRoutine is null || r.AwaitedRoutine.IsFinished;
            default:
                return false;
        }
    }

    internal void ReportFailure(Routine routine, Exception ex)
    {
        string owner = routine.Host?.SceneObjectOrNull?.Name ?? "?";
        _engine.Log.Error($"Routine of {routine.Host?.GetType().Name ?? "?"} on '{owner}' failed and ended: {ex}");
    }

    private void Compact()
    {
        if (!_hasFinished)
        {
            return;
        }
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsFinished)
            {
                r.Listed = false;
                continue;
            }
            _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
        _hasFinished = false;
    }
}
