using System.Numerics;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Tweens;

/// <summary>
/// The engine's tweens: makes value tweens and sequences, finds tweens by id or target, and
/// advances them once per frame after the per-frame hooks. Main thread only.
/// </summary>
/// <remarks>
/// A tween made during a frame, in any phase (also inside another tween's callback), first
/// advances in the next frame. Callbacks may make, kill and complete tweens and destroy whole
/// levels while the tweens advance: killed tweens get no further call. An exception in a
/// callback (or a getter or setter) is logged at Error with the target's name and ends that
/// tween; the others go on.
/// </remarks>
public sealed class TweenEngine
{
    private readonly Engine _engine;
    // Room for a busy level's tweens at once: the list would grow in the middle of play.
    private readonly List<Tween> _tweens = new(256);
    private readonly Dictionary<Type, object> _pools = new();
    // Room for the tweens that end together in a busy frame up front: a pool that grew at the
    // first push would allocate in the middle of play, where the tweens it keeps are meant to save that.
    private const int PoolRoom = 16;
    private readonly Stack<JumpTween> _jumps = new(PoolRoom);
    private readonly Stack<ShakeRotationTween> _shakes = new(PoolRoom);
    private readonly Stack<TransformVectorTween> _vectors = new(PoolRoom);
    private readonly Stack<LookAtTween> _lookAts = new(PoolRoom);
    private readonly Stack<RotationTween> _rotations = new(PoolRoom);
    private readonly Stack<PathTween> _paths = new(PoolRoom);
    private readonly Stack<ValueTween<float, FloatBlend>> _floats = new(PoolRoom);
    private bool _needsCompaction;

    // Played tweens made with the engine: the first swing of a guard's round, a lamp's flicker or
    // a coin's jump would otherwise make its tween in the middle of play, the first time only.
    private const int MadeAhead = 4;

    internal TweenEngine(Engine engine)
    {
        _engine = engine;
        for (int i = 0; i < MadeAhead; i++)
        {
            _jumps.Push(new JumpTween(this, _jumps));
            _shakes.Push(new ShakeRotationTween(this, _shakes));
            _vectors.Push(new TransformVectorTween(this, _vectors));
            _lookAts.Push(new LookAtTween(this, _lookAts));
            _rotations.Push(new RotationTween(this, _rotations));
            _paths.Push(new PathTween(this, _paths));
            _floats.Push(new ValueTween<float, FloatBlend>(this, _floats));
        }
    }

    internal Engine Engine => _engine;

