using System.Numerics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Tweens;

/// <summary>
/// Moves a transform to a point in world or local space while it hops along the way. One made for
/// <see cref="TransformTweens.PlayJump"/> is handed to no caller and goes back to its engine's pool
/// once it has ended.
/// </summary>
internal sealed class JumpTween : Tween
{
    private readonly Stack<JumpTween>? _pool;
    private Transform _transform;
    private bool _local;
    private Vector3 _to;
    private float _power;
    private int _jumps;
    private Vector3 _from;
    private Action<Transform>? _landed;
    private Action? _callLanded;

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

    public JumpTween(TweenEngine engine, Stack<JumpTween> pool)
        : base(engine, 0f)
    {
        _pool = pool;
        _transform = null!;
    }

    internal override bool Recycles => _pool is not null;

    /// <summary>Makes a pooled tween new for another jump; <paramref name="landed"/> runs with the transform at the end.</summary>
    public void Set(Transform transform, bool local, Vector3 to, float power, int jumps, float seconds, Action<Transform>? landed)
    {
        Renew(seconds);
        _transform = transform;
        _local = local;
        _to = to;
        _power = power;
        _jumps = jumps;
        _landed = landed;
        SetTarget(transform);
        if (landed is not null)
        {
            SetCompleted(_callLanded ??= CallLanded);
        }
    }

    internal override void Recycle()
    {
        _transform = null!;
        _landed = null;
        ForgetOwners();
        _pool!.Push(this);
    }

    private void CallLanded() => _landed?.Invoke(_transform);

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
