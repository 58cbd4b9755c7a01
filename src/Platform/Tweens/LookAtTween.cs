using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Tweens;

/// <summary>
/// Turns a transform the shortest way until its forward faces a world point. One made for
/// <see cref="TransformTweens.PlayLookAt"/> is handed to no caller and goes back to its engine's
/// pool once it has ended.
/// </summary>
internal sealed class LookAtTween : Tween
{
    private readonly Stack<LookAtTween>? _pool;
    private Transform _transform;
    private Vector3 _point;
    private Vector3 _up;
    private Quaternion _start;
    private Quaternion _end;
    private Vector3 _axis;
    private float _radians;

    public LookAtTween(TweenEngine engine, Transform transform, Vector3 point, Vector3 up, float seconds)
        : base(engine, seconds)
    {
        _transform = transform;
        _point = point;
        _up = up;
        SetTarget(transform);
    }

    public LookAtTween(TweenEngine engine, Stack<LookAtTween> pool)
        : base(engine, 0f)
    {
        _pool = pool;
        _transform = null!;
    }

    internal override bool Recycles => _pool is not null;

    public void Set(Transform transform, Vector3 point, Vector3 up, float seconds)
    {
        Renew(seconds);
        _transform = transform;
        _point = point;
        _up = up;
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
        _start = _transform.Rotation;
        Vector3 direction = _point - _transform.Position;
        // Standing on the point there is nothing to face: keep the rotation.
        _end = direction.LengthSquared() < 1e-12f ? _start : MathEx.LookRotation(direction, _up);
        TweenMath.TurnBetween(_start, _end, out _axis, out _radians);
    }

    private protected override void Apply(float progress, int cycle, int loop, bool backward)
    {
        float k = cycle + progress;
        _transform.Rotation = k == 1f ? _end : TweenMath.Turn(_start, _axis, _radians, k);
    }
}