    /// <summary>The ease a new tween gets unless told otherwise (out-quad until set). Sequences are linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that are waiting or playing, sequences counted once with what they hold.</summary>
    public int Count
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                Tween t = _tweens[i];
                if (t.IsLive && t.Parent is null)
                {
                    count++;
                }
            }
            return count;
        }
    }

    // ---- making ------------------------------------------------------------------------------

    /// <summary>
    /// Moves a float from the value <paramref name="getter"/> gives when the tween starts to
    /// <paramref name="to"/> over <paramref name="seconds"/>, writing every step through
    /// <paramref name="setter"/>. Give it a target (<see cref="TweenSettings.WithTarget"/>) when
    /// the value belongs to an object that can be destroyed.
    /// </summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float seconds) =>
        Add(new ValueTween<float, FloatBlend>(this, Check(getter), Check(setter), to, seconds));

    /// <summary>Moves a 2D vector through a getter and a setter (see the float overload).</summary>
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float seconds) =>
        Add(new ValueTween<Vector2, Vector2Blend>(this, Check(getter), Check(setter), to, seconds));

    /// <summary>Moves a 3D vector through a getter and a setter (see the float overload).</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float seconds) =>
        Add(new ValueTween<Vector3, Vector3Blend>(this, Check(getter), Check(setter), to, seconds));

    /// <summary>Moves a colour channel by channel through a getter and a setter (see the float overload).</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float seconds) =>
        Add(new ValueTween<Color, ColorBlend>(this, Check(getter), Check(setter), to, seconds));

    /// <summary>Turns a rotation the shortest way through a getter and a setter (see the float overload).</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float seconds) =>
        Add(new ValueTween<Quaternion, QuaternionBlend>(this, Check(getter), Check(setter), Quaternion.Normalize(to), seconds));

    /// <summary>
    /// Moves a float of <paramref name="target"/> (read by <paramref name="getter"/> when the tween
    /// starts, written by <paramref name="setter"/> every step) to <paramref name="to"/> over
    /// <paramref name="seconds"/>, with no handle handed back: once it has ended the engine reuses
    /// the tween, so that an event answered this way allocates nothing after the first few. Its
    /// target is <paramref name="target"/> (stop it with <see cref="KillTarget"/> or
    /// <see cref="CompleteTarget"/>). Give static lambdas: one that captures is a new object at each call.
    /// </summary>
    public void Play<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float to, float seconds, Ease ease)
        where TTarget : class
    {
        TargetTween<TTarget> tween = RentTarget(target, getter, setter, to, seconds);
        tween.SetEase(ease);
        Add(tween);
    }

    /// <summary>
    /// Moves a float of <paramref name="target"/> as the overload with an ease does, set up by
    /// <paramref name="play"/> (its id and callbacks too); the tween's target is always
    /// <paramref name="target"/>, whatever <paramref name="play"/> names.
    /// </summary>
    public void Play<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float to, float seconds, in TweenPlay play)
        where TTarget : class
    {
        TargetTween<TTarget> tween = RentTarget(target, getter, setter, to, seconds);
        Apply(tween, play);
        Add(tween);
    }

    private TargetTween<TTarget> RentTarget<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float to, float seconds)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        Check(getter);
        Check(setter);
        Stack<TargetTween<TTarget>> pool;
        if (_pools.TryGetValue(typeof(TTarget), out object? found))
        {
            pool = (Stack<TargetTween<TTarget>>)found;
        }
        else
        {
            pool = new Stack<TargetTween<TTarget>>(PoolRoom);
            _pools.Add(typeof(TTarget), pool);
        }
        TargetTween<TTarget> tween = pool.Count > 0 ? pool.Pop() : new TargetTween<TTarget>(this, pool);
        tween.Set(target, getter, setter, to, seconds);
        return tween;
    }

    /// <summary>
    /// Moves a float as <see cref="To(Func{float}, Action{float}, float, float)"/> does, set up by
    /// <paramref name="play"/>, with no handle handed back: once it has ended the engine reuses the
    /// tween, so that an event answered this way (a lamp switching) allocates nothing after the
    /// first few. Give a getter and a setter made once, not capturing lambdas.
    /// </summary>
    public void Play(Func<float> getter, Action<float> setter, float to, float seconds, in TweenPlay play)
    {
        Check(getter);
        Check(setter);
        ValueTween<float, FloatBlend> tween = _floats.Count > 0 ? _floats.Pop() : new ValueTween<float, FloatBlend>(this, _floats);
        tween.Set(getter, setter, to, seconds);
        Apply(tween, play);
        tween.SetTarget(play.Target);
        Add(tween);
    }

    internal static void Apply(Tween tween, in TweenPlay play)
    {
        tween.SetEase(play.Ease ?? tween.Engine.DefaultEase);
        tween.SetDelay(play.Delay);
        tween.SetLoops(play.Loops, play.LoopKind);
        tween.SetId(play.Id);
        tween.SetStarted(play.Started);
        tween.SetCompleted(play.Completed);
    }

    internal LookAtTween RentLookAt() => _lookAts.Count > 0 ? _lookAts.Pop() : new LookAtTween(this, _lookAts);

    internal TransformVectorTween RentVector() => _vectors.Count > 0 ? _vectors.Pop() : new TransformVectorTween(this, _vectors);

    internal PathTween RentPath() => _paths.Count > 0 ? _paths.Pop() : new PathTween(this, _paths);

    internal RotationTween RentRotation() => _rotations.Count > 0 ? _rotations.Pop() : new RotationTween(this, _rotations);

    internal JumpTween RentJump() => _jumps.Count > 0 ? _jumps.Pop() : new JumpTween(this, _jumps);

    internal ShakeRotationTween RentShake() => _shakes.Count > 0 ? _shakes.Pop() : new ShakeRotationTween(this, _shakes);

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/> and <see cref="Sequence.Insert"/> before it starts next frame.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    internal T Add<T>(T tween)
        where T : Tween
    {
        tween.CreatedFrame = _engine.Clock.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    // ---- finding -----------------------------------------------------------------------------

    /// <summary>Kills every tween with this id (also inside sequences): each stops where it is and calls nothing. Returns how many.</summary>
    public int Kill(object id) => Run(id, byTarget: false, Operation.Kill);

    /// <summary>Kills every tween whose target is this very object (also inside sequences). Returns how many.</summary>
    public int KillTarget(object target) => Run(target, byTarget: true, Operation.Kill);

    /// <summary>Kills every tween.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Kill();
        }
        _needsCompaction = true;
    }

    /// <summary>
    /// Completes at once every tween with this id (not those inside sequences): each jumps to its
    /// end and runs its completion. Returns how many.
    /// </summary>
    public int Complete(object id) => Run(id, byTarget: false, Operation.Complete);

    /// <summary>Completes at once every tween whose target is this very object (not those inside sequences). Returns how many.</summary>
    public int CompleteTarget(object target) => Run(target, byTarget: true, Operation.Complete);

    /// <summary>Pauses every tween with this id. Returns how many.</summary>
    public int Pause(object id) => Run(id, byTarget: false, Operation.Pause);

    /// <summary>Resumes every paused tween with this id. Returns how many.</summary>
    public int Play(object id) => Run(id, byTarget: false, Operation.Play);

    /// <summary>True when a tween with this id is waiting or playing.</summary>
    public bool IsTweening(object id) => Run(id, byTarget: false, Operation.Count) > 0;

    private int Run(object key, bool byTarget, Operation operation)
    {
        ArgumentNullException.ThrowIfNull(key);
        int found = 0;
        // Tweens made by completion callbacks land beyond this count and are left alone.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = _tweens[i];
            if (!tween.IsLive || tween.Parent is not null)
            {
                continue;
            }
            if (!tween.Matches(key, byTarget))
            {
                if (operation == Operation.Kill && tween is Sequence sequence)
                {
                    found += sequence.KillMatching(key, byTarget);
                }
                continue;
            }
            found++;
            switch (operation)
            {
                case Operation.Kill:
                    tween.Kill();
                    break;
                case Operation.Complete:
                    tween.Complete();
                    break;
                case Operation.Pause:
                    tween.Pause();
                    break;
                case Operation.Play:
                    tween.Play();
                    break;
            }
        }
        if (operation is Operation.Kill or Operation.Complete)
        {
            _needsCompaction = true;
        }
        return found;
    }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Advances every tween made before this frame by the frame time (real time for real-time tweens).</summary>
    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        long frame = _engine.Clock.FrameCount;
        // Tweens made during the pass are appended beyond this count; removal waits for the end.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = _tweens[i];
            if (!tween.IsLive || tween.Parent is not null)
            {
                _needsCompaction = true;
                continue;
            }
            if (tween.CreatedFrame == frame || tween.IsPaused)
            {
                continue;
            }
            try
            {
                tween.Step(tween.IsRealTime ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception ex)
            {
                tween.Fail(ex);
            }
            if (!tween.IsLive)
            {
                _needsCompaction = true;
            }
        }
        if (_needsCompaction)
        {
            Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            Tween tween = _tweens[read];
            if (tween.IsLive && tween.Parent is null)
            {
                _tweens[write++] = tween;
            }
            else if (tween.Recycles)
            {
                tween.Recycle();
            }
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
        _needsCompaction = false;
    }

    internal void ReportFailure(Tween tween, Exception ex) =>
        _engine.Log.Error($"A tween on '{tween.Describe()}' failed and ended: {ex}");

    private static T Check<T>(T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        return value;
    }

    private enum Operation
    {
        Kill,
        Complete,
        Pause,
        Play,
        Count,
    }
}
