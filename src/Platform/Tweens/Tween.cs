using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Tweens;

/// <summary>
/// One animation over time: a value moves from its start to its end over <see cref="Duration"/>
/// seconds, shaped by an <see cref="Tweens.Ease"/>, after an optional delay and for one or more
/// loops. Made by <see cref="TweenEngine"/> or the <see cref="TransformTweens"/> methods and set up
/// right after with the settings of <see cref="TweenSettings"/>.
/// </summary>
/// <remarks>
/// A tween first advances in the frame after the one that made it. When its delay is over it
/// reads its start value and runs its start callback. A tween whose target or id (when that is a
/// scene object or a component) is destroyed dies without calling anything. A finished or killed
/// tween stays a valid handle that does nothing. Main thread only.
/// </remarks>
public abstract class Tween
{
    private readonly TweenEngine _engine;
    private float _duration;
    private float _delay;
    private int _loops = 1;
    private LoopKind _loopKind;
    private Ease _ease;
    private object? _id;
    private object? _target;
    private object? _idWatch;
    private object? _targetWatch;
    private Action? _started;
    private Action? _stepped;
    private Action? _completed;
    private double _position;
    private double _played = -1.0;
    private int _renderedLoop;
    private TweenState _state;
    private bool _begun;
    private bool _paused;
    private bool _realTime;

    private protected Tween(TweenEngine engine, float seconds)
    {
        _engine = engine;
        _duration = CheckSeconds(seconds, nameof(seconds));
        _ease = engine.DefaultEase;
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => _duration;

    /// <summary>Seconds between the tween's first frame and its start.</summary>
    public float Delay => _delay;

    /// <summary>How many times the tween plays; -1 plays endlessly.</summary>
    public int Loops => _loops;

    /// <summary>What happens at the end of each loop.</summary>
    public LoopKind LoopKind => _loopKind;

    /// <summary>The ease of each loop.</summary>
    public Ease Ease => _ease;

    /// <summary>The id that <see cref="TweenEngine.Kill"/> and <see cref="TweenEngine.Complete"/> look for, or null.</summary>
    public object? Id => _id;

    /// <summary>What the tween changes (a transform, a component), or null when it was given none.</summary>
    public object? Target => _target;

    /// <summary>True when the tween runs on real time, unaffected by the time scale.</summary>
    public bool IsRealTime => _realTime;

    /// <summary>True while the tween waits out its delay or plays: not yet completed, killed or dead.</summary>
    public bool IsActive => IsLive && (Parent is null || Parent.IsActive);

    /// <summary>True while the tween is active and not paused.</summary>
    public bool IsPlaying => IsActive && !_paused && (Parent is null || Parent.IsPlaying);

    /// <summary>True once the tween reached its end (by playing or <see cref="Complete"/>).</summary>
    public bool IsComplete => _state == TweenState.Completed;

    /// <summary>True once the delay is over and the start value was read.</summary>
    public bool HasStarted => _begun;

    /// <summary>Seconds played since the delay ended (0 before), all loops together.</summary>
    public float Elapsed => _played < 0.0 ? 0f : (float)_played;

    internal long CreatedFrame { get; set; }

    internal Sequence? Parent { get; set; }

    internal TweenEngine Engine => _engine;

    internal bool IsLive => _state <= TweenState.Playing;

    internal bool IsPaused => _paused;

    /// <summary>True once the tween advanced at all (its delay running counts).</summary>
    internal bool HasAdvanced => _begun || _position > 0.0;

    /// <summary>Delay plus every loop: the room the tween takes in a sequence (infinite when endless).</summary>
    internal double FullLength => _delay + TotalPlayTime;

    private double TotalPlayTime => _loops < 0 ? double.PositiveInfinity : (double)_duration * _loops;

    private bool OwnerAlive => !IsGone(_targetWatch) && !IsGone(_idWatch);

    /// <summary>Stops advancing until <see cref="Play"/>; the delay waits too.</summary>
    public void Pause() => _paused = true;

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void Play() => _paused = false;

    /// <summary>Stops the tween where it is; no callback of it runs any more.</summary>
    public void Kill()
    {
        if (IsLive)
        {
            _state = TweenState.Killed;
        }
    }

    /// <summary>
    /// Jumps to the end at once: reads the start value first if the delay is not over, writes the
    /// end value, then runs the step and completion callbacks. An endless tween ends at the end of
    /// the loop it is in. A tween inside a sequence completes with its sequence only.
    /// </summary>
    public void Complete()
    {
        if (Parent is not null || !IsLive)
        {
            return;
        }
        if (!OwnerAlive)
        {
            Die();
            return;
        }
        if (_loops < 0)
        {
            _loops = _played <= 0.0 || _duration <= 0f ? 1 : (int)Math.Min(Math.Floor(_played / _duration) + 1.0, int.MaxValue);
        }
        GoTo(_delay + TotalPlayTime);
    }

    // ---- settings (through TweenSettings) ----------------------------------------------------

    internal void SetEase(Ease ease) => _ease = ease;

    internal void SetDelay(float seconds)
    {
        ThrowIfTimingFixed();
        _delay = CheckSeconds(seconds, nameof(seconds));
    }

    internal void SetLoops(int count, LoopKind kind)
    {
        if (count == 0 || count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "A tween plays at least once; -1 plays endlessly.");
        }
        ThrowIfTimingFixed();
        _loops = count;
        _loopKind = kind;
    }

