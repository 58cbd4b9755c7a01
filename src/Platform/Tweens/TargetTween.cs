namespace Snowdrift.Platform.Tweens;

/// <summary>
/// A float of a target object, read and written through accessors that take the target (so that
/// static lambdas serve every call), handed to no caller and therefore reused by the engine once it
/// has ended.
/// </summary>
internal sealed class TargetTween<TTarget> : Tween
    where TTarget : class
{
    private readonly Stack<TargetTween<TTarget>> _pool;
    private TTarget _owner = null!;
    private Func<TTarget, float> _getter = null!;
    private Action<TTarget, float> _setter = null!;
    private float _from;
    private float _to;

    public TargetTween(TweenEngine engine, Stack<TargetTween<TTarget>> pool)
        : base(engine, 0f)
    {
        _pool = pool;
    }

    internal override bool Recycles => true;

    public void Set(TTarget owner, Func<TTarget, float> getter, Action<TTarget, float> setter, float to, float seconds)
    {
        Renew(seconds);
        _owner = owner;
        _getter = getter;
        _setter = setter;
        _to = to;
        _from = 0f;
        SetTarget(owner);
    }

    internal override void Recycle()
    {
        // Let go of what the tween pointed at, so a pooled tween keeps no level alive.
        _owner = null!;
        ForgetOwners();
        _pool.Push(this);
    }

    private protected override void Begin() => _from = _getter(_owner);

    private protected override void Apply(float progress, int cycle, int loop, bool backward) =>
        _setter(_owner, TweenMath.Lerp(_from, _to, cycle + progress));
}
