using System.Numerics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Tweens;

/// <summary>Moves a transform to a point in world or local space while it hops along the way.</summary>
internal sealed class JumpTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly Vector3 _to;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _from;

    public JumpTween(TweenEngine engine, Transform transform, bool local, Vector3 to, float power, int jumps, float seconds)
        : base(engine, seconds)
    {
        _transform = transform;
        _local = local;
        _to = to;
        _power = power;
        _jumps = jumps;
        SetTarget(transform);
    }

    private protected override void Begin() => _from = _local ? _transform.LocalPosition : _transform.Position;

    private protected override void Apply(float progress, int cycle, int loop, bool backward)
    {
        Vector3 value = TweenMath.Lerp(_from, _to, cycle + progress);
        value.Y += _power * TweenMath.Hop(progress * _jumps, _jumps);
        if (_local)
        {
            _transform.LocalPosition = value;
        }
        else
        {
            _transform.Position = value;
        }
    }
}
