/*
 * Mixes rotations through TweenMath.Turn, as a componentwise lerp would not keep unit length.
 */
using System.Numerics;

namespace Snowdrift.Platform.Tweens;

internal readonly struct QuaternionBlend : ITweenBlend<Quaternion>
{
    public static Quaternion Blend(Quaternion from, Quaternion to, float k) => TweenMath.Turn(from, to, k);
}
