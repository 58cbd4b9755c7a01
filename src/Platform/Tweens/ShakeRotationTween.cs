using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Tweens;

/// <summary>
/// Swings a transform's local rotation back and forth about its own axes and brings it back to
/// exactly the rotation it started from. The swings are drawn when the tween is made.
/// </summary>
internal sealed class ShakeRotationTween : Tween
{
    private readonly Stack<ShakeRotationTween>? _pool;
    private Transform _transform;
    private Vector3[] _keys;
    private int _segments;
    private Quaternion _start;

    public ShakeRotationTween(TweenEngine engine, Transform transform, Vector3 strength, int vibrato, float randomness, bool fade, float seconds)
        : base(engine, seconds)
    {
        _transform = transform;
        _keys = [];
        _segments = MakeKeys(ref _keys, engine.Engine.Random, strength, vibrato, randomness, fade, seconds);
        SetTarget(transform);
    }

    public ShakeRotationTween(TweenEngine engine, Stack<ShakeRotationTween> pool)
        : base(engine, 0f)
    {
        _pool = pool;
        _transform = null!;
        _keys = [];
    }

    internal override bool Recycles => _pool is not null;

    /// <summary>Makes a pooled tween new for another shake, its swings drawn now into the keys it keeps.</summary>
    public void Set(Transform transform, Vector3 strength, int vibrato, float randomness, bool fade, float seconds)
    {
        Renew(seconds);
        _transform = transform;
        _segments = MakeKeys(ref _keys, Engine.Engine.Random, strength, vibrato, randomness, fade, seconds);
        SetTarget(transform);
    }

    internal override void Recycle()
    {
        _transform = null!;
        ForgetOwners();
        _pool!.Push(this);
    }

    private protected override void Begin() => _start = _transform.LocalRotation;

    private protected override void Apply(float progress, int cycle, int loop, bool backward)
    {
        int segments = _segments;
        if (progress <= 0f || progress >= 1f)
        {
            _transform.LocalRotation = _start;
            return;
        }
        float x = progress * segments;
        int i = Math.Min((int)x, segments - 1);
        float f = x - i;
        // Ease each swing in and out so that the turn reverses smoothly at every key.
        f = f * f * (3f - (2f * f));
        Vector3 offset = TweenMath.Lerp(_keys[i], _keys[i + 1], f);
        _transform.LocalRotation = _start * MathEx.FromEuler(offset);
    }

    /// <summary>
    /// One key per swing (vibrato swings per second, at least two), the first and the last at
    /// rest. Each axis alternates between plus and minus its strength; randomness (degrees) pushes
    /// each swing's phase off that alternation by up to that much, so 0 is a clean back and forth
    /// and 180 any direction. With fade the swings shrink linearly to nothing.
    /// </summary>
    private static int MakeKeys(ref Vector3[] keys, SharedRandom random, Vector3 strength, int vibrato, float randomness, bool fade, float seconds)
    {
        int segments = Math.Max(2, (int)MathF.Round(vibrato * seconds));
        if (keys.Length < segments + 1)
        {
            keys = new Vector3[segments + 1];
        }
        keys[0] = Vector3.Zero;
        keys[segments] = Vector3.Zero;
        for (int i = 1; i < segments; i++)
        {
            float size = fade ? 1f - (i / (float)segments) : 1f;
            keys[i] = new Vector3(
                Swing(random, strength.X, i, randomness, size),
                Swing(random, strength.Y, i, randomness, size),
                Swing(random, strength.Z, i, randomness, size));
        }
        return segments;
    }

    private static float Swing(SharedRandom random, float strength, int index, float randomness, float size)
    {
        float phase = 180f * index;
        if (randomness > 0f)
        {
            phase += random.Range(-randomness, randomness);
        }
        return strength * size * MathF.Cos(phase * MathEx.Deg2Rad);
    }
}
