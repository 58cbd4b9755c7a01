namespace Snowdrift.Platform.Tweens;

/// <summary>
/// A value read through a getter when the tween starts and written through a setter every step.
/// One made for <see cref="TweenEngine.Play(Func{float}, Action{float}, float, float, in TweenPlay)"/>
/// is handed to no caller and goes back to its engine's pool once it has ended.
/// </summary>
internal sealed class ValueTween<T, TBlend> : Tween
    where T : struct
    where TBlend : struct, ITweenBlend<T>
{
    private readonly Stack<ValueTween<T, TBlend>>? _pool;
    private Func<T> _getter;
    private Action<T> _setter;
    private T _to;
    private T _from;

    public ValueTween(TweenEngine engine, Func<T> getter, Action<T> setter, T to, float seconds)
        : base(engine, seconds)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
    }

    public ValueTween(TweenEngine engine, Stack<ValueTween<T, TBlend>> pool)
        : base(engine, 0f)
    {
        _pool = pool;
        _getter = null!;
        _setter = null!;
    }

    internal override bool Recycles => _pool is not null;

    public void Set(Func<T> getter, Action<T> setter, T to, float seconds)
    {
        Renew(seconds);
        _getter = getter;
        _setter = setter;
        _to = to;
        _from = default;
    }

    internal override void Recycle()
    {
        // Let go of what the tween reached, so a pooled tween keeps no level alive.
        _getter = null!;
        _setter = null!;
        ForgetOwners();
        _pool!.Push(this);
    }

    private protected override void Begin() => _from = _getter();

    private protected override void Apply(float progress, int cycle, int loop, bool backward) =>
        _setter(TBlend.Blend(_from, _to, cycle + progress));
}
