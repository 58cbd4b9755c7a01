/*
 * Interpolates one vector property of a transform, whole or by axis. The base class drives it:
 * once the delay is over, Begin captures the start value, then each rendered step calls Apply. A
 * pooled instance has no transform until Set, which must run before the engine plays it; Recycle
 * drops the transform and returns it to the pool.
 */
using System.Numerics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Tweens;

/// <summary>
/// Moves a transform's position, local position or local scale, on all axes or on some. One made
/// for <see cref="TransformTweens.PlayPosition"/> is handed to no caller and goes back to its
/// engine's pool once it has ended.
/// </summary>
internal sealed class TransformVectorTween : Tween
{
    /// <summary>
    /// Bit flags, combined with OR: X and Z together are 5, all three 7.
    /// </summary>
    public const int AxisX = 1;
    public const int AxisY = 2;
    public const int AxisZ = 4;
    public const int AllAxes = AxisX | AxisY | AxisZ;

    /// <summary>
    /// Null when a caller holds the handle, which keeps Recycles false.
    /// </summary>
    private readonly Stack<TransformVectorTween>? _pool;
    private Transform _transform;
    private VectorChannel _channel;
    private int _axes;
    private Vector3 _to;
    private Vector3 _from;

    public TransformVectorTween(TweenEngine engine, Transform transform, VectorChannel channel, int axes, Vector3 to, float seconds)
        : base(engine, seconds)
    {
        _transform = transform;
        _channel = channel;
        _axes = axes;
        _to = to;
        SetTarget(transform);
    }

    public TransformVectorTween(TweenEngine engine, Stack<TransformVectorTween> pool)
        : base(engine, 0f)
    {
        _pool = pool;
        _transform = null!;
    }

    internal override bool Recycles => _pool is not null;

    public void Set(Transform transform, VectorChannel channel, int axes, Vector3 to, float seconds)
    {
        // Must precede SetTarget: Renew clears the target, and with it the watch for the object's
        // destruction.
        Renew(seconds);
        _transform = transform;
        _channel = channel;
        _axes = axes;
        _to = to;
        SetTarget(transform);
    }

    internal override void Recycle()
    {
        _transform = null!;
        ForgetOwners();
        _pool!.Push(this);
    }

    private protected override void Begin() => _from = Read();

    private protected override void Apply(float progress, int cycle, int loop, bool backward)
    {
        // Exceeds 1 in incremental loops: cycle 1 at progress 0.5 gives 1.5.
        float k = cycle + progress;
        if (_axes == AllAxes)
        {
            Write(TweenMath.Lerp(_from, _to, k));
            return;
        }
        // The other axes stay wherever something else puts them meanwhile.
        Vector3 value = Read();
        // Unselected axes skip _to, whose components there are only zero fillers from the
        // single-axis callers.
        if ((_axes & AxisX) != 0)
        {
            value.X = TweenMath.Lerp(_from.X, _to.X, k);
        }
        if ((_axes & AxisY) != 0)
        {
            value.Y = TweenMath.Lerp(_from.Y, _to.Y, k);
        }
        if ((_axes & AxisZ) != 0)
        {
            value.Z = TweenMath.Lerp(_from.Z, _to.Z, k);
        }
        Write(value);
    }

    /// <summary>
    /// The fallback to local scale must match Write, or the tween would read one property and
    /// change another.
    /// </summary>
    private Vector3 Read() => _channel switch
    {
        VectorChannel.Position => _transform.Position,
        VectorChannel.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    private void Write(Vector3 value)
    {
        switch (_channel)
        {
            case VectorChannel.Position:
                _transform.Position = value;
                break;
            case VectorChannel.LocalPosition:
                _transform.LocalPosition = value;
                break;
            default:
                _transform.LocalScale = value;
                break;
        }
    }
}
