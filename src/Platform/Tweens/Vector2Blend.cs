/*
 * Blends 2D vectors for ValueTween without clamping k: from 0 to 10, k = 1.5 gives 15.
 */
using System.Numerics;

namespace Snowdrift.Platform.Tweens;

internal readonly struct Vector2Blend : ITweenBlend<Vector2>
{
    public static Vector2 Blend(Vector2 from, Vector2 to, float k) => TweenMath.Lerp(from, to, k);
}