    internal void SetId(object? id)
    {
        _id = id;
        _idWatch = Watch(id);
    }

    internal void SetTarget(object? target)
    {
        _target = target;
        _targetWatch = Watch(target);
    }

    internal void SetRealTime(bool realTime) => _realTime = realTime;

    internal void SetStarted(Action? callback) => _started = callback;

    internal void SetStepped(Action? callback) => _stepped = callback;

    internal void SetCompleted(Action? callback) => _completed = callback;

    private protected void SetDuration(float seconds) => _duration = seconds;

    /// <summary>Whether the engine takes this tween back for reuse once it has ended (no caller holds it).</summary>
    internal virtual bool Recycles => false;

    /// <summary>The engine took the ended tween back: hand it to its pool.</summary>
    internal virtual void Recycle()
    {
    }

    /// <summary>Lets go of the id, the target and the callbacks, so that a pooled tween keeps no level alive.</summary>
    private protected void ForgetOwners()
    {
        SetId(null);
        SetTarget(null);
        _started = null;
        _stepped = null;
        _completed = null;
    }

    /// <summary>Makes a recycled tween new again: every setting and all progress as a fresh one has them.</summary>
    private protected void Renew(float seconds)
    {
        _duration = CheckSeconds(seconds, nameof(seconds));
        _delay = 0f;
        _loops = 1;
        _loopKind = default;
        _ease = _engine.DefaultEase;
        _id = null;
        _target = null;
        _idWatch = null;
        _targetWatch = null;
        _started = null;
        _stepped = null;
        _completed = null;
        _position = 0.0;
        _played = -1.0;
        _renderedLoop = 0;
        _state = default;
        _begun = false;
        _paused = false;
        _realTime = false;
        Parent = null;
    }

    private void ThrowIfTimingFixed()
    {
        if (_begun || (Parent is not null && Parent.HasStarted))
        {
            throw new InvalidOperationException("The timing of a tween cannot change once it (or its sequence) has started.");
        }
    }

    // ---- playing -----------------------------------------------------------------------------

    /// <summary>Reads the start value: called once, when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>
    /// Writes the value at eased <paramref name="progress"/> (0 start, 1 end, beyond for overshooting
    /// eases) of loop <paramref name="loop"/>; <paramref name="cycle"/> is how many whole changes
    /// incremental loops have added, <paramref name="backward"/> is true on the way back of a
    /// back-and-forth loop.
    /// </summary>
    private protected abstract void Apply(float progress, int cycle, int loop, bool backward);

    /// <summary>A sequence moved back before this tween's start (a restarting loop).</summary>
    private protected virtual void OnRewound()
    {
    }

    internal void Step(float deltaTime) => GoTo(_position + deltaTime);

