/*
 * Mixes two floats linearly: from 2 to 6 at k 0.5 gives 4.
 */
namespace Snowdrift.Platform.Tweens;

internal readonly struct FloatBlend : ITweenBlend<float>
{
    public static float Blend(float from, float to, float k) => TweenMath.Lerp(from, to, k);
}
