namespace Snowdrift.Platform.Tweens;

/// <summary>How a value tween mixes two values of a kind.</summary>
internal interface ITweenBlend<T>
    where T : struct
{
    /// <summary>The value at <paramref name="k"/> (0 start, 1 end; beyond for overshoot and incremental loops).</summary>
    static abstract T Blend(T from, T to, float k);
}