    /// <summary>
    /// Moves to <paramref name="position"/> seconds after the tween's first frame (delay included);
    /// a sequence drives its tweens this way, forwards and, when it restarts, backwards.
    /// </summary>
    internal void GoTo(double position)
    {
        if (!IsLive)
        {
            return;
        }
        if (!OwnerAlive)
        {
            Die();
            return;
        }
        _position = position;
        double played = position - _delay;
        if (played < 0.0)
        {
            if (_begun && _played > 0.0)
            {
                _played = 0.0;
                _renderedLoop = 0;
                OnRewound();
                ApplyLoop(0, 0f);
            }
            return;
        }
        if (!_begun)
        {
            _begun = true;
            _state = TweenState.Playing;
            Begin();
            if (!Call(_started))
            {
                return;
            }
        }
        double total = TotalPlayTime;
        if (played > total)
        {
            played = total;
        }
        double previous = _played;
        _played = played;
        Render(previous, played, total);
        if (!IsLive || !Call(_stepped))
        {
            return;
        }
        if (played >= total && previous < total)
        {
            if (Parent is null)
            {
                _state = TweenState.Completed;
            }
            Call(_completed);
        }
    }

    private void Render(double previous, double played, double total)
    {
        Locate(played, total, out int loop, out float t);
        int previousLoop = _renderedLoop;
        _renderedLoop = loop;
        if (previous >= 0.0)
        {
            if (loop > previousLoop)
            {
                // Finish the loop just left, so that its end (the end value, the last waypoint) is seen.
                ApplyLoop(loop - 1, 1f);
                if (!IsLive)
                {
                    return;
                }
            }
        }
        ApplyLoop(loop, t);
    }

    private void Locate(double played, double total, out int loop, out float t)
    {
        if (played >= total || _duration <= 0f)
        {
            loop = _loops < 0 ? 0 : _loops - 1;
            t = 1f;
            return;
        }
        double cycles = played / _duration;
        double whole = Math.Floor(cycles);
        if (whole >= int.MaxValue)
        {
            whole = int.MaxValue - 1;
        }
        loop = (int)whole;
        t = (float)(cycles - whole);
    }

    private void ApplyLoop(int loop, float t)
    {
        bool backward = _loopKind == LoopKind.BackAndForth && (loop & 1) == 1;
        float progress = EaseFunctions.Evaluate(_ease, backward ? 1f - t : t);
        int cycle = _loopKind == LoopKind.Incremental ? loop : 0;
        Apply(progress, cycle, loop, backward);
    }

    /// <summary>Runs a callback; false when the tween should stop (killed, completed, dead, failed).</summary>
    private protected bool Call(Action? callback)
    {
        if (callback is null)
        {
            return IsLive;
        }
        if (!OwnerAlive)
        {
            Die();
            return false;
        }
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Fail(ex);
            return false;
        }
        return IsLive;
    }

    /// <summary>Runs a callback with an argument; false when the tween should stop.</summary>
    private protected bool Call<T>(Action<T>? callback, T argument)
    {
        if (callback is null)
        {
            return IsLive;
        }
        if (!OwnerAlive)
        {
            Die();
            return false;
        }
        try
        {
            callback(argument);
        }
        catch (Exception ex)
        {
            Fail(ex);
            return false;
        }
        return IsLive;
    }

    internal void Fail(Exception ex)
    {
        _state = TweenState.Killed;
        _engine.ReportFailure(this, ex);
    }

    private void Die() => _state = TweenState.Killed;

    internal bool Matches(object key, bool byTarget) => byTarget ? ReferenceEquals(_target, key) : Equals(_id, key);

    /// <summary>The name the log gives this tween: its target's, else its id's.</summary>
    internal string Describe()
    {
        return NameOf(_target) ?? NameOf(_id) ?? _target?.ToString() ?? _id?.ToString() ?? "no target";

        static string? NameOf(object? o) => o switch
        {
            Transform t => t.SceneObject.Name,
            SceneObject so => so.Name,
            Component c => c.SceneObjectOrNull?.Name,
            _ => null,
        };
    }

    private static object? Watch(object? o) => o switch
    {
        Transform t => t.SceneObject,
        SceneObject so => so,
        Component c => c,
        _ => null,
    };

    private static bool IsGone(object? watch)
    {
        if (watch is null)
        {
            return false;
        }
        if (watch is SceneObject obj)
        {
            return obj.IsDestroyed;
        }
        return ((Component)watch).IsDestroyed;
    }

    private protected static float CheckSeconds(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(name, seconds, "Tween times are finite seconds, 0 or more.");
        }
        return seconds;
    }
}
