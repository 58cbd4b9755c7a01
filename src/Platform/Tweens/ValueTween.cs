namespace Snowdrift.Platform.Tweens;

/// <summary>A value read through a getter when the tween starts and written through a setter every step.</summary>
internal sealed class ValueTween<T, TBlend> : Tween
    where T : struct
    where TBlend : struct, ITweenBlend<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _to;
    private T _from;

    public ValueTween(TweenEngine engine, Func<T> getter, Action<T> setter, T to, float seconds)
        : base(engine, seconds)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
    }

    private protected override void Begin() => _from = _getter();

    private protected override void Apply(float progress, int cycle, int loop, bool backward) =>
        _setter(TBlend.Blend(_from, _to, cycle + progress));
}
