using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Tweens;

/// <summary>
/// Turns a transform's world or local rotation to Euler angles, the shortest way, beyond 360
/// degrees, or by an amount. One made for <see cref="TransformTweens.PlayRotation"/> is handed to
/// no caller and goes back to its engine's pool once it has ended.
/// </summary>
internal sealed class RotationTween : Tween
{
    private readonly Stack<RotationTween>? _pool;
    private Transform _transform;
    private bool _local;
    private RotationMode _mode;
    private Vector3 _euler;
    private Quaternion _end;
    private Quaternion _start;
    private Vector3 _startEuler;
    private Vector3 _axis;
    private float _radians;

    public RotationTween(TweenEngine engine, Transform transform, bool local, Vector3 euler, RotationMode mode, float seconds)
        : base(engine, seconds)
    {
        _transform = transform;
        Aim(transform, local, euler, mode);
    }

    public RotationTween(TweenEngine engine, Transform transform, bool local, Quaternion end, float seconds)
        : base(engine, seconds)
    {
        _transform = transform;
        _local = local;
        _mode = RotationMode.Shortest;
        _end = Quaternion.Normalize(end);
        SetTarget(transform);
    }

    public RotationTween(TweenEngine engine, Stack<RotationTween> pool)
        : base(engine, 0f)
    {
        _pool = pool;
        _transform = null!;
    }

    internal override bool Recycles => _pool is not null;

    public void Set(Transform transform, bool local, Vector3 euler, RotationMode mode, float seconds)
    {
        Renew(seconds);
        Aim(transform, local, euler, mode);
    }

    private void Aim(Transform transform, bool local, Vector3 euler, RotationMode mode)
    {
        _transform = transform;
        _local = local;
        _mode = mode;
        _euler = euler;
        _end = MathEx.FromEuler(euler);
        SetTarget(transform);
    }

    internal override void Recycle()
    {
        _transform = null!;
        ForgetOwners();
        _pool!.Push(this);
    }

    private protected override void Begin()
    {
        _start = _local ? _transform.LocalRotation : _transform.Rotation;
        _startEuler = MathEx.ToEuler(_start);
        // The turn is fixed once the start is known: find its axis once, not every step.
        TweenMath.TurnBetween(_start, _end, out _axis, out _radians);
    }

    private protected override void Apply(float progress, int cycle, int loop, bool backward)
    {
        float k = cycle + progress;
        Quaternion value = _mode switch
        {
            RotationMode.Shortest => k == 1f ? _end : TweenMath.Turn(_start, _axis, _radians, k),
            RotationMode.Beyond360 => MathEx.FromEuler(TweenMath.Lerp(_startEuler, _euler, k)),
            _ => k == 0f ? _start : _start * MathEx.FromEuler(_euler * k),
        };
        if (_local)
        {
            _transform.LocalRotation = value;
        }
        else
        {
            _transform.Rotation = value;
        }
    }
}
