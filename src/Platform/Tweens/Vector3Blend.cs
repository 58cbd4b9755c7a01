/*
 * Blends 3D vectors for ValueTween, whose k is cycle plus progress and so may pass 1,
 * extrapolating beyond the end.
 */
using System.Numerics;

namespace Snowdrift.Platform.Tweens;

internal readonly struct Vector3Blend : ITweenBlend<Vector3>
{
    public static Vector3 Blend(Vector3 from, Vector3 to, float k) => TweenMath.Lerp(from, to, k);
}
